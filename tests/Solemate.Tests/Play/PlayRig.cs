using System.Numerics;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Support;
using Solemate.Tests.Tutorial;

namespace Solemate.Tests.Play;

/// <summary>
/// The game built by the real scene builder, by default from a small content folder (the shipped templates, panels and
/// HUD, its own camera and tray) whose level 1 is the given one, and played through taps at the screen points where
/// the camera shows a shelf's front object. Every frame it steps is checked with <see cref="BoardInvariants"/>.
/// </summary>
sealed class PlayRig : IDisposable
{
    /// <summary>The shipped level 1 as it stands: left (5,0) then (8,3), right (8,3) then (0,5).</summary>
    public const string Level1 = """
        { "levelId": 1, "stages": [ { "tray": "four", "shelves": [
          { "position": [-0.34, 1.2, 0], "objectDisplayCount": 2, "spacing": 0.3, "spawn": [ { "spawnType": 0, "itemPairId": [5, 0] }, { "spawnType": 0, "itemPairId": [8, 3] } ] },
          { "position": [0.34, 1.2, 0], "objectDisplayCount": 2, "spacing": 0.3, "spawn": [ { "spawnType": 0, "itemPairId": [8, 3] }, { "spawnType": 0, "itemPairId": [0, 5] } ] }
        ] } ] }
        """;

    readonly SmallContent? content;
    readonly BuiltGame game;

    public PlayRig(string level1) : this(new SmallContent("{}", level1)) { }

    PlayRig(SmallContent content) : this(content.Load()) => this.content = content;

    /// <summary>Any content set, the shipped one or a fixture folder.</summary>
    public PlayRig(ContentSet set)
    {
        Assert.Empty(ContentLoader.Check(set));
        game = new BuiltGame(set) { AfterStep = () => BoardInvariants.Check(Scene) };
        // The first frame starts the saved level.
        Frames(1);
    }

    public void Dispose()
    {
        game.Dispose();
        content?.Dispose();
    }

    public TestWorld World => game.World;
    public Scene Scene => game.Scene;
    public static GameRegistry Registry => GameRegistry.RegistryInstance;
    public ItemMatchLevel Stage => game.Stage;
    public MatchManager Tray => Stage.matchManager;
    public ItemShelf Shelf(int i) => game.Shelf(i);

    /// <summary>Steps frames, checking the board after each.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) game.Step();
    }

    public void Seconds(double seconds) => game.Seconds(seconds);

    public void Until(Func<bool> done, double limit, string what) => game.Until(done, limit, what);

    /// <summary>Waits until the front object of every listed shelf takes taps.</summary>
    public void UntilArmed(params int[] shelves)
    {
        foreach (int s in shelves)
            Until(() => Front(Shelf(s)) is SceneObject o && o.GetComponent<BoxCollider>()!.Enabled && o.LocalScale.X > 0.15f, 3, $"front of shelf {s} armed");
    }

    /// <summary>Queues a tap where the player sees the shelf's front object; it is delivered in the next frame.</summary>
    public void Tap(int shelf)
    {
        if (Front(Shelf(shelf)) == null) throw new Xunit.Sdk.XunitException($"shelf {shelf} has no front object");
        Scene.QueueTap(Point(shelf));
    }

    /// <summary>The screen point where the player sees the shelf's front object.</summary>
    public Vector2 Point(int shelf) => game.FrontPoint(shelf);

    /// <summary>
    /// Waits until nothing in the tray moves: no flag set, every selected pair in its slot and standing on it (none
    /// still on its way), the occupied slots a run from the front.
    /// </summary>
    public void UntilAtRest(double limit = 5) => Until(AtRest, limit, "tray at rest");

    bool AtRest()
    {
        var tray = Tray;
        if (tray.isMatching || tray.isPositioningPair || tray.isBoxing || tray.isMakingSpace) return false;
        foreach (var pair in tray.itemPairRefrences)
            if (!pair.Alive() || pair.slot == null || pair.slot.itemPair != pair) return false;
        bool gap = false;
        foreach (var slot in tray.itemPairSlots)
        {
            var pair = slot.itemPair;
            if (!pair.Alive()) { gap = true; continue; }
            if (gap || Vector3.Distance(pair!.SceneObject.Position, slot.SceneObject.Position) > 1e-4f) return false;
        }
        return true;
    }

    static SceneObject? Front(ItemShelf shelf) =>
        shelf.isEmpty || shelf.itemSelectionCount >= shelf.dynamicObjects.Count ? null : shelf.dynamicObjects[shelf.itemSelectionCount].object_;

    /// <summary>The tray written "a,b" per slot (models of shoe 0 and shoe 1), "-" for an empty slot.</summary>
    public string TrayText()
    {
        var parts = new List<string>();
        foreach (var slot in Tray.itemPairSlots)
            parts.Add(slot.itemPair.Alive() ? $"{slot.itemPair!.items[0].itemMeshIndex},{slot.itemPair.items[1].itemMeshIndex}" : "-");
        return string.Join(' ', parts);
    }
}
