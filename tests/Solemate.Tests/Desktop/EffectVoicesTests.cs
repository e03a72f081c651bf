/*
 * Runs EffectVoices against a fake device on which each started voice lasts one second, with a
 * whole game making the sounds. The constructor registers two voices for each sound id, routes the
 * game's one-shots to them through Output, and hooks the device clock and voices.Update to the
 * game's steps. The tests then tap a shelf or the settings panel, or call voices.Play directly,
 * and read the device's time left and volume for the selectPair voices.
 */
using Solemate.Desktop.Audio;
using Solemate.Platform;
using Solemate.Tests.Support;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Desktop;

/// <summary>The desktop's one-shot voices under the built game, with a sound device that plays each voice for a second.</summary>
[Collection("Statics")]
public sealed class EffectVoicesTests : IDisposable
{
    sealed class Device : EffectVoices.IDevice
    {
        /// <summary>
        /// Seconds left to play, indexed by voice number as Volume is; above zero means playing.
        /// </summary>
        public readonly float[] Left = new float[64];
        public readonly float[] Volume = new float[64];
        public bool IsPlaying(int voice) => Left[voice] > 0f;
        public void Play(int voice, float volume) { Left[voice] = 1f; Volume[voice] = volume; }
        public void SetVolume(int voice, float volume) => Volume[voice] = volume;
        /// <summary>
        /// Stops at zero, so a finished voice stays finished however long the game runs on.
        /// </summary>
        public void Advance(float dt) { for (int i = 0; i < Left.Length; i++) Left[i] = MathF.Max(0f, Left[i] - dt); }
    }

    sealed class Output(EffectVoices voices) : IAudioOutput
    {
        public void PlayOneShot(AudioSource source, AudioClip clip) => voices.Play(source, clip.Id);
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
    }

    readonly SmallContent content = new("{}", Level(Shelf(-0.85f, Pairs((0, 1), (2, 3), (1, 0), (3, 2))), Shelf(0f, Pairs((4, 5), (6, 7), (5, 4), (7, 6)))));
    readonly Device device = new();
    readonly EffectVoices voices;
    readonly BuiltGame game;
    readonly int selectPair;

    public EffectVoicesTests()
    {
        voices = new EffectVoices(device);
        foreach (var id in Solemate.Hud.SoundIds.All)
        {
            // Add returns the first of the id's two voices; the second has the next number, which
            // the overlap test relies on.
            int first = voices.Add(id, 2);
            if (id == Solemate.Hud.SoundIds.SelectPair) selectPair = first;
        }
        var world = new TestWorld();
        var audio = new Output(voices);
        var s = world.Services;
        // Takes the test world's services as they are, except Audio, which is replaced so that
        // effects reach the voices under test.
        game = new BuiltGame(content.Load(), () => new GameServices
        {
            Store = s.Store, Log = s.Log, Analytics = s.Analytics, Haptics = s.Haptics, SaveFiles = s.SaveFiles, Random = s.Random, Audio = audio,
        });
        game.AfterStep = () =>
        {
            // The clock moves before Update, so Update sees which voices ended during this frame.
            device.Advance(TestWorld.Frame);
            voices.Update();
        };
        game.Seconds(1.2);
    }

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
    }

    void ToggleSound()
    {
        // Goes through the real settings panel and closes it again, so a second call flips the
        // sound back and the shelves can be tapped in between.
        game.Tap(game.UiPoint(game.Scene.Find("HUD/Top Band/Settings Button")!.GetComponent<UiRect>()!));
        game.TapButton("Sound");
        game.TapButton("Close");
    }

    [Fact]
    public void Muting_the_effects_silences_the_ones_still_playing_and_unmuting_brings_them_back()
    {
        game.TapFront(0);
        game.Step();
        Assert.True(device.IsPlaying(selectPair));
        Assert.Equal(1f, device.Volume[selectPair]);

        ToggleSound();
        Assert.True(game.Registry.soundManager.sfxMuted);
        Assert.True(device.IsPlaying(selectPair));
        Assert.Equal(0f, device.Volume[selectPair]);

        ToggleSound();
        Assert.False(game.Registry.soundManager.sfxMuted);
        // The voice was started once with one second to run, so both toggles together must take
        // less than a second of game time for this to hold.
        Assert.True(device.IsPlaying(selectPair));
        Assert.Equal(1f, device.Volume[selectPair]);
    }

    [Fact]
    public void An_effect_started_while_muted_plays_silently_until_the_source_is_unmuted()
    {
        ToggleSound();
        game.TapFront(0);
        game.Step();
        Assert.True(device.IsPlaying(selectPair));
        // The voice is started although muted; an effect that was skipped instead could not become
        // audible at the unmute below.
        Assert.Equal(0f, device.Volume[selectPair]);

        ToggleSound();
        Assert.Equal(1f, device.Volume[selectPair]);
    }

    [Fact]
    public void Overlapping_plays_take_a_free_voice_else_the_one_started_longest_ago()
    {
        var source = game.Registry.soundManager.sfxAudioSource;
        voices.Play(source, "selectPair");
        // Moves the device alone, without a game step, so the times stay exact: the first voice
        // drops to 0.5 and the next play takes the second voice at 1.
        device.Advance(0.5f);
        voices.Play(source, "selectPair");
        Assert.True(device.IsPlaying(selectPair) && device.IsPlaying(selectPair + 1));
        Assert.Equal(0.5f, device.Left[selectPair]);

        voices.Play(source, "selectPair");
        // Both voices were busy, so the older one was restarted, going from 0.5 back to 1.
        Assert.Equal(1f, device.Left[selectPair]);
        Assert.False(voices.Play(source, "no such sound"));
    }
}
