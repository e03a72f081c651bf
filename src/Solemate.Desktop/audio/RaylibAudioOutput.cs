using System.Runtime.InteropServices;
using Raylib_cs;
using Solemate.Platform;
using AudioSource = Solemate.Platform.AudioSource;

namespace Solemate.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through Raylib. Each effect is loaded once with a few aliases, so the same
/// effect can overlap itself; a looping source streams its clip as music. Mute and volume are read from the
/// source every frame, for the music and for effects still playing, so a toggle takes effect at once. Needs an open audio device; without one use
/// <see cref="SilentAudioOutput"/>.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int DefaultVoicesPerEffect = 4;

    /// <summary>The loaded sounds by voice number; an alias shares its samples with the sound loaded before it.</summary>
    sealed class Device : EffectVoices.IDevice
    {
        public readonly List<(Sound Sound, bool Alias)> Sounds = new();
        public bool IsPlaying(int voice) => Raylib.IsSoundPlaying(Sounds[voice].Sound);

        public void Play(int voice, float volume)
        {
            Raylib.SetSoundVolume(Sounds[voice].Sound, volume);
            Raylib.PlaySound(Sounds[voice].Sound);
        }

        public void SetVolume(int voice, float volume) => Raylib.SetSoundVolume(Sounds[voice].Sound, volume);
    }

    sealed class Loop(Music music, IntPtr data)
    {
        public Music Music = music;
        public readonly IntPtr Data = data;
        public AudioSource? Source;
    }

    readonly Device device = new();
    readonly EffectVoices effects;
    readonly Dictionary<string, Loop> loops = new(StringComparer.Ordinal);
    readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    readonly IDebugLog log;

    /// <param name="effects">One-shot samples by clip id (16-bit mono).</param>
    /// <param name="loops">Samples streamed as looping music, by clip id.</param>
    public RaylibAudioOutput(IReadOnlyDictionary<string, short[]> effects, IReadOnlyDictionary<string, short[]> loops, int sampleRate, IDebugLog log,
        int voicesPerEffect = DefaultVoicesPerEffect)
    {
        this.log = log;
        this.effects = new EffectVoices(device);
        foreach (var (id, samples) in effects)
        {
            var sound = LoadSound(samples, sampleRate);
            if (!Raylib.IsSoundValid(sound))
            {
                log.Error($"the sound '{id}' could not be loaded");
                continue;
            }
            int count = Math.Max(1, voicesPerEffect);
            this.effects.Add(id, count);
            device.Sounds.Add((sound, false));
            for (int i = 1; i < count; i++) device.Sounds.Add((Raylib.LoadSoundAlias(sound), true));
        }
        foreach (var (id, samples) in loops)
        {
            var loop = LoadLoop(samples, sampleRate);
            if (loop is null) log.Error($"the music '{id}' could not be loaded");
            else this.loops[id] = loop;
        }
    }

    static unsafe Sound LoadSound(short[] samples, int sampleRate)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    static unsafe Loop? LoadLoop(short[] samples, int sampleRate)
    {
        var wav = WaveFile.FromPcm16(samples, sampleRate);
        // The stream decodes from this memory while it plays: it lives as long as the music.
        var data = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(data);
            return null;
        }
        music.Looping = true;
        return new Loop(music, data);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!effects.Play(source, clip.Id)) Unknown(clip.Id);
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        if (loops.TryGetValue(clip.Id, out var loop))
        {
            loop.Source = source;
            loop.Music.Looping = source.Loop;
            Raylib.SetMusicVolume(loop.Music, source.Mute ? 0f : source.Volume);
            Raylib.PlayMusicStream(loop.Music);
            return;
        }
        PlayOneShot(source, clip);
    }

    public void Stop(AudioSource source)
    {
        foreach (var loop in loops.Values)
        {
            if (loop.Source != source) continue;
            Raylib.StopMusicStream(loop.Music);
            loop.Source = null;
        }
    }

    /// <summary>Once per frame: keeps the music streams fed and follows their sources' mute and volume.</summary>
    public void Update()
    {
        effects.Update();
        foreach (var loop in loops.Values)
        {
            var source = loop.Source;
            if (source == null) continue;
            if (source.IsDestroyed)
            {
                Raylib.StopMusicStream(loop.Music);
                loop.Source = null;
                continue;
            }
            Raylib.SetMusicVolume(loop.Music, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f));
            Raylib.UpdateMusicStream(loop.Music);
        }
    }

    void Unknown(string id)
    {
        if (unknown.Add(id)) log.Error($"no sound '{id}' to play");
    }

    public void Dispose()
    {
        // Aliases go before the sound whose samples they share.
        for (int i = device.Sounds.Count - 1; i >= 0; i--)
        {
            var (sound, alias) = device.Sounds[i];
            if (alias) Raylib.UnloadSoundAlias(sound);
            else Raylib.UnloadSound(sound);
        }
        device.Sounds.Clear();
        foreach (var loop in loops.Values)
        {
            Raylib.UnloadMusicStream(loop.Music);
            Marshal.FreeHGlobal(loop.Data);
        }
        loops.Clear();
    }
}
