/*
 * Steps small hand-made scenes frame by frame to check two pointer components. GateRig feeds held,
 * pressed and released frames to a DelayedMouseInput and reports whether it lets input through,
 * with times measured on the scene clock. The relay test queues taps at projected screen points
 * and counts how often the listeners of a PointerDownEventHandler are called.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Hud;

public class PointerInputTests
{
    const float Frame = TestWorld.Frame;

    sealed class GateRig
    {
        public readonly TestWorld World = new();
        public readonly DelayedMouseInput Gate;

        /// <summary>
        /// The scene is begun and stepped once here, so a test starts with a gate that has already
        /// lived through an idle frame.
        /// </summary>
        public GateRig()
        {
            Gate = World.Scene.CreateObject("Input").AddComponent<DelayedMouseInput>();
            World.Scene.Begin();
            World.Frames(1);
        }

        /// <summary>Runs one frame with the button held or not; true when the gate is open after it.</summary>
        public bool Frame(bool held, bool pressed = false)
        {
            // The pointer state is set before the step, so the gate sees it in that same frame.
            World.Scene.Pointer.Set(Vector2.Zero, held, pressed);
            World.Frames(1);
            return Gate.CanReceiveInput;
        }
    }

    [Fact]
    public void Holding_the_button_closes_the_gate_for_half_a_second_and_opens_it_for_one_frame_at_a_time()
    {
        var rig = new GateRig();
        Assert.True(rig.Gate.CanReceiveInput);
        // The press is handled in the next frame, so its time is one frame ahead of the clock now.
        double pressedAt = rig.World.Scene.Time + Frame;
        Assert.False(rig.Frame(held: true, pressed: true));

        var openAt = new List<double>();
        // The window of 1.2 seconds has room for the openings near 0.5 and just past 1.0, but not
        // for a third near 1.5.
        while (rig.World.Scene.Time - pressedAt < 1.2 - 1e-6)
            if (rig.Frame(held: true)) openAt.Add(rig.World.Scene.Time - pressedAt);

        // Each reopening lasts one frame: the next held frame closes it again.
        Assert.Equal(2, openAt.Count);
        Assert.InRange(openAt[0], 0.5 - 1e-4, 0.5 + Frame + 1e-4);
        // The held frame after the first opening closes the gate again, and half a second runs
        // from there. The extra frame in the upper bound allows for the delay ending between two
        // steps.
        Assert.InRange(openAt[1], openAt[0] + Frame + 0.5 - 1e-4, openAt[0] + 2 * Frame + 0.5 + 1e-4);
    }

    [Fact]
    public void A_release_before_the_delay_still_reopens_the_gate_at_half_a_second_and_it_stays_open()
    {
        var rig = new GateRig();
        double pressedAt = rig.World.Scene.Time + Frame;
        rig.Frame(held: true, pressed: true);
        // With the press this makes twelve held frames, all before the half second is up, so the
        // release comes while the gate is still closed.
        for (int i = 0; i < 11; i++) Assert.False(rig.Frame(held: true));

        double? openedAt = null;
        for (int i = 0; i < 60; i++)
        {
            bool open = rig.Frame(held: false);
            if (open && openedAt == null) openedAt = rig.World.Scene.Time - pressedAt;
            // Once open, the gate is checked in every remaining frame, so a later closing would
            // fail the test.
            if (openedAt != null) Assert.True(open);
        }
        Assert.NotNull(openedAt);
        Assert.InRange(openedAt.Value, 0.5 - 1e-4, 0.5 + Frame + 1e-4);
    }

    [Fact]
    public void A_gate_switched_off_while_closed_is_open_when_it_comes_back()
    {
        var rig = new GateRig();
        rig.Frame(held: true, pressed: true);
        rig.Gate.SceneObject.SetActive(false);
        // One second off is longer than the half-second delay, so a gate that stayed closed would
        // be stuck and not merely waiting.
        rig.World.Seconds(1.0);
        rig.Gate.SceneObject.SetActive(true);
        Assert.True(rig.Frame(held: false));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(2, 0)]   // nothing bound: the taps do nothing
    public void A_tap_on_the_relay_raises_its_event_list_once_per_tap(int taps, int listeners)
    {
        var world = new TestWorld();
        var scene = world.Scene;
        var cam = scene.CreateObject("Camera");
        cam.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        var target = scene.CreateObject("Target");
        target.AddComponent<BoxCollider>();
        var relay = target.AddComponent<PointerDownEventHandler>();
        var calls = new int[listeners];
        for (int i = 0; i < listeners; i++)
        {
            // Each listener needs its own copy of the index. Captured directly, the loop variable
            // would equal the number of listeners by the time a tap arrives, which is outside the
            // array.
            int k = i;
            relay.onPointerDown.AddListener(() => calls[k]++);
        }
        scene.Begin();
        world.Frames(1);

        var at = camera.WorldToScreenPoint(Vector3.Zero, scene.ScreenSize);
        for (int t = 0; t < taps; t++)
        {
            // Each tap gets a frame of its own, so three taps must give three separate calls.
            scene.QueueTap(at);
            world.Frames(1);
        }
        // A tap beside the object does not reach it.
        scene.QueueTap(at + new Vector2(200f, 0f));
        world.Frames(1);

        // Also proves that the tap 200 pixels aside added nothing. With no listeners the array is
        // empty and this passes, so that case only shows that the taps raise no exception.
        Assert.All(calls, c => Assert.Equal(taps, c));
    }
}
