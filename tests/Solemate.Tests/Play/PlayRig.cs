using System.Numerics;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Content;
using Solemate.Tests.Support;

namespace Solemate.Tests.Play;

/// <summary>
/// The game built by the real scene builder from the shipped content, with level 1 optionally replaced by a small
/// fixture, played through taps at the screen points where the camera shows a shelf's front object. Every frame it
/// steps is checked with <see cref="BoardInvariants"/>.
/// </summary>
sealed class PlayRig : IDisposable
{
    public readonly TestWorld World = new();
    readonly SceneHost host;

    public PlayRig(string? level1 = null)
    {
        var shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);
        var levels = new List<LevelContent>(shipped.Levels);
        if (level1 != null) levels[1] = ContentJson.Parse<LevelContent>(level1, "level-001.json");
        var content = new ContentSet
        {
            Folder = shipped.Folder, Game = shipped.Game, Levels = levels, Templates = shipped.Templates, Dialogues = shipped.Dialogues, Hud = shipped.Hud,
        };
        Assert.Empty(ContentLoader.Check(content));
        host = new SceneHost(new GameSceneFactory(content, () => World.Services).Build);
        host.Load(0);
        // The first frame starts the saved level.
        Frames(1);
    }

    public void Dispose() => host.Shutdown();

    public Scene Scene => host.Current;
    public static GameRegistry Registry => GameRegistry.RegistryInstance;
    public ItemMatchLevel Stage => Registry.levelManager.GetCurrentLevel();
    public MatchManager Tray => Stage.matchManager;
    public ItemShelf Shelf(int i) => Stage.shelves[i];

    /// <summary>Steps frames, checking the board after each.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step(TestWorld.Frame);
            BoardInvariants.Check(Scene);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / TestWorld.Frame - 1e-6));

    public void Until(Func<bool> done, double limit, string what)
    {
        double end = Scene.Time + limit;
        while (!done())
        {
            if (Scene.Time > end) throw new Xunit.Sdk.XunitException($"{what}: not within {limit} s");
            Frames(1);
        }
    }

    /// <summary>Waits until the front object of every listed shelf takes taps.</summary>
    public void UntilArmed(params int[] shelves)
    {
        foreach (int s in shelves)
        {
            Until(() => Front(Shelf(s)) is SceneObject o && o.GetComponent<BoxCollider>()!.Enabled && o.LocalScale.X > 0.15f, 3, $"front of shelf {s} armed");
        }
    }

    /// <summary>Queues a tap where the player sees the shelf's front object; it is delivered in the next frame.</summary>
    public void Tap(int shelf)
    {
        var front = Front(Shelf(shelf)) ?? throw new Xunit.Sdk.XunitException($"shelf {shelf} has no front object");
        var collider = front.GetComponent<BoxCollider>()!;
        Scene.QueueTap(Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize));
    }

    /// <summary>Waits until the tray is at rest and every pair in it stands on its slot (none still on its way).</summary>
    public void UntilAtRest(double limit = 5) => Until(() => AutoPlayer.AtRest(Tray) && OnTheirSlots(), limit, "tray at rest");

    bool OnTheirSlots()
    {
        foreach (var slot in Tray.itemPairSlots)
            if (slot.itemPair.Alive() && Vector3.Distance(slot.itemPair!.SceneObject.Position, slot.SceneObject.Position) > 1e-4f) return false;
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
