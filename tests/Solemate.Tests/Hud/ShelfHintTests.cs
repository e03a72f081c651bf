using Solemate.Solving;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Content;
using Solemate.Tests.Shell;
using Solemate.Tests.Support;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Hud;

/// <summary>The hint points at a tap that keeps the stage clearable, costs its price and greys out when it cannot help.</summary>
[Collection("Statics")]
public sealed class ShelfHintTests
{
    static BuiltGame Start(ContentSet content, int level, int stage, float coins, TestWorld? services = null)
    {
        var world = services ?? new TestWorld();
        LevelRig.SaveLevel(world.Store, level, coins);
        // Tutorials done: they would hold the board for their own steps.
        world.Store.SetInt(GameDataBase.introductionTutorialKey, 1);
        world.Store.SetInt(GameDataBase.lockedShelfTutorialKey, 1);
        world.Store.SetInt(GameDataBase.lockedBoxTutorialKey, 1);
        // A scene another test left standing may still hold the coin manager's slot.
        CurrencyManager.instance = null;
        var game = new BuiltGame(content, () => world.Services);
        game.Registry.levelManager.matchLevel = stage;
        game.Step();
        game.Until(() => game.Stage.SceneObject.ActiveInHierarchy && game.Stage.shelves.Any(s => ShelfKeys.ArmedFront(s) != null), 3, $"level {level} stage {stage} ready");
        // The saved coins reach the balance a moment after the start.
        game.Seconds(0.3);
        return game;
    }

    static void Settle(BuiltGame game)
    {
        int quiet = 0;
        game.Until(() => game.Stage.levelCompleted || (quiet = HintFinder.CanJudge(game.Stage) ? quiet + 1 : 0) >= 4, 5, "the tray at rest");
    }

    static ShelfHint SettledHint(BuiltGame game)
    {
        Settle(game);
        game.Step();
        return game.Registry.SceneObject.GetComponent<ShelfHint>()!;
    }

    static void TapFront(BuiltGame game, int shelf)
    {
        var s = game.Shelf(shelf);
        SceneObject? front = null;
        game.Until(() => (front = ShelfKeys.ArmedFront(s)) != null, 3, $"the front of shelf {shelf} armed");
        var collider = front!.GetComponent<BoxCollider>()!;
        game.Tap(game.Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), game.Scene.ScreenSize));
    }

    [Fact]
    public void Taking_the_hinted_shelf_from_every_shipped_stage_start_it_is_offered_on_clears_the_stage()
    {
        var content = ContentLoader.Load(ContentLoaderTests.ShippedContent);
        int offered = 0;
        for (int level = 1; level < content.Levels.Count; level++)
        for (int stage = 0; stage < content.Levels[level].stages.Count; stage++)
        {
            using var game = Start(content, level, stage, 0f);
            var live = game.Stage;
            Settle(game);
            if (HintFinder.SafeShelf(live) < 0) continue;
            offered++;
            // Every hint along the way is taken: each must leave a next one, until the stage is clear.
            for (int taps = 0; !live.levelCompleted; taps++)
            {
                int shelf = HintFinder.SafeShelf(live);
                Assert.True(shelf >= 0, $"level {level} stage {stage}: no hint after {taps} hinted taps, the stage is not clear");
                Assert.False(live.shelves[shelf].isLocked, $"level {level} stage {stage}: a hint at a locked shelf");
                TapFront(game, shelf);
                Settle(game);
                Assert.True(taps < 200, "too many taps");
            }
        }
        Assert.True(offered >= 10, $"hints offered on only {offered} stage starts");
    }

    // Two shelves that clear in one order only: (0,1) then (1,0) boxes a pair; the third shelf's (2,3) first can still clear.
    static string Clearable => Level(
        Shelf(-0.62f, Pairs((0, 1), (2, 3))),
        Shelf(0f, Pairs((1, 0), (3, 2))));

    // Four pairs that share no model: any order fills the tray and fails. Their mirrors wait on a shelf whose lock
    // no match ever opens, so every model's count is even.
    static string Hopeless => Level(
        Shelf(-0.62f, Pairs((0, 1), (2, 3))),
        Shelf(0f, Pairs((4, 5), (6, 7))),
        Shelf(0.62f, Pairs((1, 0), (3, 2), (5, 4), (7, 6)), "\"isLocked\": true, \"locker\": {}"));

    [Theory]
    [InlineData(true, 25f, true)]
    [InlineData(true, 5f, false)]
    [InlineData(false, 25f, false)]
    public void The_button_is_ready_only_with_the_price_in_hand_and_a_safe_tap_known(bool clearable, float coins, bool ready)
    {
        using var small = new SmallContent("{}", clearable ? Clearable : Hopeless);
        using var game = Start(small.Load(), 1, 0, coins);
        var hint = SettledHint(game);
        Assert.Equal(ready, hint.Available);
        var button = game.Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == "Hint Button");
        Assert.Equal(ready, button.Interactable);

        game.TapButton("Hint Button");
        Assert.Equal(ready ? coins - hint.price : coins, CurrencyManager.instance!.Coins);
        Assert.Equal(ready, hint.PulsingShelf != null);
    }

    [Fact]
    public void The_pulse_ends_when_its_shelf_is_tapped_or_its_time_is_up()
    {
        using var small = new SmallContent("{}", Clearable);
        using var game = Start(small.Load(), 1, 0, 100f);
        var hint = SettledHint(game);

        game.TapButton("Hint Button");
        var pulsing = hint.PulsingShelf!;
        game.Seconds(hint.pulseSeconds - 0.5);
        Assert.Same(pulsing, hint.PulsingShelf);
        game.Seconds(0.6);
        Assert.Null(hint.PulsingShelf);

        game.TapButton("Hint Button");
        Assert.NotNull(hint.PulsingShelf);
        TapFront(game, Array.IndexOf(game.Stage.shelves, hint.PulsingShelf!));
        game.Seconds(0.2);
        Assert.Null(hint.PulsingShelf);
    }

    // A double click on the button: the second press would show the same shelf again.
    [Fact]
    public void A_press_while_the_hint_already_shows_its_shelf_costs_nothing_and_keeps_it_showing()
    {
        using var small = new SmallContent("{}", Clearable);
        using var game = Start(small.Load(), 1, 0, 100f);
        var hint = SettledHint(game);

        game.TapButton("Hint Button");
        var pulsing = hint.PulsingShelf!;
        game.Seconds(hint.pulseSeconds - 0.5);
        game.TapButton("Hint Button");
        Assert.Equal(100f - hint.price, CurrencyManager.instance!.Coins);
        // The second press starts the pulse's time again.
        game.Seconds(1);
        Assert.Same(pulsing, hint.PulsingShelf);
    }

    // The hint's key is a click on its button: with the settings open over the button, a click there buys nothing.
    [Fact]
    public void Its_key_buys_nothing_while_the_settings_cover_the_button()
    {
        using var small = new SmallContent("{}", Clearable);
        using var game = Start(small.Load(), 1, 0, 100f);
        var hint = SettledHint(game);
        game.TapButton("Settings Button");
        game.Seconds(0.4);

        new Solemate.Desktop.Input.KeyShortcuts().Apply(game.Scene, k => k == Raylib_cs.KeyboardKey.T);
        game.Step();

        Assert.Equal(100f, CurrencyManager.instance!.Coins);
        Assert.Null(hint.PulsingShelf);
    }

    // A mystery box behind the first shelf's pairs: its opening changes the stage's entries, read again by the hint.
    static string WithMystery => Level(
        Shelf(-0.62f, Pairs((0, 1), (2, 3)) + """, { "spawnType": 3, "itemPairId": [4, 5] }"""),
        Shelf(0f, Pairs((1, 0), (3, 2), (5, 4))));

    [Fact]
    public void The_hints_reading_of_a_stage_a_box_has_changed_and_a_press_allocate_nothing()
    {
        using var small = new SmallContent("{}", WithMystery);
        // The game's kind of log, writing nowhere: the test log keeps every line.
        using var log = new StreamDebugLog(TextWriter.Null, null);
        var world = new TestWorld(log: log);
        using var game = Start(small.Load(), 1, 0, 100f, world);
        var hint = SettledHint(game);
        // A press and a swap first, its boxes flown off, for what the first of each makes.
        game.TapButton("Hint Button");
        TapFront(game, 0);
        Settle(game);
        TapFront(game, 1);
        Settle(game);
        game.Seconds(1.5);
        TapFront(game, 0);
        var box = game.Stage.shelves[0].spawnableShelfItems[2];
        game.Until(() => box.spawnType == Solemate.Shelves.SpawnType.ItemPair, 3, "the mystery box open");

        // Only the frames are measured: the test's own lookups and waits allocate.
        var button = game.Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == "Hint Button").GetComponent<UiRect>()!;
        var press = game.UiPoint(button);
        // The sound recorder keeps its room: these frames play no more sounds than the swap did.
        world.Audio.Clear();
        long allocated = 0;
        void Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int quiet = 0; quiet < 4; quiet = HintFinder.CanJudge(game.Stage) ? quiet + 1 : 0) Frame();
        Frame();
        int safe = hint.SafeShelf;
        float coins = CurrencyManager.instance!.Coins;
        game.Scene.QueueTap(press);
        Frame();
        Frame();

        Assert.True(safe >= 0, "a safe tap after the box opened");
        Assert.Same(game.Stage.shelves[safe], hint.PulsingShelf);
        Assert.Equal(coins - hint.price, CurrencyManager.instance!.Coins);
        Assert.Equal(0, allocated);
    }
}
