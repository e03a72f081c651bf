/*
 * Pins down the order in which a scene runs its objects: creation, first run, updates, tweens,
 * routines, delayed calls and destruction. Most tests build a TestWorld, add components that write
 * each engine call into a shared list, begin the scene, step it with Frames and compare the list.
 * The steps are sixtieths of a second, so a wait of 0.5 seconds is 30 frames. Other tests cover
 * finding components, reparenting, templates, focus and scene reloads. Expected lists are exact,
 * so a change in engine order shows up here first.
 */
using System.Collections;
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

public class SceneLifecycleTests
{
    /// <summary>Writes every engine call it receives into a shared journal.</summary>
    sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Lets a test act from inside the first-run step, for example to activate another object
        /// in the middle of a wave.
        /// </summary>
        public Action? OnStartAction;
        public Action? OnUpdateAction;

        void Note(string what) => Journal.Add($"{Id}.{what}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() { Note("start"); OnStartAction?.Invoke(); }
        protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(); }
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
        protected internal override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
    }

    /// <summary>
    /// Journal and Id are set in the AddComponent callback because the create step already writes
    /// to Journal, and on an active object in a running scene it happens without waiting for a
    /// frame.
    /// </summary>
    static Probe AddProbe(SceneObject o, List<string> journal, string id) =>
        o.AddComponent<Probe>(p => { p.Journal = journal; p.Id = id; });

    [Fact]
    public void Every_creation_step_runs_before_any_first_run_step()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var a = w.Scene.CreateObject("A");
        AddProbe(a, journal, "a");
        AddProbe(w.Scene.CreateObject("B", a), journal, "b");
        AddProbe(w.Scene.CreateObject("C"), journal, "c");

        Assert.Empty(journal); // nothing runs before the scene begins
        w.Scene.Begin();
        // Create and enable run as a pair for each component, a parent before its child and roots
        // in the order they were made.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "c.create", "c.enable" }, journal);

        w.Frames(1);
        // Skipping the six creation entries leaves the frame itself: the whole start wave comes
        // before the first update.
        Assert.Equal(new[] { "a.start", "b.start", "c.start", "a.update", "b.update", "c.update" }, journal.Skip(6));
    }

    [Fact]
    public void An_inactive_object_creates_its_components_when_first_activated()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var stage = w.Scene.CreateObject("Stage", active: false);
        // Shelf is active itself but has an inactive parent, which is enough to hold back its
        // creation.
        AddProbe(w.Scene.CreateObject("Shelf", stage), journal, "shelf");
        w.Scene.Begin();
        w.Frames(3);
        Assert.Empty(journal);

        // The create and enable steps run inside SetActive, before any frame; the start waits for
        // the next one.
        stage.SetActive(true);
        Assert.Equal(new[] { "shelf.create", "shelf.enable" }, journal);
        w.Frames(1);
        Assert.Equal(new[] { "shelf.create", "shelf.enable", "shelf.start", "shelf.update" }, journal);

        stage.SetActive(false);
        stage.SetActive(true);
        // Create and start happen once in a component's life, so switching off and on again
        // repeats just disable and enable.
        Assert.Equal(new[] { "shelf.disable", "shelf.enable" }, journal.Skip(4));
    }

    [Fact]
    public void An_object_activated_by_a_first_run_step_first_runs_in_the_same_wave()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var stage = w.Scene.CreateObject("Stage", active: false);
        AddProbe(stage, journal, "stage");
        var manager = AddProbe(w.Scene.CreateObject("Manager"), journal, "manager");
        // Stage wakes while the start wave is running, and must join it instead of waiting a
        // frame.
        manager.OnStartAction = () => stage.SetActive(true);
        w.Scene.Begin();
        w.Frames(1);
        // Stage was added to the scene first, but it woke after the manager and so updates after
        // it.
        Assert.Equal(new[] { "manager.create", "manager.enable", "manager.start", "stage.create", "stage.enable", "stage.start", "manager.update", "stage.update" }, journal);
    }

    [Fact]
    public void A_frame_runs_taps_first_runs_updates_tweens_routines_delayed_calls_then_destruction()
    {
        var w = new TestWorld();
        var order = new List<string>();
        var cam = w.Scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var target = w.Scene.CreateObject("Target");
        target.Position = new Vector3(0, 0, 5);
        target.AddComponent<BoxCollider>();
        var tapped = target.AddComponent<TapProbe>();
        tapped.Order = order;
        w.Scene.Begin();
        // This frame gets the first run of the existing components out of the way, so that just
        // the late probe has one left.
        w.Frames(1);

        // The object is already live, so this probe's create and enable are noted at once, and the
        // Clear below drops them. Its start stays due for the measured frame.
        var host = target.AddComponent<Probe>(p => { p.Journal = order; p.Id = "late"; });
        order.Clear();
        host.OnUpdateAction = () => { };
        w.Scene.Tweens.To(() => 0f, _ => order.Add("tween"), 1f, 1f);
        // The routine runs up to its first yield right here, so its entry can come no earlier than
        // the next frame.
        host.StartRoutine(Waiter(order));
        // Even a delay of zero waits for the delayed-call step of the next frame.
        host.Invoke(() => order.Add("delayed"), 0f);
        var doomed = w.Scene.CreateObject("Doomed");
        doomed.AddComponent<Probe>(p => { p.Journal = order; p.Id = "doomed"; });
        order.Clear();
        // Destroyed before its first frame, the doomed probe gets neither start nor update, just
        // disable and destroy at the frame's end.
        w.Scene.Destroy(doomed);
        w.Scene.QueueTap(new Vector2(270, 480));
        w.Frames(1);

        Assert.Equal(new[] { "tap", "late.start", "late.update", "tween", "routine", "delayed", "doomed.disable", "doomed.destroy" }, order);
    }

    static IEnumerator Waiter(List<string> order)
    {
        yield return null;
        order.Add("routine");
    }

    /// <summary>
    /// Logs taps, and also serves other tests as a plain component to own routines and delayed
    /// calls.
    /// </summary>
    sealed class TapProbe : Component
    {
        public List<string> Order = null!;
        protected internal override void OnTap() => Order.Add("tap");
    }

    [Fact]
    public void Routines_wait_frames_and_game_or_real_seconds_and_stop_when_their_object_is_deactivated()
    {
        var w = new TestWorld();
        var o = w.Scene.CreateObject("O");
        var owner = o.AddComponent<TapProbe>();
        w.Scene.Begin();
        var marks = new List<string>();

        // Passes through each kind of wait in turn and leaves a mark after each, so the last mark
        // tells how far it has come.
        IEnumerator Body()
        {
            marks.Add("begin");
            yield return null;
            marks.Add("frame");
            yield return new WaitSeconds(0.5f);
            marks.Add("game");
            yield return new WaitRealSeconds(0.5f);
            marks.Add("real");
        }

        owner.StartRoutine(Body());
        Assert.Equal(new[] { "begin" }, marks); // runs at once up to the first wait
        w.Frames(1);
        Assert.Equal(new[] { "begin", "frame" }, marks);
        // These 29 frames make about 0.483 seconds, just short of the half second; the next frame
        // completes it.
        w.Frames(29);
        Assert.Equal(2, marks.Count);
        w.Frames(1);
        Assert.Equal("game", marks[^1]);

        w.Scene.TimeScale = 0f; // game time stands still, real time goes on
        w.Frames(30);
        Assert.Equal("real", marks[^1]);

        w.Scene.TimeScale = 1f;
        marks.Clear();
        owner.StartRoutine(Body());
        // Deactivation ends the routine for good. Reactivating the object does not resume it, so
        // 60 further frames add no mark after "begin".
        o.SetActive(false);
        o.SetActive(true);
        w.Frames(60);
        Assert.Equal(new[] { "begin" }, marks);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_time_and_not_after_its_owner_is_destroyed()
    {
        var w = new TestWorld();
        var a = w.Scene.CreateObject("A").AddComponent<TapProbe>();
        var b = w.Scene.CreateObject("B").AddComponent<TapProbe>();
        var c = w.Scene.CreateObject("C").AddComponent<TapProbe>();
        w.Scene.Begin();
        int aCalls = 0, bCalls = 0, cCalls = 0;
        a.Invoke(() => aCalls++, 0.8f);
        b.Invoke(() => bCalls++, 0.8f);
        c.Invoke(() => cCalls++, 0.8f);
        w.Scene.Destroy(b.SceneObject);
        c.SceneObject.SetActive(false); // unlike a routine, a delayed call outlives a deactivation

        // 0.8 seconds are 48 frames: after 47 nothing may have fired, and the next one fires the
        // call.
        w.Frames(47);
        Assert.Equal(0, aCalls);
        w.Frames(1);
        Assert.Equal(1, aCalls);
        w.Frames(60);
        // Another 60 frames would be time enough for a second call if the first had been set to
        // repeat.
        Assert.Equal(1, aCalls);
        Assert.Equal(0, bCalls);
        Assert.Equal(1, cCalls);
    }

    /// <summary>
    /// The ways a routine's life may be affected. None is the control case, which proves that the
    /// routine would otherwise run on.
    /// </summary>
    public enum RoutineEnd { None, DeactivateObject, DeactivateParent, DestroyObject, DestroyParent, DestroyComponent, StopRoutine, StopAllRoutines, DisableComponent }

    [Theory]
    [InlineData(RoutineEnd.None, true)]
    [InlineData(RoutineEnd.DeactivateObject, false)]
    [InlineData(RoutineEnd.DeactivateParent, false)]
    [InlineData(RoutineEnd.DestroyObject, false)]
    [InlineData(RoutineEnd.DestroyParent, false)]
    [InlineData(RoutineEnd.DestroyComponent, false)]
    [InlineData(RoutineEnd.StopRoutine, false)]
    [InlineData(RoutineEnd.StopAllRoutines, false)]
    [InlineData(RoutineEnd.DisableComponent, true)] // switching the component off alone leaves its routines running
    public void A_routine_stops_at_once_when_its_object_is_deactivated_or_destroyed(RoutineEnd end, bool runsOn)
    {
        var w = new TestWorld();
        var parent = w.Scene.CreateObject("Parent");
        var owner = w.Scene.CreateObject("Owner", parent).AddComponent<TapProbe>();
        w.Scene.Begin();
        int steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        var routine = owner.StartRoutine(Count());
        w.Frames(2);
        // One step runs inside StartRoutine and one in each of the two frames.
        Assert.Equal(3, steps);

        switch (end)
        {
            // The object is switched on again at once, so a routine that was merely paused would
            // go on counting and fail the test.
            case RoutineEnd.DeactivateObject: owner.SceneObject.SetActive(false); owner.SceneObject.SetActive(true); break;
            case RoutineEnd.DeactivateParent: parent.SetActive(false); break;
            case RoutineEnd.DestroyObject: w.Scene.Destroy(owner.SceneObject); break;
            case RoutineEnd.DestroyParent: w.Scene.Destroy(parent); break;
            case RoutineEnd.DestroyComponent: w.Scene.Destroy(owner); break;
            case RoutineEnd.StopRoutine: owner.StopRoutine(routine); break;
            case RoutineEnd.StopAllRoutines: owner.StopAllRoutines(); break;
            case RoutineEnd.DisableComponent: owner.Enabled = false; break;
        }
        w.Frames(3);

        // Three more frames take a living routine from 3 to 6, while a stopped one stays at 3
        // without one last step.
        Assert.Equal(runsOn ? 6 : 3, steps);
        Assert.Equal(!runsOn, routine.IsDone);
    }

    [Fact]
    public void A_destroyed_object_is_absent_at_once_and_leaves_with_its_children_at_the_end_of_the_frame()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var parent = w.Scene.CreateObject("Parent");
        var child = w.Scene.CreateObject("Child", parent);
        AddProbe(child, journal, "child");
        w.Scene.Begin();
        w.Frames(1);
        journal.Clear();

        // Fetched before the destroy, because afterwards GetComponent returns null for it.
        var probe = child.GetComponent<Probe>();
        w.Scene.Destroy(parent);
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(probe.Alive());
        Assert.Null(child.GetComponent<Probe>());
        // The object counts as gone, but its disable and destroy steps have not run yet.
        Assert.Empty(journal);
        Assert.Contains(parent, w.Scene.Roots); // still in the graph until the frame ends

        w.Frames(1);
        Assert.DoesNotContain(parent, w.Scene.Roots);
        // Destroying the parent brings the child's components their disable and destroy steps too,
        // and no update comes before them.
        Assert.Equal(new[] { "child.disable", "child.destroy" }, journal);
    }

    [Fact]
    public void A_destroyed_component_is_absent_at_once_and_finishes_at_the_end_of_the_frame_leaving_its_object()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var o = w.Scene.CreateObject("O");
        var probe = AddProbe(o, journal, "p");
        // A second component on the same object shows that destroying one leaves its neighbour
        // alone.
        var keeper = o.AddComponent<TapProbe>();
        w.Scene.Begin();
        w.Frames(1);
        journal.Clear();

        w.Scene.Destroy(probe);
        Assert.False(probe.Alive());
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(o.Alive());
        Assert.Empty(journal);

        w.Frames(1);
        Assert.Equal(new[] { "p.disable", "p.destroy" }, journal); // no update in the frame after the destroy
        Assert.Equal(new Component[] { keeper }, o.Components);
    }

    sealed class Marker : Component
    {
        public string Id = "";
    }

    /// <summary>
    /// Joins the ids into one string, so a single comparison checks both which markers were found
    /// and in what order.
    /// </summary>
    static string Ids(IEnumerable<Marker> markers) => string.Join(" ", markers.Select(m => m.Id));

    [Fact]
    public void Components_are_found_in_the_loaded_scene_and_in_children_in_hierarchy_order()
    {
        var w = new TestWorld();
        var s = w.Scene;
        var a = s.CreateObject("A");
        a.AddComponent<Marker>(m => m.Id = "a");
        // B is inactive and has a child, so the searches must leave out b and b1 together unless
        // inactive objects are asked for.
        var b = s.CreateObject("B", a, active: false);
        b.AddComponent<Marker>(m => m.Id = "b");
        s.CreateObject("B1", b).AddComponent<Marker>(m => m.Id = "b1");
        var c = s.CreateObject("C", a);
        c.AddComponent<Marker>(m => { m.Id = "c"; m.Enabled = false; });
        c.AddComponent<Marker>(m => m.Id = "c2");
        // Destroyed before the scene begins, D must stay out of the searches even with
        // includeInactive.
        s.Destroy(s.CreateObject("D").AddComponent<Marker>(m => m.Id = "d").SceneObject);
        s.CreateObject("E").AddComponent<Marker>(m => m.Id = "e");
        s.Begin();

        // c is found although its component is disabled: the search goes by whether the object is
        // active, not by Enabled.
        Assert.Equal("a c c2 e", Ids(s.FindComponents<Marker>()));
        Assert.Equal("a b b1 c c2 e", Ids(s.FindComponents<Marker>(includeInactive: true)));
        Assert.Equal("a", s.FindComponent<Marker>()!.Id);
        Assert.Equal("a c c2", Ids(a.GetComponentsInChildren<Marker>()));
        // The search starts with the object itself, and as B is inactive, even its own marker is
        // left out.
        Assert.Null(b.GetComponentInChildren<Marker>());
        Assert.Equal("b", b.GetComponentInChildren<Marker>(includeInactive: true)!.Id);
        Assert.Equal("c", c.GetComponent<Marker>()!.Id);
        // C1 has no marker of its own, so the search climbs to C and takes the first of the two
        // there.
        Assert.Equal("c", s.CreateObject("C1", c).GetComponentInParent<Marker>()!.Id);
        Assert.Same(c, s.Find("A/C"));
        Assert.Null(s.Find("D"));
    }

    [Fact]
    public void A_delayed_destroy_waits_its_time()
    {
        var w = new TestWorld();
        var o = w.Scene.CreateObject("O");
        w.Scene.Begin();
        w.Scene.Destroy(o, 0.65f);
        // 0.65 seconds are 39 frames, so the object must live through 38 and be gone after one
        // more.
        w.Frames(38);
        Assert.True(o.Alive());
        w.Frames(1);
        Assert.False(o.Alive());
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_appends_as_last_child()
    {
        var w = new TestWorld();
        var a = w.Scene.CreateObject("A");
        // Move, scale and turn on the parent together mean that b keeps its place just if all
        // three are undone in its local values.
        a.Position = new Vector3(1, 2, 3);
        a.LocalScale = new Vector3(2, 2, 2);
        a.LocalRotation = Rotations.Euler(0, 90, 0);
        var first = w.Scene.CreateObject("First", a);
        var b = w.Scene.CreateObject("B");
        b.Position = new Vector3(-4, 0.5f, 7);

        var rotation = Rotations.Euler(10, 20, 30);
        b.Rotation = rotation;

        b.SetParent(a);

        AssertClose(new Vector3(-4, 0.5f, 7), b.Position);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, b.Rotation)) > 0.99999f, "the world rotation moved");
        Assert.Equal(1, b.GetSiblingIndex());
        Assert.Same(first, a.GetChild(0));
        // Under a parent scaled by 2, the world scale stays 1 just if the local scale becomes 0.5.
        AssertClose(new Vector3(1, 1, 1), b.LossyScale);

        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, first }, a.Children);
        Assert.Equal(1, first.GetSiblingIndex());

        b.SetParent(null); // back to a root, still where it was
        AssertClose(new Vector3(-4, 0.5f, 7), b.Position);
        // Leaving a parent appends the object as the last root, just as joining one appends it as
        // the last child.
        Assert.Same(b, w.Scene.Roots[^1]);
        Assert.Equal(new[] { first }, a.Children);
    }

    [Fact]
    public void Euler_helpers_round_trip()
    {
        var q = Rotations.Euler(30, 45, 60);
        var back = Rotations.ToEuler(q);
        // A looser tolerance than elsewhere, since these are degrees that went through float
        // trigonometry twice.
        AssertClose(new Vector3(30, 45, 60), back, 1e-3f);
        // Z first, then X, then Y: a point on +x turned 90 about z lands on +y, then about y stays on +y.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 90, 90)));
    }

    [Fact]
    public void A_template_clone_is_a_fresh_copy_whose_components_wake_when_it_enters_the_scene()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        int builds = 0;
        // The builder runs once for each Instantiate, not when the template is made. The captured
        // counter therefore names the probes box1 and box2.
        var template = new ObjectTemplate("Box", root =>
        {
            builds++;
            w.Scene.CreateObject("Lid", root).LocalPosition = new Vector3(0, 1, 0);
            AddProbe(root, journal, "box" + builds);
        });
        w.Scene.Begin();
        var parent = w.Scene.CreateObject("Parent");
        parent.Position = new Vector3(5, 0, 0);

        var one = w.Scene.Instantiate(template, parent);
        var two = w.Scene.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity);

        Assert.NotSame(one, two);
        // No frame has run: the clones create and enable their components within Instantiate,
        // because the scene has already begun.
        Assert.Equal(new[] { "box1.create", "box1.enable", "box2.create", "box2.enable" }, journal);
        // The clone sits at its parent's origin, so the lid's world position is (5, 0, 0) plus its
        // local (0, 1, 0).
        AssertClose(new Vector3(5, 1, 0), one.FindChild("Lid")!.Position);
        AssertClose(new Vector3(0, 1, 9), two.FindChild("Lid")!.Position);
    }

    [Fact]
    public void Focus_changes_reach_enabled_components()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        AddProbe(w.Scene.CreateObject("A"), journal, "a");
        var off = AddProbe(w.Scene.CreateObject("B"), journal, "b");
        // Disabled before the scene begins, b must miss both focus changes, while a gets each one.
        off.Enabled = false;
        w.Scene.Begin();
        journal.Clear();
        w.Scene.SetFocus(false);
        w.Scene.SetFocus(true);
        Assert.Equal(new[] { "a.blur", "a.focus" }, journal);
    }

    [Fact]
    public void A_reload_takes_effect_after_the_frame_and_tears_the_old_scene_down_first()
    {
        var journal = new List<string>();
        TestWorld? world = null;
        // The host calls this factory for the first load and again for the reload, so both scenes
        // write to the same journal under the same name.
        var host = new SceneHost(index =>
        {
            world = new TestWorld(buildIndex: index);
            AddProbe(world.Scene.CreateObject("Root"), journal, "scene" + index);
            return world.Scene;
        });
        var first = host.Load(3);
        // One frame gets the first run over with, so the journal of the next step starts with the
        // update.
        host.Step(TestWorld.Frame);
        first.RequestReload(3);
        // The request alone changes nothing; the old scene remains current until the next step has
        // played its frame.
        Assert.Same(first, host.Current);
        journal.Clear();

        host.Step(TestWorld.Frame);

        Assert.NotSame(first, host.Current);
        Assert.True(first.IsTornDown);
        // Both scenes are called scene3, so the order tells them apart: the old one updates, then
        // is disabled and destroyed before the new one is created. The new scene has no start
        // entry because it has not been stepped yet.
        Assert.Equal(new[] { "scene3.update", "scene3.disable", "scene3.destroy", "scene3.create", "scene3.enable" }, journal);
    }

    /// <summary>
    /// Compares by distance, because transforms going through rotations and scales seldom give
    /// exact floats.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
