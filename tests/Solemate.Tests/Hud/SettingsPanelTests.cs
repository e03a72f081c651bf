using Raylib_cs;
using Solemate.Desktop.Input;
using Solemate.Platform;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Hud;

/// <summary>The settings panel of the built game is modal and lies over every other panel, tapped at screen points.</summary>
[Collection("Statics")]
public sealed class SettingsPanelTests : IDisposable
{
    // The left shelf stands beside the settings panel; the first two pairs of each shelf share no model, so tapping
    // them fills the tray and fails. Their mirrors behind keep every model's count even.
    readonly SmallContent content = new("{}", Level(
        Shelf(-0.85f, Pairs((0, 1), (2, 3), (1, 0), (3, 2))),
        Shelf(0f, Pairs((4, 5), (6, 7), (5, 4), (7, 6)))));
    readonly BuiltGame game;

    public SettingsPanelTests()
    {
        game = new BuiltGame(content.Load());
        game.Seconds(1.2);
    }

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
    }

    bool Open => game.Scene.Find("Settings/Settings Backdrop")!.ActiveSelf;
    void TapGear() => game.Tap(game.UiPoint(game.Scene.Find("HUD/Top Band/Settings Button")!.GetComponent<UiRect>()!));

    [Fact]
    public void It_fades_and_grows_in_each_time_it_opens()
    {
        var backdrop = game.Scene.Find("Settings/Settings Backdrop")!;
        var panel = game.Scene.Find("Settings/Settings Backdrop/Settings Panel")!;
        var group = backdrop.GetComponent<CanvasGroup>()!;
        for (int time = 0; time < 2; time++)
        {
            TapGear();
            game.Step();
            Assert.InRange(group.Alpha, 0.01f, 0.5f);
            Assert.InRange(panel.LocalScale.X, 0.8f, 0.99f);
            game.Seconds(0.35);
            Assert.Equal(1f, group.Alpha);
            Assert.Equal(1f, panel.LocalScale.X, 3);
            game.TapButton("Close");
            Assert.False(Open);
        }
    }

    [Fact]
    public void While_it_is_open_a_tap_beside_it_reaches_no_shelf()
    {
        var panel = game.Scene.Find("Settings/Settings Backdrop/Settings Panel")!.GetComponent<UiRect>()!;
        Assert.False(game.Covers(panel, game.FrontPoint(0)));

        TapGear();
        Assert.True(Open);
        game.TapFront(0);
        game.Seconds(0.3);
        Assert.Equal(0, game.Shelf(0).itemSelectionCount);
        Assert.Empty(game.Stage.matchManager.itemPairRefrences);

        game.TapButton("Close");
        Assert.False(Open);
        game.TapFront(0);
        game.Seconds(0.3);
        Assert.Equal(1, game.Shelf(0).itemSelectionCount);
    }

    /// <summary>Four taps with no swap between them fill the tray: the fail panel, fully shown.</summary>
    Solemate.Tutorial.GenericDialogueItem FillTheTrayToFail()
    {
        for (int i = 0; i < 4; i++)
        {
            int shelf = i % 2;
            game.Until(() => game.Front(shelf).GetComponent<BoxCollider>()!.Enabled, 2, $"front of shelf {shelf} armed");
            game.TapFront(shelf);
            game.Seconds(0.3);
        }
        var fail = game.Registry.GetDialogueItem("fail")!;
        game.Until(() => fail.isOpen && fail.dialogue.Alpha >= 0.999f, 3, "the fail panel");
        return fail;
    }

    [Fact]
    public void Opened_over_the_fail_panel_it_takes_the_taps_and_draws_on_top()
    {
        var fail = FillTheTrayToFail();
        game.Seconds(0.5);

        TapGear();
        Assert.True(Open);
        var sound = game.Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == "Sound");
        Assert.True(game.Covers(fail.SceneObject.GetComponent<UiRect>()!, game.UiPoint(sound.GetComponent<UiRect>()!)));
        game.TapButton("Sound");
        Assert.True(game.Registry.soundManager.sfxMuted);
        var canvases = game.Scene.FindComponents<Canvas>();
        var settings = game.Scene.Find("Settings")!.GetComponent<Canvas>()!;
        Assert.All(canvases, c => Assert.True(c == settings || c.SortOrder < settings.SortOrder, $"{c.SceneObject.Name} draws over the settings"));
    }

    // Opened over the fail panel, the panel's Enter (Retry) lies under it; Escape closes it, and then Enter retries.
    [Fact]
    public void Over_the_fail_panel_its_keys_reach_it_and_not_the_panel_under_it()
    {
        var fail = FillTheTrayToFail();
        TapGear();
        game.Seconds(0.4);
        int loads = game.Host.Loads;

        Press(KeyboardKey.Enter);
        Assert.Equal(loads, game.Host.Loads);
        Assert.True(Open);

        Press(KeyboardKey.Escape);
        Assert.False(Open);
        Press(KeyboardKey.Enter);
        Assert.Equal(loads + 1, game.Host.Loads);
    }

    void Press(KeyboardKey key)
    {
        new KeyShortcuts().Apply(game.Scene, k => k == key);
        game.Step();
    }
}
