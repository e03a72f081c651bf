using System.Numerics;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Content;
using Solemate.Tests.Shelves;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>
/// A copy of the shipped content cut down to three short levels and a Skip control in the settings panel, built by the
/// real scene builder and played through taps at screen points. Level 1 has one stage and level 2 three, each of two
/// pairs that one swap sorts; level 3, the last, has two stages of four shelves whose front pairs share no model, so
/// the first four taps, one per shelf, fill the tray without a swap (the mirrored pair behind each keeps every model
/// even).
/// </summary>
sealed class LevelFlowFixture : IDisposable
{
    const string TwoPairs = """
        { "position": [0, 0, 0], "tray": "four", "shelves": [
            { "position": [-0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [0, 1] } ] },
            { "position": [0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [1, 0] } ] } ] }
        """;

    const string FourStrangers = """
        { "position": [0, 0, 0], "tray": "four", "shelves": [
            { "position": [-0.34, 1.54, 0], "spawn": [ { "spawnType": 0, "itemPairId": [0, 1] }, { "spawnType": 0, "itemPairId": [1, 0] } ] },
            { "position": [0.34, 1.54, 0], "spawn": [ { "spawnType": 0, "itemPairId": [2, 3] }, { "spawnType": 0, "itemPairId": [3, 2] } ] },
            { "position": [-0.34, 0.92, 0], "spawn": [ { "spawnType": 0, "itemPairId": [4, 5] }, { "spawnType": 0, "itemPairId": [5, 4] } ] },
            { "position": [0.34, 0.92, 0], "spawn": [ { "spawnType": 0, "itemPairId": [6, 7] }, { "spawnType": 0, "itemPairId": [7, 6] } ] } ] }
        """;

    public const int LastLevel = 3;

    static string Level(int id, params string[] stages) => $$"""{ "levelId": {{id}}, "stages": [ {{string.Join(", ", stages)}} ] }""";

    /// <summary>Writes the fixture's content folder into <paramref name="copy"/>.</summary>
    public static void Write(ContentLoaderTests.ContentCopy copy)
    {
        File.WriteAllText(Path.Combine(copy.Folder, "levels", "flow-1.json"), Level(1, TwoPairs));
        File.WriteAllText(Path.Combine(copy.Folder, "levels", "flow-2.json"), Level(2, TwoPairs, TwoPairs, TwoPairs));
        File.WriteAllText(Path.Combine(copy.Folder, "levels", "flow-3.json"), Level(3, FourStrangers, FourStrangers));
        copy.Edit("game.json", @"re:""levels"": \[[^\]]*\]",
            @"""levels"": [ ""levels/level-000.json"", ""levels/flow-1.json"", ""levels/flow-2.json"", ""levels/flow-3.json"" ]");
        copy.Edit("game.json", @"re:""tutorials"": \{(?:[^{}]|\{[^{}]*\})*\}", @"""tutorials"": {}");
        // Low in the settings panel, where no message panel covers it.
        copy.Edit("hud.json", "\"settings\": [", "\"settings\": [ { \"label\": \"Skip\", \"action\": \"skip\", \"position\": [0, -255], \"size\": [240, 58] },");
    }

    readonly ContentLoaderTests.ContentCopy copy = new();

    public LevelFlowFixture(int savedLevel = 1)
    {
        ShelfFixture.ClearBoxNotifications();
        Write(copy);
        Content = ContentLoader.Load(copy.Folder);
        if (savedLevel != 1) LevelRig.SaveLevel(World.Store, savedLevel);
        Host = new SceneHost(new GameSceneFactory(Content, () => World.Services).Build);
        Host.Load(0);
        Host.Step(TestWorld.Frame);
    }

    public void Dispose()
    {
        Host.Shutdown();
        copy.Dispose();
        ShelfFixture.ClearBoxNotifications();
        MatchesCountUIElement.onCountMatch.Clear();
    }

    public string Folder => copy.Folder;
    public ContentSet Content { get; }
    public TestWorld World { get; } = new();
    public SceneHost Host { get; }
    public Scene Scene => Host.Current;
    public GameRegistry Registry => GameRegistry.RegistryInstance;
    public LevelManager Manager => Registry.levelManager;
    public ItemMatchLevel Stage => Manager.GetCurrentLevel();
    public int SavedLevel => Registry.gameDataBase.gameData.currentLevel;
    public int SuccessSounds => World.Audio.OneShots.Count(p => p.ClipId == SoundIds.Success);
    public int FailLines => World.Log.Plain.Count(l => l.StartsWith("Event Game Fail - ", StringComparison.Ordinal));
    public int FinishedLines => World.Log.Plain.Count(l => l.StartsWith("Event Game Finished - ", StringComparison.Ordinal));

    public void Wait(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Host.Step(TestWorld.Frame);
    }

    public void Until(Func<bool> done, double limit, string what)
    {
        double end = Scene.Time + limit;
        while (!done())
        {
            if (Scene.Time > end) throw new Xunit.Sdk.XunitException($"{what}: not within {limit} s");
            Host.Step(TestWorld.Frame);
        }
    }

    /// <summary>Queues a tap where the player sees the front object of shelf <paramref name="shelf"/>, once it is armed; steps no frame.</summary>
    public void QueueTapFront(int shelf)
    {
        var s = Stage.shelves[shelf];
        var front = s.dynamicObjects[s.itemSelectionCount].object_;
        var collider = front.GetComponent<BoxCollider>()!;
        Until(() => collider.Enabled && front.LocalScale.X > 0.15f, 2, $"front of shelf {shelf} armed");
        Scene.QueueTap(Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize));
    }

    /// <summary>Taps the middle of the button named <paramref name="name"/> where it shows on screen, and steps one frame.</summary>
    public void TapButton(string name)
    {
        var button = Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == name);
        var rect = button.GetComponent<UiRect>()!.WorldRect(Scene.ScreenSize);
        float scale = button.SceneObject.GetComponentInParent<Canvas>()!.ScaleFor(Scene.ScreenSize);
        Scene.QueueTap(new Vector2(rect.Center.X * scale, Scene.ScreenSize.Y - rect.Center.Y * scale));
        Host.Step(TestWorld.Frame);
    }

    /// <summary>Opens the settings panel unless it is open, then taps its Skip control.</summary>
    public void Skip()
    {
        if (!Scene.FindComponents<Button>().Any(b => b.SceneObject.Name == "Skip")) TapButton("Settings Button");
        TapButton("Skip");
    }

    /// <summary>Sorts a stage of two pairs with two taps and waits for its completion.</summary>
    public void ClearTwoPairs()
    {
        var stage = Stage;
        QueueTapFront(0);
        Host.Step(TestWorld.Frame);
        QueueTapFront(1);
        Until(() => stage.levelCompleted, 4, "stage cleared");
    }

    /// <summary>Per stage indicator: '-' hidden, 'o' shown and empty, '#' shown and filled.</summary>
    public string Indicators() => string.Concat(Registry.levelUIElement.levelIndicators.Select(i =>
        !i.indicator.ActiveInHierarchy ? '-' : i.forgroundImage.SceneObject.ActiveInHierarchy && i.forgroundImage.Enabled ? '#' : 'o'));
}
