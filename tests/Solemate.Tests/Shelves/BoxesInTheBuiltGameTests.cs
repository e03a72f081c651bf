/*
 * Plays cutters and locked boxes in a complete game instead of a fixture. The constructor swaps
 * one level into the loaded content and starts the game on it, and the short members below forward
 * to that running game. One test taps the level through to its end, waiting after a tap for the
 * result that the next steps rely on. The other taps nothing and checks the references and
 * starting states that the scene builder has set up.
 */
using Solemate.Solving;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tests.Content;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shelves;

/// <summary>
/// Cutters, a sealed box and a mystery box made by the real scene builder from a copy of the shipped content whose
/// level 1 is replaced, and played through taps at screen points.
/// </summary>
[Collection("Statics")]
public sealed class BoxesInTheBuiltGameTests : IDisposable
{
    // Level 1: cutters and a partner pair on the left, a sealed box in the middle, a pair and a mystery box on the right.
    const string Level = """
    {
      "levelId": 1,
      "stages": [{
        "tray": "four",
        "shelves": [
          { "position": [-0.62, 1.2, 0], "spawn": [ { "spawnType": 2 }, { "spawnType": 2 }, { "spawnType": 0, "itemPairId": [1, 0] } ] },
          { "position": [0, 1.2, 0], "spawn": [ { "spawnType": 1, "itemPairId": [0, 1] } ] },
          { "position": [0.62, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [4, 5] }, { "spawnType": 3, "itemPairId": [5, 4] } ] }
        ]
      }]
    }
    """;

    readonly BuiltGame game;

    public BoxesInTheBuiltGameTests()
    {
        var shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);
        // The list is copied, so the loaded one keeps its own entry. The index equals the level
        // number here, and the other entries stay as shipped, including level 2, which the game
        // moves on to at the end.
        var levels = new List<LevelContent>(shipped.Levels) { [1] = ContentJson.Parse<LevelContent>(Level, "level-001.json") };
        // BuiltGame starts at level 1 by default and runs the first frame itself, so the stage is
        // already in play when a test body begins.
        game = new BuiltGame(new ContentSet
        {
            Folder = shipped.Folder, Game = ContentLoaderTests.ShippedGameWithoutIntroduction(), Levels = levels, Templates = shipped.Templates, Dialogues = shipped.Dialogues, Hud = shipped.Hud,
        });
    }

    public void Dispose() => game.Dispose();

    GameRegistry Registry => game.Registry;
    ItemMatchLevel Stage => game.Stage;
    ItemShelf Shelf(int i) => game.Shelf(i);
    void Until(Func<bool> done, double limit, string what) => game.Until(done, limit, what);
    void TapFront(int shelf) => game.TapFront(shelf);
    /// <summary>
    /// Asks for an empty pair list as well as rest, so a pair left unmatched in the tray runs into
    /// the 5 s limit instead of passing.
    /// </summary>
    void TrayAtRest() => Until(() => AutoPlayer.AtRest(Stage.matchManager) && Stage.matchManager.itemPairRefrences.Count == 0, 5, "tray cleared");

    [Fact]
    public void Cutters_open_the_sealed_box_a_slide_opens_the_mystery_box_and_the_released_pairs_finish_the_level()
    {
        var counter = Registry.boxCutterUIElement;
        // A row with a cutter entry shows the counter as it is built.
        Assert.Equal(1f, counter.canvasGroup.Alpha);
        // The box component sits on the first child of the shelf object. Both boxes are fetched
        // now because opening changes the shelf's records and the stage's list.
        var sealedBox = Shelf(1).dynamicObjects[0].object_.GetChild(0).GetComponent<LockedItemBox>()!;
        var mystery = Shelf(2).dynamicObjects[1].object_.GetChild(0).GetComponent<LockedItemBox>()!;
        // Only the box that needs cutters is listed by the stage; the mystery box is not.
        Assert.Same(sealedBox, Assert.Single(Stage.lockedItemBoxes));
        Assert.Equal("0/2", sealedBox.textMesh!.Text);
        Assert.True(sealedBox.textMesh.SceneObject.ActiveInHierarchy);
        int boxOpened = 0;
        sealedBox.onBoxOpen.AddListener(() => boxOpened++);

        // The pair in front of the mystery box goes; the slide shows the box, which opens 0.4 s later.
        TapFront(2);
        Until(() => !mystery.box.ActiveSelf, 1.2, "mystery box open");
        // Opening turns the shelf's record from a box into a plain pair, which can then be tapped
        // like any other.
        Assert.Equal(SpawnType.ItemPair, Shelf(2).spawnableShelfItems[1].spawnType);
        TapFront(2);
        Until(() => Shelf(2).isEmpty, 1, "right shelf empty");
        // The pair 4, 5 and the released pair 5, 4 are partners, so together they leave the tray
        // empty.
        TrayAtRest();

        TapFront(0);
        Until(() => counter.count == 1, 1, "first cutter counted");
        Assert.Equal("1", counter.text.Text);
        // The box label follows the counter: one of the two required cutters has been collected.
        Assert.Equal("1/2", sealedBox.textMesh.Text);
        TapFront(0);
        Until(() => boxOpened == 1, 2, "sealed box open");
        // The second cutter reaches the required two and the box opens by itself. Opening spends
        // both, so the counter reads 0 and not 2.
        Assert.Equal(0, counter.count);
        Assert.Equal("0", counter.text.Text);
        Assert.Empty(Stage.lockedItemBoxes);
        // The released pair takes its place in the shelf's record, and its name carries the ids 0
        // and 1 from the level text.
        var released = Shelf(1).dynamicObjects[0].itemPair!;
        Assert.Equal("Pair 0_1", released.SceneObject.Name);

        // With both cutters gone, the pair 1, 0 is at the front of the left shelf. It is the
        // partner of the released 0, 1, so these two taps clear the last pairs.
        TapFront(0);
        TapFront(1);
        Until(() => Registry.gameDataBase.gameData.currentLevel == 2, 8, "level 1 finished");
        Assert.Contains("Event Game Finished - (True, 0, Level_1)", game.World.Log.Plain);
        Assert.Contains("Index - 1", game.World.Log.Plain);
        Assert.Contains("Index - 0", game.World.Log.Plain);
        // Checked again at the end, so that a second opening during the rest of the level would be
        // noticed.
        Assert.Equal(1, boxOpened);
    }

    [Fact]
    public void The_builder_gives_boxes_cutters_and_the_counter_what_they_read()
    {
        game.Wait(0.6);
        var counter = Registry.boxCutterUIElement;
        Assert.NotNull(counter.text);
        var icon = counter.SceneObject.GetComponentsInChildren<Image>().Single();
        Assert.Equal("icon-cutter", icon.Sprite!.Name);

        var cutterObject = Shelf(0).dynamicObjects[0].object_;
        var cutter = cutterObject.GetChild(0).GetComponent<BoxCutter>()!;
        Assert.Same(cutter.SceneObject, cutter.cutter.Parent);
        Assert.NotNull(cutter.collectionFx);
        Assert.True(cutter.spinFx!.IsPlaying);
        // One handler only, so that a tap selects the cutter once.
        Assert.Equal(1, cutterObject.GetComponent<GenericItemShelfObject>()!.onObjectSelected.Count);

        var sealedBox = Shelf(1).dynamicObjects[0].object_.GetChild(0).GetComponent<LockedItemBox>()!;
        Assert.Equal(2, sealedBox.requiredToUnlock);
        Assert.All(new object?[] { sealedBox.textMesh, sealedBox.openBoxFx, sealedBox.cutter, sealedBox.box, sealedBox.itemPair }, Assert.NotNull);
        // The box's own cutter is scaled to nothing while the box is sealed.
        Assert.Equal(System.Numerics.Vector3.Zero, sealedBox.cutter.LocalScale);
        // The pair in a sealed box is active, but its collider is off so that it cannot be tapped.
        // The pair in a mystery box, checked below, is inactive as a whole.
        Assert.True(sealedBox.itemPair.SceneObject.ActiveSelf);
        Assert.False(sealedBox.itemPair.activeColorEnabled);
        Assert.False(sealedBox.itemPair.GetComponent<BoxCollider>()!.Enabled);

        var mystery = Shelf(2).dynamicObjects[1].object_.GetChild(0).GetComponent<LockedItemBox>()!;
        // A mystery box has no label because it opens without counting cutters.
        Assert.Null(mystery.textMesh);
        Assert.All(new object?[] { mystery.openBoxFx, mystery.box, mystery.itemPair }, Assert.NotNull);
        Assert.False(mystery.itemPair.SceneObject.ActiveSelf);
        Assert.NotNull(mystery.itemPair.GetComponent<PointerDownEventHandler>());
        // Hidden where a shelf pair of the same shelf object would stand.
        var plain = Shelf(2).dynamicObjects[0].itemPair!.SceneObject;
        // Offsets from each one's own shelf object are compared, since the two shelf objects stand
        // at different places in the row.
        Assert.True(System.Numerics.Vector3.Distance(
            plain.Position - plain.Parent!.Position,
            mystery.itemPair.SceneObject.Position - mystery.SceneObject.Parent!.Position) < 1e-4f);
    }
}
