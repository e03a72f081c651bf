/*
 * Pins down what happens when listeners change an EventList or a Notification while it is being
 * called. In both, a call runs the listeners present when it began, in the order they were added,
 * and changes count from the next call.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public class EventsTests
{
    [Fact]
    public void An_event_list_runs_its_listeners_in_order_and_one_added_meanwhile_from_the_next_call()
    {
        var list = new EventList();
        var log = new List<string>();
        void Late() => log.Add("late");
        void Second() => log.Add("second");
        list.AddListener(() => { log.Add("first"); list.AddListener(Late); });
        list.AddListener(Second);

        list.Invoke();
        Assert.Equal(new[] { "first", "second" }, log);

        log.Clear();
        // The list is now first, Second, Late. With Second gone, the next call logs "first" and
        // "late", while the Late that "first" adds again has to wait.
        list.RemoveListener(Second);
        list.Invoke();
        Assert.Equal(new[] { "first", "late" }, log);
    }

    [Fact]
    public void An_event_list_with_a_float_passes_the_value_to_every_listener()
    {
        var list = new EventList<float>();
        var seen = new List<float>();
        list.AddListener(seen.Add);
        list.AddListener(v => seen.Add(v * 2));
        list.Invoke(1.5f);
        Assert.Equal(new[] { 1.5f, 3f }, seen);
    }

    [Fact]
    public void A_notification_raises_the_subscribers_of_the_moment_it_was_raised()
    {
        var n = new Notification("OnSomething");
        var log = new List<string>();
        void B() => log.Add("b");
        void C() => log.Add("c");
        // B is removed while the first raise is under way, yet still runs in it.
        n.Subscribe(() => { log.Add("a"); n.Unsubscribe(B); n.Subscribe(C); });
        n.Subscribe(B);

        n.Raise();
        Assert.Equal(new[] { "a", "b" }, log); // changes made while raising count from the next raise

        log.Clear();
        n.Raise();
        Assert.Equal(new[] { "a", "c" }, log); // a subscribed c once more for the raise after
        Assert.Equal(3, n.SubscriberCount);
        n.Unsubscribe(B); // not subscribed: nothing happens
        Assert.Equal(3, n.SubscriberCount);

        // Between raises a removal closes the gap in place, keeping the order of the rest.
        n.Subscribe(B);
        // The list a, C, C, B loses a single C, which leaves a, C, B.
        n.Unsubscribe(C);
        log.Clear();
        n.Raise();
        Assert.Equal(new[] { "a", "c", "b" }, log);
    }
}
