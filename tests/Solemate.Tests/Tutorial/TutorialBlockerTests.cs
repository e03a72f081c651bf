using Solemate.Platform;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Tutorial;

/// <summary>
/// The three tutorials on scenes built from small content folders, played through taps at screen points: while a
/// step's blockers are up only its highlighted target (and the proceed button) takes taps, and the highlight lies over
/// that target.
/// </summary>
[Collection("Statics")]
public sealed class TutorialBlockerTests : IDisposable
{
    readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    BuiltGame Game(string tutorials, string level)
    {
        var content = new SmallContent(tutorials, level);
        owned.Add(content);
        var game = new BuiltGame(content.Load());
        owned.Add(game);
        game.Until(() => Text(game).SceneObject.ActiveInHierarchy, 3, "the tutorial's first step");
        // The fronts grow into view; a person taps once they are there.
        game.Seconds(0.6);
        return game;
    }

    static TextLabel Text(BuiltGame g) => g.Scene.Find("Tutorials/Tutorial Canvas/Text")!.GetComponent<TextLabel>()!;
    static UiRect Mask(BuiltGame g) => g.Scene.Find("Tutorials/Tutorial Canvas/UI Blocker/Mask")!.GetComponent<UiRect>()!;
    static UiRect Spot(BuiltGame g) => g.Scene.Find("Tutorials/Tutorial Canvas/Pointer/Spot")!.GetComponent<UiRect>()!;
    static UiRect Gear(BuiltGame g) => g.Scene.Find("HUD/Top Band/Settings Button")!.GetComponent<UiRect>()!;
    static bool SettingsOpen(BuiltGame g) => g.Scene.Find("Settings/Settings Backdrop")!.ActiveSelf;
    static int Taken(BuiltGame g, int shelf) => g.Shelf(shelf).itemSelectionCount;

    /// <summary>A tap that must get through: the shelf has given its front object a moment later.</summary>
    static void AssertTaken(BuiltGame g, int shelf)
    {
        int before = Taken(g, shelf);
        g.TapFront(shelf);
        g.Seconds(0.2);
        Assert.Equal(before + 1, Taken(g, shelf));
    }

    /// <summary>A tap that the blockers must stop: on the given shelf's front, then on the settings button.</summary>
    static void AssertBlocked(BuiltGame g, int shelf)
    {
        int before = Taken(g, shelf);
        g.TapFront(shelf);
        g.Seconds(0.2);
        Assert.Equal(before, Taken(g, shelf));
        g.Tap(g.UiPoint(Gear(g)));
        g.Step();
        Assert.False(SettingsOpen(g));
    }

    /// <summary>The highlight covers where the player sees the target, and none of the other fronts.</summary>
    static void AssertHighlightOver(BuiltGame g, UiRect highlight, int target)
    {
        Assert.True(highlight.SceneObject.ActiveInHierarchy);
        Assert.True(g.Covers(highlight, g.FrontPoint(target)), $"the highlight is not over shelf {target}");
        for (int s = 0; s < g.Stage.shelves.Length; s++)
            if (s != target && !g.Shelf(s).isEmpty) Assert.False(g.Covers(highlight, g.FrontPoint(s)), $"the highlight also covers shelf {s}");
    }

    [Fact]
    public void The_introduction_lets_only_the_pair_it_points_at_be_tapped()
    {
        var g = Game("""{ "introduction": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Pairs((0, 1), (2, 3))), Shelf(0f, Pairs((1, 0), (3, 2))), Shelf(0.62f, Pairs((4, 5), (5, 4)))));
        Assert.Equal("Tap to select a Shoe Pair", Text(g).Text);
        AssertHighlightOver(g, Mask(g), 0);
        AssertBlocked(g, 2);
        AssertBlocked(g, 1);

        AssertTaken(g, 0);
        Assert.Equal("Select matching Matching pair", Text(g).Text);
        g.Seconds(0.8);
        AssertHighlightOver(g, Mask(g), 1);
        AssertBlocked(g, 2);
        AssertBlocked(g, 0);

        AssertTaken(g, 1);
        Assert.False(Mask(g).SceneObject.ActiveInHierarchy);
        g.Seconds(0.3);
        AssertTaken(g, 2);
    }

    // A quick player takes a pair while the camera still slides in, before the first step is up, or in the frame
    // it comes up (the camera arrives late in frame 12, after that frame's taps). Either way the steps move on, and the blockers never stay
    // up over a board they lock.
    [Theory]
    [InlineData(0, 6)]
    [InlineData(0, 12)]
    [InlineData(1, 6)]
    [InlineData(1, 12)]
    public void Pairs_taken_before_the_introduction_starts_move_it_on(int shelf, int tapFrame)
    {
        var content = new SmallContent("""{ "introduction": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Pairs((0, 1), (2, 3))), Shelf(0f, Pairs((1, 0), (3, 2))), Shelf(0.62f, Pairs((4, 5), (5, 4)))));
        owned.Add(content);
        var g = new BuiltGame(content.Load());
        owned.Add(g);
        while (g.Scene.FrameCount < tapFrame - 1) g.Step();
        Assert.False(Text(g).SceneObject.ActiveInHierarchy);
        g.TapFront(shelf);
        g.Seconds(1);

        if (shelf == 0)
        {
            Assert.Equal("Select matching Matching pair", Text(g).Text);
            AssertHighlightOver(g, Mask(g), 1);
            AssertBlocked(g, 2);
            AssertTaken(g, 1);
        }
        else AssertTaken(g, 0);
        Assert.False(Mask(g).SceneObject.ActiveInHierarchy);
        g.Seconds(0.3);
        AssertTaken(g, 2);
    }

    [Fact]
    public void The_locked_shelf_tutorial_lets_only_the_proceed_button_through_and_shows_no_stray_highlight()
    {
        var g = Game("""{ "lockedShelf": { "level": 1, "stage": 0, "shelfA": 1 } }""",
            Level(Shelf(-0.34f, Pairs((0, 1), (1, 0), (2, 3), (3, 2), (4, 5), (5, 4))),
                Shelf(0.34f, Pairs((6, 7), (7, 6)), "\"isLocked\": true, \"unlockScore\": 3, \"locker\": {}")));
        Assert.Equal("Match 3 pairs to unlock", Text(g).Text);
        // The spot round its pointer marks the locked shelf; the introduction's highlight stays down.
        Assert.False(Mask(g).SceneObject.ActiveInHierarchy);
        Assert.True(g.Covers(Spot(g), g.FrontPoint(1)));
        Assert.False(g.Covers(Spot(g), g.FrontPoint(0)));
        AssertBlocked(g, 0);

        g.TapButton("Proceed");
        Assert.False(Text(g).SceneObject.ActiveInHierarchy);
        AssertTaken(g, 0);
    }

    [Fact]
    public void The_bubble_covers_no_part_of_the_top_band_and_goes_with_the_text_while_its_panel_stays_open()
    {
        var g = Game("""{ "lockedShelf": { "level": 1, "stage": 0, "shelfA": 1 } }""",
            Level(Shelf(-0.34f, Pairs((0, 1), (1, 0), (2, 3), (3, 2), (4, 5), (5, 4))),
                Shelf(0.34f, Pairs((6, 7), (7, 6)), "\"isLocked\": true, \"unlockScore\": 3, \"locker\": {}")));
        var bubble = g.Registry.GetDialogueItem("tutorial")!;
        var words = g.Scene.Find("Dialogues/Tutorial Bubble Words")!.GetComponent<CanvasGroup>()!;
        var band = g.Scene.Find("HUD/Top Band")!.GetComponent<UiRect>()!.WorldRect(g.Scene.ScreenSize);
        var box = bubble.GetComponent<UiRect>()!.WorldRect(g.Scene.ScreenSize);
        Assert.True(box.Y + box.Height < band.Y, $"the bubble reaches {box.Y + box.Height}, the band starts at {band.Y}");
        Assert.True(bubble.isOpen);
        Assert.Equal(1f, words.Alpha);

        g.TapButton("Proceed");
        g.Seconds(0.3);
        // The tutorial keeps its panel open while the player plays on; with no text up, nothing of it shows.
        Assert.True(bubble.isOpen);
        Assert.Equal(0f, words.Alpha);
        Assert.Equal(0f, UiInput.GroupState(bubble.SceneObject).Alpha);
    }

    [Fact]
    public void The_locked_box_tutorial_lets_only_the_cutters_and_then_the_box_through()
    {
        var g = Game("""{ "lockedBox": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Entries(2, 2) + ", " + Pairs((0, 1))), Shelf(0f, """{ "spawnType": 1, "itemPairId": [1, 0] }"""),
                Shelf(0.62f, Pairs((4, 5), (5, 4)))));
        Assert.Equal("Collect 2 cutters to open sealed Boxes", Text(g).Text);
        AssertHighlightOver(g, Mask(g), 0);
        AssertBlocked(g, 2);

        var counter = g.Registry.boxCutterUIElement;
        AssertTaken(g, 0);
        g.Until(() => counter.count == 1, 2, "first cutter collected");
        g.Seconds(0.8);
        // The next cutter has slid into the spot the highlight marks.
        AssertHighlightOver(g, Mask(g), 0);
        AssertBlocked(g, 2);
        g.TapFront(0);
        g.Until(() => Text(g).Text == "", 2, "the second step");
        AssertHighlightOver(g, Mask(g), 1);
        AssertBlocked(g, 2);

        g.Until(() => !Mask(g).SceneObject.ActiveInHierarchy, 4, "the box open and the tutorial over");
        AssertTaken(g, 2);
    }

    [Fact]
    public void The_auto_player_taps_what_the_introduction_points_at()
    {
        var g = Game("""{ "introduction": { "level": 1, "stage": 0, "shelfA": 1, "shelfB": 0 } }""",
            Level(Shelf(-0.34f, Pairs((0, 1), (2, 3))), Shelf(0.34f, Pairs((1, 0), (3, 2)))));
        var player = new Solemate.Solving.AutoPlayer(g.Scene);
        double end = g.Scene.Time + 30;
        while (g.Registry.levelManager.currentLevel == 1 && g.Scene.Time < end)
        {
            player.BeforeFrame();
            g.Step();
        }
        Assert.Equal(2, g.Registry.levelManager.currentLevel);
    }
}
