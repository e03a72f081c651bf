using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop.Art;

/// <summary>
/// The synthesized sounds loaded into Raylib. Loads only when <see cref="Raylib.IsAudioDeviceReady"/> is
/// true (call <see cref="Raylib.InitAudioDevice"/> first); without a sound card it loads nothing and every
/// call is a no-op, so the game runs the same.
/// </summary>
public sealed class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new();
    private Music _music;
    private IntPtr _musicData;
    private bool _hasMusic;
    private bool _musicPlaying;

    private SoundBank() { }

    /// <summary>True when sounds were loaded (there is an audio device).</summary>
    public bool Enabled { get; private set; }

    /// <summary>Builds and loads every effect and the music loop if the audio device is ready; otherwise
    /// returns an empty bank.</summary>
    public static SoundBank Load(float musicVolume = 0.45f)
    {
        var bank = new SoundBank();
        if (!Raylib.IsAudioDeviceReady()) return bank;
        foreach (var (name, samples) in SoundSynth.BuildEffects())
        {
            var sound = LoadSound(samples);
            if (Raylib.IsSoundValid(sound)) bank._sounds[name] = sound;
        }
        bank.LoadMusic(SoundSynth.BuildMusicLoop(), musicVolume);
        bank.Enabled = bank._sounds.Count > 0 || bank._hasMusic;
        return bank;
    }

    private static unsafe Sound LoadSound(short[] samples)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // LoadSoundFromWave copies the samples into the audio buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private unsafe void LoadMusic(short[] samples, float volume)
    {
        var wav = SoundSynth.ToWav(samples);
        // The WAV decoder reads from this memory while streaming: keep it until Dispose.
        _musicData = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, _musicData, wav.Length);
        var ext = ".wav"u8;
        fixed (byte* e = ext)
        {
            var extz = stackalloc sbyte[5];
            for (int i = 0; i < 4; i++) extz[i] = (sbyte)e[i];
            extz[4] = 0;
            _music = Raylib.LoadMusicStreamFromMemory(extz, (byte*)_musicData, wav.Length);
        }
        _hasMusic = Raylib.IsMusicValid(_music);
        if (!_hasMusic)
        {
            Marshal.FreeHGlobal(_musicData);
            _musicData = IntPtr.Zero;
            return;
        }
        _music.Looping = true;
        Raylib.SetMusicVolume(_music, volume);
    }

    /// <summary>Plays an effect by name (see <see cref="SoundSynth.EffectNames"/>); unknown names and a
    /// missing audio device are ignored.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_sounds.TryGetValue(name, out var sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void StartMusic()
    {
        if (!_hasMusic) return;
        Raylib.PlayMusicStream(_music);
        _musicPlaying = true;
    }

    public void StopMusic()
    {
        if (!_hasMusic) return;
        Raylib.StopMusicStream(_music);
        _musicPlaying = false;
    }

    public void SetMusicVolume(float volume)
    {
        if (_hasMusic) Raylib.SetMusicVolume(_music, volume);
    }

    /// <summary>Feeds the music stream; call once a frame.</summary>
    public void Update()
    {
        if (_hasMusic && _musicPlaying) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (_hasMusic)
        {
            Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_musicData != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_musicData);
            _musicData = IntPtr.Zero;
        }
        Enabled = false;
    }
}
