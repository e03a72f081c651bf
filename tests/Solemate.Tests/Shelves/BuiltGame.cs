using Solemate.Solving;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tests.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shelves;

/// <summary>
/// The game scene as the real builder makes it from a content set, started at a chosen level and played through
/// taps at the screen points where the player sees the shelves' fronts.
/// </summary>
sealed class BuiltGame : IDisposable
{
    public readonly TestWorld World = new();
    readonly SceneHost host;

    public BuiltGame(ContentSet content, int level = 1)
    {
        ShelfFixture.ClearBoxNotifications();
        Assert.Empty(ContentLoader.Check(content));
        LevelRig.SaveLevel(World.Store, level);
        host = new SceneHost(new GameSceneFactory(content, () => World.Services).Build);
        host.Load(0);
        // The first frame starts the saved level.
        Step();
    }

    public void Dispose()
    {
        host.Shutdown();
        ShelfFixture.ClearBoxNotifications();
    }

    public Scene Scene => host.Current;
    public GameRegistry Registry => GameRegistry.RegistryInstance;
    public ItemMatchLevel Stage => Registry.levelManager.GetCurrentLevel();
    public ItemShelf Shelf(int i) => Stage.shelves[i];
    public MatchManager Tray => Stage.matchManager;
    public int SavedLevel => Registry.gameDataBase.gameData.currentLevel;

    public void Step() => host.Step(TestWorld.Frame);

    public void Until(Func<bool> done, double limit, string what)
    {
        double end = Scene.Time + limit;
        while (!done())
        {
            if (Scene.Time > end) throw new Xunit.Sdk.XunitException($"{what}: not within {limit} s");
            Step();
        }
    }

    public void Wait(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Step();
    }

    /// <summary>The object the shelf has armed for taps: active, shown, its collider on.</summary>
    public static SceneObject? ArmedFront(ItemShelf shelf)
    {
        var spawn = shelf.spawnPositionTransform;
        for (int i = 0; i < spawn.ChildCount; i++)
        {
            var o = spawn.GetChild(i);
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.GetComponent<BoxCollider>() is { Enabled: true }) return o;
        }
        return null;
    }

    static bool Takeable(SceneObject o) =>
        o.LocalScale.X > 0.15f && o.ChildCount > 0 && (o.GetChild(0).GetComponent<ItemPair>() != null || o.GetChild(0).GetComponent<BoxCutter>() != null);

    /// <summary>
    /// Waits until the shelf's armed front holds a pair or a cutter (a box in front must open first), taps it where
    /// the player sees it, and returns the item tapped: the pair or the cutter on the shelf object's first child.
    /// </summary>
    public SceneObject TapFront(int shelf, double limit = 3)
    {
        var s = Shelf(shelf);
        SceneObject? front = null;
        Until(() => (front = ArmedFront(s)) != null && Takeable(front), limit, $"a pair or cutter armed at the front of shelf {shelf}");
        var collider = front!.GetComponent<BoxCollider>()!;
        var item = front.GetChild(0);
        Scene.QueueTap(Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize));
        Step();
        return item;
    }

    /// <summary>
    /// Taps the fronts of the shelves named in <paramref name="taps"/> ("0 2 1", "|" waits for the next stage), each
    /// once the last one has played out: a pair tapped must be the one that reaches the tray, a cutter must be
    /// counted, the tray must come to rest, and every shelf's row must stay in order.
    /// </summary>
    public void Play(string taps)
    {
        foreach (var word in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                var done = Stage;
                Until(() => Stage != done && Stage.SceneObject.ActiveInHierarchy, 4, "the next stage");
                // The stage's message stands over the shelves until it closes by itself.
                var message = Registry.genericDialogues.Single(d => d.dialogueId == "completeSublevel");
                Until(() => message.isOpen, 1, "the stage message shown");
                Until(() => !message.isOpen, 4, "the stage message closed");
                continue;
            }
            int shelf = int.Parse(word, System.Globalization.CultureInfo.InvariantCulture);
            var item = TapFront(shelf);
            if (item.GetComponent<ItemPair>() is ItemPair pair)
                Until(() => pair.slot != null || !pair.Alive(), 1, $"the pair tapped on shelf {shelf} ({pair.SceneObject.Name}) in the tray");
            else
                Until(() => item.IsDestroyed, 1, $"the cutter tapped on shelf {shelf} collected");
            Settle();
            foreach (var s in Stage.shelves) AssertRowInOrder(s);
        }
    }

    /// <summary>Until the tray has stayed at rest for a few frames (a swap starts a frame after a landing).</summary>
    public void Settle()
    {
        int quiet = 0;
        Until(() => (quiet = AutoPlayer.AtRest(Tray) ? quiet + 1 : 0) >= 4, 5, "the tray at rest");
    }

    /// <summary>The shelf objects still in play stand in sibling order as their records do.</summary>
    public static void AssertRowInOrder(ItemShelf shelf)
    {
        var records = shelf.dynamicObjects.Where(r => r.object_.ActiveInHierarchy).Select(r => r.object_).ToList();
        var spawn = shelf.spawnPositionTransform;
        var children = Enumerable.Range(0, spawn.ChildCount).Select(spawn.GetChild).Where(o => o.ActiveInHierarchy && !o.IsDestroyed).ToList();
        Assert.Equal(records, children);
    }
}
