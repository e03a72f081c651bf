/*
 * Checks which object receives a tap and how the camera maps between world, viewport and screen.
 * TapRig builds two boxes in line with the camera and a canvas panel over them; a test changes one
 * thing, calls Tap with a pixel position and compares the tap and click counts. Those counts add
 * up over the life of a rig, so each test case builds its own. The camera tests place a Camera in
 * a bare TestWorld instead, and compare its results with points worked out by hand or with a trip
 * to the screen and back.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

public class TapAndCameraTests
{
    /// <summary>
    /// Sits on the same object as a BoxCollider, so its count shows which box the tap was delivered
    /// to.
    /// </summary>
    sealed class TapCounter : Component
    {
        public int Taps;
        protected internal override void OnTap() => Taps++;
    }

    /// <summary>
    /// Centre of a 540 by 960 screen, where the camera's axis meets both boxes and the panel.
    /// </summary>
    static readonly Vector2 Middle = new(270, 480);

    /// <summary>A camera on the z axis looking at two colliders, near at z 0 and far at z 2, and a canvas.</summary>
    sealed class TapRig
    {
        public readonly TestWorld W = new();
        public readonly SceneObject Near, Far, Panel;
        public readonly TapCounter NearTaps, FarTaps;
        public readonly CanvasGroup Group;
        public readonly Image Image;
        public readonly Button Button;
        public int Clicks;

        public TapRig()
        {
            var s = W.Scene;
            var cam = s.CreateObject("Camera");
            cam.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            Near = s.CreateObject("Near");
            Near.AddComponent<BoxCollider>();
            NearTaps = Near.AddComponent<TapCounter>();
            Far = s.CreateObject("Far");
            Far.Position = new Vector3(0, 0, 2);
            Far.AddComponent<BoxCollider>();
            FarTaps = Far.AddComponent<TapCounter>();

            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel = s.CreateObject("Panel", canvas);
            Group = Panel.AddComponent<CanvasGroup>();
            Panel.AddComponent<UiRect>(); // 100 x 100 in the middle of the canvas
            Image = Panel.AddComponent<Image>();
            Button = Panel.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            // The panel starts hidden so that it cannot take taps meant for the boxes; the user
            // interface test switches it on.
            Panel.SetActive(false);
            s.Begin();
        }

        public void Tap(Vector2 at)
        {
            // The tap is only queued here and a frame has to run to deliver it, so the counts can
            // be read once this method returns.
            W.Scene.QueueTap(at);
            W.Frames(1);
        }
    }

    public enum Setup { Plain, NearColliderOff, NearInactive, NearDestroyed, FarOnly }

    [Theory]
    [InlineData(Setup.Plain, 1, 0)]
    [InlineData(Setup.NearColliderOff, 0, 1)]
    [InlineData(Setup.NearInactive, 0, 1)]
    [InlineData(Setup.NearDestroyed, 0, 1)]
    public void A_tap_reaches_the_nearest_active_object_with_an_enabled_collider(Setup setup, int near, int far)
    {
        var r = new TapRig();
        // Plain has no case: the rig stays as built, and the near box hides the far one.
        switch (setup)
        {
            case Setup.NearColliderOff: r.Near.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Setup.NearInactive: r.Near.SetActive(false); break;
            case Setup.NearDestroyed: r.W.Scene.Destroy(r.Near); break;
        }
        r.Tap(Middle);
        Assert.Equal(near, r.NearTaps.Taps);
        Assert.Equal(far, r.FarTaps.Taps);

        // The counts are running totals, so unchanged numbers mean that this second tap reached
        // neither box.
        r.Tap(new Vector2(10, 10)); // beside both boxes
        Assert.Equal(near, r.NearTaps.Taps);
        Assert.Equal(far, r.FarTaps.Taps);
    }

    /// <summary>
    /// Blocking is the rig with its panel shown and nothing else changed. The other values each
    /// alter the panel, the tap position or the cutout.
    /// </summary>
    public enum Ui { Blocking, GroupLetsThrough, NotARaycastTarget, OffThePanel, NotInteractable, ButtonOff, InTheCutout, CutoutElsewhere, CutoutHidden }

    [Theory]
    [InlineData(Ui.Blocking, 1, 0)]
    [InlineData(Ui.GroupLetsThrough, 0, 1)]
    [InlineData(Ui.NotARaycastTarget, 0, 1)]
    [InlineData(Ui.OffThePanel, 0, 1)]
    [InlineData(Ui.NotInteractable, 0, 0)] // still blocks the scene behind it
    [InlineData(Ui.ButtonOff, 0, 0)]
    [InlineData(Ui.InTheCutout, 0, 1)]
    [InlineData(Ui.CutoutElsewhere, 1, 0)]
    [InlineData(Ui.CutoutHidden, 1, 0)]
    public void A_user_interface_element_under_the_pointer_takes_the_tap_first(Ui ui, int clicks, int sceneTaps)
    {
        var r = new TapRig();
        r.Panel.SetActive(true);
        var at = Middle;
        switch (ui)
        {
            case Ui.GroupLetsThrough: r.Group.BlocksInput = false; break;
            case Ui.NotARaycastTarget: r.Image.RaycastTarget = false; break;
            // The panel reaches 50 from its centre, so a tap 60 away misses it by 10.
            case Ui.OffThePanel: at = new Vector2(270, 480 + 60); break; // below the panel, still on the near box
            case Ui.NotInteractable: r.Group.Interactable = false; break;
            case Ui.ButtonOff: r.Button.Interactable = false; break;
            case Ui.InTheCutout or Ui.CutoutElsewhere or Ui.CutoutHidden:
                // The hole is a sibling of the panel, not its child. CutoutHidden creates it
                // inactive, and then it must not let the tap through.
                var hole = r.W.Scene.CreateObject("Hole", r.Panel.Parent, active: ui != Ui.CutoutHidden);
                // A hole 40 wide reaches 20 to each side of the centre and so contains the tap.
                // Moved by 45 it spans 25 to 65, and the tap lands on the solid part of the panel.
                r.Image.Cutout = hole.AddComponent<UiRect>(h => { h.SizeDelta = new Vector2(40, 40); if (ui == Ui.CutoutElsewhere) h.AnchoredPosition = new Vector2(45, 0); });
                break;
        }
        // The enlarged near box covers the shifted point, so missing the panel shows up as a scene
        // tap and not as no tap at all.
        if (ui == Ui.OffThePanel) r.Near.LocalScale = new Vector3(3f);

        r.Tap(at);

        Assert.Equal(clicks, r.Clicks);
        Assert.Equal(sceneTaps, r.NearTaps.Taps);
        // The near box stands in front, so the far one gets nothing even when the tap passes the
        // panel.
        Assert.Equal(0, r.FarTaps.Taps);
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_on_top_gets_the_click()
    {
        // The rig's own panel stays hidden, so only the three buttons made below compete for the
        // click.
        var r = new TapRig();
        var s = r.W.Scene;
        var log = new List<string>();
        SceneObject MakeButton(string name, SceneObject parent)
        {
            var o = s.CreateObject(name, parent);
            o.AddComponent<UiRect>();
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.AddListener(() => log.Add(name));
            return o;
        }
        var lowCanvas = s.CreateObject("Low");
        lowCanvas.AddComponent<Canvas>().SortOrder = 0;
        var highCanvas = s.CreateObject("High");
        highCanvas.AddComponent<Canvas>().SortOrder = 5;
        MakeButton("low", lowCanvas);
        var first = MakeButton("first", highCanvas);
        MakeButton("second", highCanvas);

        // The canvas with SortOrder 5 beats the one with 0, and inside it the later sibling wins,
        // giving "second". Moving "first" to the end reverses the siblings, and hiding the high
        // canvas leaves "low".
        r.Tap(Middle);
        first.SetAsLastSibling();
        r.Tap(Middle);
        highCanvas.SetActive(false);
        r.Tap(Middle);

        Assert.Equal(new[] { "second", "first", "low" }, log);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1.5f, -2f, 8f)]
    [InlineData(-0.4f, 3f, 20f)]
    public void A_ray_through_the_screen_point_of_a_world_point_passes_through_it(float x, float y, float z)
    {
        var w = new TestWorld();
        var o = w.Scene.CreateObject("Camera");
        o.Position = new Vector3(0.5f, 1f, -3f);
        o.LocalRotation = Rotations.Euler(10, -15, 0);
        var cam = o.AddComponent<Camera>();
        var world = new Vector3(x, y, z);
        var size = new Vector2(540, 960);

        // Both calls must get the same size, or the pixel would be read back against a different
        // screen.
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world, size), size);

        // GetPoint lands on the world point only if the ray's direction has unit length, so this
        // checks that as well as the aim.
        var onRay = ray.GetPoint(Vector3.Distance(ray.Origin, world));
        Assert.True(Vector3.Distance(world, onRay) < 1e-3f, $"{onRay} misses {world}");
    }

    [Fact]
    public void Viewport_points_run_from_the_bottom_left_to_the_top_right_with_depth_in_z()
    {
        var w = new TestWorld();
        var o = w.Scene.CreateObject("Camera");
        o.Position = new Vector3(1, 2, -3);
        o.LocalRotation = Rotations.Euler(0, 90, 0); // looking along +x
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 90f; // tan of the half angle is 1
        cam.Aspect = 0.5f;

        // The point lies 4 ahead on the camera's axis: x and y are the centre, 0.5, while z is the
        // distance in world units and not a fraction.
        AssertNear(new Vector3(0.5f, 0.5f, 4f), cam.WorldToViewportPoint(new Vector3(5, 2, -3)));
        // Four units ahead the picture is 4 high each way and 2 wide each way; +x of the camera is world -z.
        AssertNear(new Vector3(0.5f, 1f, 4f), cam.WorldToViewportPoint(new Vector3(5, 6, -3)));
        // Four down gives y = 0.5 - 4/8 = 0. Two towards world +z is two to the camera's left, so
        // x = 0.5 - 2/4 = 0.
        AssertNear(new Vector3(0f, 0f, 4f), cam.WorldToViewportPoint(new Vector3(5, -2, -1)));
        // Four up and two to the right is the top right corner, viewport (1, 1), which becomes
        // pixel (540, 0) because y is flipped.
        var screen = cam.WorldToScreenPoint(new Vector3(5, 6, -5), new Vector2(540, 960));
        Assert.Equal(540f, screen.X, 3);
        Assert.Equal(0f, screen.Y, 3); // screen pixels start at the top left
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
