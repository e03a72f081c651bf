/*
 * Checks how UI rectangles, canvas scaling, canvas groups, renderer materials and particle effects
 * behave in a small test scene. Each test builds its own world, sets components up mostly through
 * the callback of AddComponent, and reads the result directly. Only the particle test begins the
 * scene and steps frames; the others need no running scene.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

public class UiAndRenderingTests
{
    /// <summary>
    /// The parent rectangle for the anchor cases, with its origin at the bottom left.
    /// </summary>
    static readonly Rect Screen = new(0, 0, 540, 960);

    /// <summary>
    /// The pivot is the point of the rectangle placed at anchor plus position. Third row: (540,
    /// 960) + (-10, -10) = (530, 950) is the top right corner, and taking off 80 by 40 gives (450,
    /// 910). Stretched row: the width is 540 - 40 = 500 and the top is 960 - 20 = 940, so the
    /// bottom is 840.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Rects => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rectangle (x, y bottom left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 100), new Rect(220, 430, 100, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(50, 60), new Rect(10, 20, 50, 60) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(80, 40), new Rect(450, 910, 80, 40) },
        // Stretched along the top: the size delta is added to the anchors' span.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-40, 100), new Rect(20, 840, 500, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), Screen },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_rectangle_resolves_from_anchors_pivot_position_and_size(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var w = new TestWorld();
        var r = w.Scene.CreateObject("R").AddComponent<UiRect>(u =>
        {
            u.AnchorMin = min; u.AnchorMax = max; u.Pivot = pivot; u.AnchoredPosition = pos; u.SizeDelta = size;
        });
        Assert.Equal(expected, r.Resolve(Screen));
    }

    [Fact]
    public void A_nested_rectangle_resolves_inside_its_parent_on_a_scaled_canvas()
    {
        var w = new TestWorld();
        var canvasObject = w.Scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var panel = w.Scene.CreateObject("Panel", canvasObject);
        panel.AddComponent<UiRect>(u => { u.AnchorMin = new(0, 0); u.AnchorMax = new(0, 0); u.Pivot = new(0, 0); u.AnchoredPosition = new(100, 200); u.SizeDelta = new(200, 100); });
        // Anchors and pivot are left at their defaults, which the expected result shows to be
        // centred.
        var label = w.Scene.CreateObject("Label", panel).AddComponent<UiRect>(u => { u.SizeDelta = new(20, 10); });

        var doubled = new Vector2(1080, 1920);
        // 1080 by 1920 doubles both sides of the 540 by 960 canvas.
        Assert.Equal(2f, canvas.ScaleFor(doubled));
        // The panel covers (100, 200) to (300, 300), so its centre is (200, 250); half of 20 by 10
        // off that gives (190, 245).
        Assert.Equal(new Rect(190, 245, 20, 10), label.WorldRect(doubled)); // canvas units do not change with the screen
        // Screen y counts down from the top and canvas y up from the bottom: x is 400 / 2 = 200, y
        // is (1920 - 940) / 2 = 490.
        Assert.Equal(new Vector2(200, 490), canvas.ScreenToCanvas(new Vector2(400, 940), doubled));
    }

    [Fact]
    public void Nested_canvas_groups_multiply_alpha_and_any_one_can_stop_interaction()
    {
        var w = new TestWorld();
        var outer = w.Scene.CreateObject("Outer");
        var outerGroup = outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = w.Scene.CreateObject("Inner", outer);
        inner.AddComponent<CanvasGroup>(g => { g.Alpha = 0.4f; g.Interactable = false; });

        // Gathers the state from the object's own group and those above it: alpha is 0.5 * 0.4 =
        // 0.2, and one false flag is enough to make the result false.
        var (alpha, interactable, blocks) = UiInput.GroupState(inner);
        Assert.Equal(0.2f, alpha, 5);
        Assert.False(interactable);
        Assert.True(blocks);

        // Switched off on the outer group only, yet the inner object must report it.
        outerGroup.BlocksInput = false;
        Assert.False(UiInput.GroupState(inner).BlocksInput);
    }

    [Fact]
    public void The_first_access_to_a_renderers_material_gives_it_a_private_copy()
    {
        var w = new TestWorld();
        var red = new Color(1, 0, 0);
        var shared = new Material("Shoe", red);
        // Set before the copy is made, so that the copy can be checked for more than its base
        // colour.
        shared.SetColor("_EmissionColor", new Color(0.1f, 0.2f, 0.3f));
        var a = w.Scene.CreateObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = w.Scene.CreateObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // Reading Material is what makes the copy; until then the renderer draws with the shared
        // one.
        var own = a.Material;
        // The alpha of 100 must come back as stored, not clamped to 1.
        own.SetColor(Material.BaseColor, new Color(0.9f, 0.9f, 0.9f, 100f));

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material); // one copy, not one per access
        Assert.Same(own, a.DrawMaterial);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 100f), a.DrawMaterial!.GetColor(Material.BaseColor));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), own.GetColor("_EmissionColor")); // the copy has every property
        // Writing to the copy must leave the shared material, and with it the other renderer,
        // untouched.
        Assert.Equal(red, shared.Color);
        Assert.Same(shared, b.DrawMaterial);

        // Changing the shared material reaches every renderer still on it.
        shared.Color = new Color(0, 0, 1);
        Assert.Equal(new Color(0, 0, 1), b.DrawMaterial!.Color);

        // Swapping in another material drops the copy.
        var other = new Material("Other", Color.Black);
        a.SharedMaterial = other;
        Assert.Same(other, a.DrawMaterial);
    }

    [Fact]
    public void A_particle_effect_plays_once_for_its_duration()
    {
        var w = new TestWorld();
        var fx = w.Scene.CreateObject("Fx").AddComponent<ParticleEffect>(p => p.Duration = 0.5f);
        w.Scene.Begin();
        // Beginning the scene does not start the effect; Play does.
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        // 0.5 s is thirty frames; one more steps clearly past the end.
        w.Frames(31);
        Assert.False(fx.IsPlaying);
        // The effect must not have started over on its own.
        Assert.Equal(1, fx.PlayCount);
    }
}
