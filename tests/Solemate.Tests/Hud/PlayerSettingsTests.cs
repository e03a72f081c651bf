/*
 * Drives a built game through its settings panel, then checks the switches in the live managers,
 * on the drawn toggles and in the JSON kept by the key-value store. SwitchAllOff makes the change
 * and AssertAllOff reads it back once the scene or the whole game has started again. xUnit creates
 * a new instance per test, so each test has its own content, released in Dispose. The Statics
 * collection keeps these tests from running in parallel with others of that collection.
 */
using Solemate.Content;
using Solemate.Desktop;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Platform;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Hud;

/// <summary>The sound, music and haptics switches keep their state across restarts, retries and runs.</summary>
[Collection("Statics")]
public sealed class PlayerSettingsTests : IDisposable
{
    // The first two pairs of each shelf share no model: tapping them fills the tray and fails. Their mirrors behind
    // keep every model's count even.
    readonly SmallContent content = new("{}", Level(
        Shelf(-0.85f, Pairs((0, 1), (2, 3), (1, 0), (3, 2))),
        Shelf(0f, Pairs((4, 5), (6, 7), (5, 4), (7, 6)))));

    public void Dispose() => content.Dispose();

    static void TapGear(BuiltGame game) => game.Tap(game.UiPoint(game.Scene.Find("HUD/Top Band/Settings Button")!.GetComponent<UiRect>()!));

    /// <summary>
    /// Each tap flips its switch, so this turns everything off only when all three start on. The
    /// panel is left open.
    /// </summary>
    static void SwitchAllOff(BuiltGame game)
    {
        TapGear(game);
        game.TapButton("Sound");
        game.TapButton("Music");
        game.TapButton("Haptics");
    }

    /// <summary>
    /// Compares the manager's flags with the audio sources' own Mute, since a flag restored without
    /// its source would leave the sound audible. It opens the panel itself and closes it at the
    /// end, so call it with the panel closed.
    /// </summary>
    static void AssertAllOff(BuiltGame game, string when)
    {
        var sound = game.Registry.soundManager;
        Assert.True(sound.sfxMuted && sound.sfxAudioSource.Mute, $"effects muted {when}");
        Assert.True(sound.musicMuted && sound.musicAudioSource.Mute, $"music muted {when}");
        Assert.False(game.Registry.canVibrate, $"haptics off {when}");
        TapGear(game);
        var switches = game.Scene.FindComponents<ToggleSwitch>(includeInactive: true);
        Assert.Equal(3, switches.Count);
        Assert.All(switches, s => Assert.False(s.IsOn, $"{s.SceneObject.Parent!.Name} drawn off {when}"));
        // A switch says it, not a word: the rows read just "Sound", "Music", "Haptics".
        Assert.All(switches, s => Assert.Equal(s.SceneObject.Parent!.Name, s.SceneObject.Parent!.GetComponentsInChildren<TextLabel>().Single().Text));
        game.TapButton("Close");
    }

    [Fact]
    public void Switches_turned_off_stay_off_after_a_restart_and_a_retry_and_the_record_keeps_its_form()
    {
        using var game = new BuiltGame(content.Load());
        game.Seconds(1.2);
        SwitchAllOff(game);

        game.TapButton("Restart");
        game.Seconds(1.2);
        AssertAllOff(game, "after a restart");

        // The taps alternate between shelves 0, 1, 0, 1 and take (0,1), (4,5), (2,3), (6,7): eight
        // different models, so nothing matches and the tray fills.
        for (int i = 0; i < 4; i++)
        {
            int shelf = i % 2;
            // The next front pair takes a tap only once its collider is enabled, so the loop waits
            // for that instead of a fixed time.
            game.Until(() => game.Front(shelf).GetComponent<BoxCollider>()!.Enabled, 2, $"front of shelf {shelf} armed");
            game.TapFront(shelf);
            game.Seconds(0.3);
        }
        var fail = game.Registry.GetDialogueItem("fail")!;
        game.Until(() => fail.isOpen && fail.dialogue.Alpha >= 0.999f, 3, "the fail panel");
        game.TapButton("Retry");
        game.Seconds(1.2);
        AssertAllOff(game, "after a retry");

        // The progress record is as it always was; the switches live under their own key.
        Assert.True(GameDataJson.TryRead(game.World.Store.GetString(GameDataBase.saveGameDataKey, ""), out _));
        Assert.DoesNotContain("sound", game.World.Store.GetString(GameDataBase.saveGameDataKey, ""));
        // The whole string is compared, so the names, their order and the spacing of the stored
        // form are all fixed here.
        Assert.Equal("""{"sound":false,"music":false,"haptics":false}""", game.World.Store.GetString(PlayerSettings.settingsKey, ""));
    }

    [Fact]
    public void Switches_survive_a_relaunch_on_one_data_folder_and_a_switch_turned_back_on_stays_on()
    {
        using var data = new TempFolder();
        var set = content.Load();
        // Each call opens a new store on the same path, so the file is the only thing that carries
        // the switches from one launch to the next.
        BuiltGame Launch()
        {
            // A run of the program: its own store read from the data folder's file.
            var store = new FileKeyValueStore(Path.Combine(data.Path, GameSession.StoreFileName), new MemoryDebugLog());
            var world = new Support.TestWorld(store);
            var game = new BuiltGame(set, () => world.Services);
            game.Seconds(1.2);
            return game;
        }

        // The first game is disposed before the second one opens the file, as two runs in a row
        // would be.
        using (var first = Launch()) SwitchAllOff(first);
        using (var second = Launch())
        {
            AssertAllOff(second, "after a relaunch");
            TapGear(second);
            // One tap turns only the music back on. The third launch must then find music on and
            // effects still muted, which shows that saving one switch keeps the others.
            second.TapButton("Music");
        }
        using var third = Launch();
        Assert.False(third.Registry.soundManager.musicMuted);
        Assert.True(third.Registry.soundManager.sfxMuted);
    }

    [Fact]
    public async Task The_program_started_again_on_the_data_folder_plays_with_the_switches_set_off()
    {
        using var data = new TempFolder();
        var store = new FileKeyValueStore(Path.Combine(data.Path, GameSession.StoreFileName), new MemoryDebugLog());
        var world = new Support.TestWorld(store);
        using (var first = new BuiltGame(content.Load(), () => world.Services))
        {
            first.Seconds(1.2);
            SwitchAllOff(first);
        }

        // Runs the real program entry without a window for 30 frames, on the same content and data
        // folder the first game used.
        var run = await Desktop.DesktopProgram.RunAsync(null, "--headless", "--frames", "30", "--content", content.Folder, "--data-dir", data.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Settings - sound off, music off, haptics off", run.Errors);
        // A new store reads the file as the program left it; the earlier one was opened before
        // that run.
        var after = new FileKeyValueStore(Path.Combine(data.Path, GameSession.StoreFileName), new MemoryDebugLog());
        Assert.Equal("""{"sound":false,"music":false,"haptics":false}""", after.GetString(PlayerSettings.settingsKey, ""));
    }

    [Fact]
    public void An_unreadable_stored_value_keeps_the_scene_s_switches_and_says_so()
    {
        var world = new Support.TestWorld();
        // The broken value has to be in the store before the game is built, because the settings
        // are read as the game starts. The game must still start, with effects audible and haptics
        // on, and log the error.
        world.Store.SetString(PlayerSettings.settingsKey, "{not json");
        using var game = new BuiltGame(content.Load(), () => world.Services);
        game.Seconds(0.5);

        Assert.False(game.Registry.soundManager.sfxMuted);
        Assert.True(game.Registry.canVibrate);
        Assert.Contains(world.Log.Errors, l => l.Contains("Settings could not be read"));
    }
}
