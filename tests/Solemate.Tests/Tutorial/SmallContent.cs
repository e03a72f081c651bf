using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Content;
using Solemate.Tests.Support;

namespace Solemate.Tests.Tutorial;

/// <summary>
/// A content folder made of the shipped templates, panels and HUD with levels and tutorials of the test's own: entry 0
/// is a one-pair placeholder, the given levels follow as entries 1, 2 and so on.
/// </summary>
internal sealed class SmallContent : IDisposable
{
    readonly ContentLoaderTests.ContentCopy copy = new();

    public SmallContent(string tutorials, params string[] levels)
    {
        var path = Path.Combine(copy.Folder, ContentLoader.GameFile);
        var game = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var files = new JsonArray();
        var texts = new List<string> { Level("""{ "position": [0, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [0, 0] } ] }""") };
        texts.AddRange(levels);
        for (int i = 0; i < texts.Count; i++)
        {
            string name = $"levels/small-{i:000}.json";
            File.WriteAllText(Path.Combine(copy.Folder, name), texts[i]);
            files.Add(name);
        }
        game["levels"] = files;
        // Its own camera and tray, so the shipped scene's layout may change under it.
        game["camera"] = JsonNode.Parse("""{ "position": [0, 2.2, -4.2], "eulerAngles": [15, 0, 0], "fieldOfView": 45 }""");
        game["trays"] = JsonNode.Parse("""{ "four": { "position": [0, 0.12, -1.0], "slots": [ { "position": [-0.51, 0, 0] }, { "position": [-0.17, 0, 0] }, { "position": [0.17, 0, 0] }, { "position": [0.51, 0, 0] } ] } }""");
        game["tutorials"] = JsonNode.Parse(tutorials);
        game["startStage"] = 0;
        File.WriteAllText(path, game.ToJsonString());
    }

    public string Folder => copy.Folder;

    /// <summary>A one-stage level on the four-slot tray with the given shelves (JSON objects).</summary>
    public static string Level(params string[] shelves) =>
        $$"""{ "levelId": 1, "stages": [ { "tray": "four", "shelves": [ {{string.Join(", ", shelves)}} ] } ] }""";

    /// <summary>A shelf at x on the upper row with the given spawn entries, plus optional fields.</summary>
    public static string Shelf(float x, string spawn, string extra = "") =>
        $$"""{ "position": [{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 1.2, 0]{{(extra.Length > 0 ? ", " + extra : "")}}, "spawn": [ {{spawn}} ] }""";

    public static string Pairs(params (int a, int b)[] pairs) =>
        string.Join(", ", pairs.Select(p => $$"""{ "spawnType": 0, "itemPairId": [{{p.a}}, {{p.b}}] }"""));

    public static string Entries(int spawnType, int count) =>
        string.Join(", ", Enumerable.Repeat($$"""{ "spawnType": {{spawnType}}, "itemPairId": [2, 3] }""", count));

    public ContentSet Load() => ContentLoader.Load(Folder);

    public void Dispose() => copy.Dispose();
}

/// <summary>The game built from a content set by the real scene builder, stepped at a fixed frame and tapped at screen points.</summary>
internal sealed class BuiltGame : IDisposable
{
    public readonly TestWorld World = new();
    public readonly SceneHost Host;

    public BuiltGame(ContentSet content, Func<GameServices>? services = null)
    {
        ClearNotifications();
        Host = new SceneHost(new GameSceneFactory(content, services ?? (() => World.Services)).Build);
        Host.Load(0);
    }

    public Scene Scene => Host.Current;
    public GameRegistry Registry => GameRegistry.RegistryInstance;
    public ItemMatchLevel Stage => Registry.levelManager.GetCurrentLevel();
    public ItemShelf Shelf(int i) => Stage.shelves[i];

    /// <summary>Runs after every frame, as a host's own per-frame work does.</summary>
    public Action? AfterStep { get; set; }

    public void Step()
    {
        Host.Step(TestWorld.Frame);
        AfterStep?.Invoke();
    }

    public void Seconds(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Step();
    }

    public void Until(Func<bool> done, double limit, string what)
    {
        double end = Scene.Time + limit;
        while (!done())
        {
            if (Scene.Time > end) throw new Xunit.Sdk.XunitException($"{what}: not within {limit} s");
            Step();
        }
    }

    public SceneObject Front(int shelf)
    {
        var s = Shelf(shelf);
        return s.dynamicObjects[s.itemSelectionCount].object_;
    }

    /// <summary>Where the player sees the front object of a shelf, in play-area pixels.</summary>
    public Vector2 FrontPoint(int shelf)
    {
        var front = Front(shelf);
        var collider = front.GetComponent<BoxCollider>()!;
        return Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize);
    }

    /// <summary>The middle of a user-interface rectangle, in play-area pixels.</summary>
    public Vector2 UiPoint(UiRect rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        var r = rect.WorldRect(Scene.ScreenSize);
        float s = canvas.ScaleFor(Scene.ScreenSize);
        return new Vector2(r.Center.X * s, Scene.ScreenSize.Y - r.Center.Y * s);
    }

    /// <summary>True when the play-area point lies inside the rectangle as it is laid out now.</summary>
    public bool Covers(UiRect rect, Vector2 screenPoint)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        return rect.WorldRect(Scene.ScreenSize).Contains(canvas.ScreenToCanvas(screenPoint, Scene.ScreenSize));
    }

    public void Tap(Vector2 screenPoint)
    {
        Scene.QueueTap(screenPoint);
        Step();
    }

    public void TapFront(int shelf) => Tap(FrontPoint(shelf));

    public void TapButton(string name) => Tap(UiPoint(Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == name && b.IsActiveAndEnabled).GetComponent<UiRect>()!));

    public void Dispose()
    {
        Host.Shutdown();
        ClearNotifications();
    }

    static void ClearNotifications()
    {
        Shelves.ShelfFixture.ClearBoxNotifications();
        Solemate.Hud.MatchesCountUIElement.onCountMatch.Clear();
        LockerItem.OnUnlockCount.Clear();
        LockerItem.OnReachedUnlockCount.Clear();
    }
}
