using Solemate.Desktop.Audio;

namespace Solemate.Desktop.Art;

/// <summary>
/// Synthesizes the game's sounds in code: 16-bit signed mono PCM at <see cref="SampleRate"/>. Pure and
/// deterministic (no audio device needed): <see cref="BuildEffects"/> and <see cref="BuildMusicLoop"/>
/// return sample arrays; <see cref="SoundBank"/> loads them into Raylib.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Names of the effects <see cref="BuildEffects"/> returns.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = new[]
    {
        "selectPair", "onMatch", "onBoxPair", "onAssignSlot", "success", "woosh", "onMoveItemPair",
    };

    /// <summary>Loudness every effect is brought to (see <see cref="ClipMeasure.Loudness"/>), so none startles.</summary>
    public const double EffectLoudness = -17;
    /// <summary>The music's loudness: well under the effects, which must read over it.</summary>
    public const double MusicLoudness = -24;
    /// <summary>No clip peaks above this fraction of full scale (-1 dBFS), whatever its loudness asks.</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>Every effect, by name. Each fades in and out, has no DC offset and peaks below full scale.</summary>
    public static IReadOnlyDictionary<string, short[]> BuildEffects() => new Dictionary<string, short[]>
    {
        ["selectPair"] = ToPcmOneShot(Click()),
        ["onMatch"] = ToPcmOneShot(Chime()),
        ["onBoxPair"] = ToPcmOneShot(Thump()),
        ["onAssignSlot"] = ToPcmOneShot(Tick()),
        ["success"] = ToPcmOneShot(Arpeggio()),
        ["woosh"] = ToPcmOneShot(Woosh()),
        ["onMoveItemPair"] = ToPcmOneShot(Pop()),
    };

    // ----------------------------------------------------------------------------------------------
    // Effects
    // ----------------------------------------------------------------------------------------------

    /// <summary>Soft click: a short falling blip with a tiny noise transient.</summary>
    internal static float[] Click()
    {
        var buf = new float[Samples(0.07f)];
        var noise = new Noise(11);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 900 + 700 * MathF.Exp(-t / 0.008f);
            phase += 2 * Math.PI * f / SampleRate;
            float body = (float)Math.Sin(phase) * MathF.Exp(-t / 0.014f) * Attack(t, 0.0015f);
            lp += (noise.Next() - lp) * 0.35f;
            float tr = lp * MathF.Exp(-t / 0.002f) * 0.6f * Attack(t, 0.0008f);
            buf[i] = body + tr;
        }
        return buf;
    }

    /// <summary>Rising two-note chime (A5 then E6), bell-like partials.</summary>
    internal static float[] Chime()
    {
        var buf = new float[Samples(0.95f)];
        Bell(buf, 0.0f, Note(81), 0.9f, 0.32f);
        Bell(buf, 0.1f, Note(88), 1.0f, 0.42f);
        return buf;
    }

    /// <summary>Cardboard thump: a falling low sine, a muffled noise burst and a papery tap.</summary>
    internal static float[] Thump()
    {
        var buf = new float[Samples(0.34f)];
        var noise = new Noise(23);
        double phase = 0;
        float lp1 = 0, lp2 = 0, hp = 0, prev = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 62 + 90 * MathF.Exp(-t / 0.035f);
            phase += 2 * Math.PI * f / SampleRate;
            float low = (float)Math.Sin(phase) * MathF.Exp(-t / 0.07f) * Attack(t, 0.002f);
            float n = noise.Next();
            lp1 += (n - lp1) * 0.08f;
            lp2 += (lp1 - lp2) * 0.08f;
            float muffled = lp2 * 3.2f * MathF.Exp(-t / 0.03f) * Attack(t, 0.001f);
            hp = 0.9f * (hp + n - prev);
            prev = n;
            float paper = hp * 0.18f * MathF.Exp(-t / 0.006f) * Attack(t, 0.001f);
            buf[i] = low + muffled + paper;
        }
        return buf;
    }

    /// <summary>Tick: a very short bright ping.</summary>
    internal static float[] Tick()
    {
        // Rings a little: a shorter ping would need to peak past full scale to be heard as loud as the rest.
        var buf = new float[Samples(0.06f)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t / 0.009f) * Attack(t, 0.0008f);
            buf[i] = env * (MathF.Sin(2 * MathF.PI * 2300 * t) + 0.35f * MathF.Sin(2 * MathF.PI * 4650 * t));
        }
        return buf;
    }

    /// <summary>Bright arpeggio C5 E5 G5 C6 E6 with a soft final chord.</summary>
    internal static float[] Arpeggio()
    {
        var buf = new float[Samples(1.5f)];
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int k = 0; k < notes.Length; k++) Bell(buf, k * 0.075f, Note(notes[k]), 0.75f + 0.05f * k, 0.45f + 0.08f * k);
        Bell(buf, notes.Length * 0.075f + 0.04f, Note(91), 0.5f, 0.6f);
        return buf;
    }

    /// <summary>Woosh: noise through a band-pass whose centre sweeps up and back down.</summary>
    internal static float[] Woosh()
    {
        float dur = 0.45f;
        var buf = new float[Samples(dur)];
        var noise = new Noise(37);
        float low = 0, band = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            float fc = 350 * MathF.Pow(8f, MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)));
            float f = 2 * MathF.Sin(MathF.PI * MathF.Min(fc, 8000) / SampleRate);
            const float q = 0.7f;
            float x = noise.Next();
            low += f * band;
            float high = x - low - q * band;
            band += f * high;
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1, u / 0.45f) / 2), 2) * MathF.Pow(1 - u, 1.4f);
            buf[i] = band * env;
        }
        return buf;
    }

    /// <summary>Soft pop: a quick downward sine bubble.</summary>
    internal static float[] Pop()
    {
        var buf = new float[Samples(0.13f)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 260 + 320 * MathF.Exp(-t / 0.018f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Exp(-t / 0.03f) * Attack(t, 0.003f);
            buf[i] = env * ((float)Math.Sin(phase) + 0.2f * (float)Math.Sin(2 * phase));
        }
        return buf;
    }

    // ----------------------------------------------------------------------------------------------
    // Music
    // ----------------------------------------------------------------------------------------------

    /// <summary>Beats per minute of the music loop.</summary>
    public const float MusicBpm = 84;

    /// <summary>Bars in the music loop (4/4).</summary>
    public const int MusicBars = 8;

    /// <summary>A calm, quiet loop: soft pads, a gentle bass and a sparse plucked melody over eight bars
    /// (I–vi–IV–V in C). Notes that ring past the end are wrapped to the start, so the loop is seamless.</summary>
    public static short[] BuildMusicLoop()
    {
        float beat = 60f / MusicBpm;
        int n = Samples(MusicBars * 4 * beat);
        var buf = new float[n];
        int[][] chords =
        {
            new[] { 48, 55, 64, 71 }, // Cmaj7
            new[] { 45, 57, 60, 67 }, // Am7
            new[] { 41, 57, 64, 69 }, // Fmaj7
            new[] { 43, 55, 62, 69 }, // G6/9
            new[] { 48, 55, 64, 71 }, // Cmaj7
            new[] { 40, 55, 59, 67 }, // Em7
            new[] { 41, 57, 60, 64 }, // Fmaj7
            new[] { 43, 53, 62, 67 }, // G7sus
        };
        for (int bar = 0; bar < MusicBars; bar++)
        {
            float t0 = bar * 4 * beat;
            var chord = chords[bar];
            for (int v = 1; v < chord.Length; v++) Pad(buf, t0, 4 * beat + 0.35f, Note(chord[v]), 0.11f);
            Bass(buf, t0, Note(chord[0]), 0.32f, 2.2f * beat);
            Bass(buf, t0 + 2.5f * beat, Note(chord[0] + (bar % 2 == 0 ? 7 : 12)), 0.2f, 1.3f * beat);
        }
        // Sparse pentatonic melody (C D E G A), in eighth-note steps; 0 = rest.
        int[] melody =
        {
            76, 0, 79, 0, 81, 0, 79, 76,   74, 0, 0, 0, 72, 0, 74, 0,
            72, 0, 76, 0, 79, 0, 76, 0,    81, 0, 0, 79, 76, 0, 0, 0,
            77, 0, 76, 0, 74, 0, 72, 0,    74, 0, 76, 0, 79, 0, 0, 0,
            76, 0, 79, 0, 84, 0, 83, 79,   81, 0, 79, 0, 74, 0, 0, 79,
        };
        for (int k = 0; k < melody.Length; k++)
            if (melody[k] > 0) Pluck(buf, k * beat / 2, Note(melody[k]), 0.2f);
        // Soft shaker on the off-beats for a gentle pulse.
        var noise = new Noise(51);
        for (int k = 0; k < MusicBars * 8; k++)
            if (k % 2 == 1) Shaker(buf, k * beat / 2, 0.028f, noise);
        // A constant offset is as seamless as the loop itself, so the plain mean comes off.
        float mean = buf.Average();
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
        return ToPcm(buf, MusicLoudness, loop: true);
    }

    // ----------------------------------------------------------------------------------------------
    // Instruments (mix into a buffer; times wrap around for the loop)
    // ----------------------------------------------------------------------------------------------

    private static void Bell(float[] buf, float start, float freq, float gain, float decay)
    {
        float[] ratio = { 1f, 2f, 3.01f, 4.2f, 5.4f };
        float[] amp = { 1f, 0.38f, 0.14f, 0.08f, 0.04f };
        int s0 = Samples(start);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int p = 0; p < ratio.Length; p++)
                v += amp[p] * MathF.Exp(-t / (decay / (1 + 0.8f * p))) * MathF.Sin(2 * MathF.PI * freq * ratio[p] * t);
            buf[s0 + i] += gain * v * Attack(t, 0.003f);
        }
    }

    private static void Pad(float[] buf, float start, float length, float freq, float gain)
    {
        int s0 = Samples(start), len = Samples(length);
        const float attack = 0.5f, release = 0.6f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / attack) * MathF.Min(1, (length - t) / release);
            env = env * env * (3 - 2 * env);
            float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 1.003f * t + 1.3f)
                    + 0.12f * MathF.Sin(2 * MathF.PI * freq * 2f * t) + 0.05f * MathF.Sin(2 * MathF.PI * freq * 3f * t);
            float trem = 1 + 0.08f * MathF.Sin(2 * MathF.PI * 0.4f * t);
            buf[(s0 + i) % buf.Length] += gain * env * trem * v;
        }
    }

    private static void Bass(float[] buf, float start, float freq, float gain, float length)
    {
        int s0 = Samples(start), len = Samples(length + 0.3f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.01f) * MathF.Exp(-t / 0.9f) * MathF.Min(1, MathF.Max(0, (length + 0.3f - t) / 0.3f));
            float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * t);
            buf[(s0 + i) % buf.Length] += gain * env * v;
        }
    }

    private static void Pluck(float[] buf, float start, float freq, float gain)
    {
        int s0 = Samples(start), len = Samples(1.6f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t / 0.45f) * MathF.Min(1, (1.6f - t) / 0.2f);
            float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Exp(-t / 0.06f) * MathF.Sin(2 * MathF.PI * freq * 4f * t)
                    + 0.15f * MathF.Sin(2 * MathF.PI * freq * 2f * t);
            buf[(s0 + i) % buf.Length] += gain * env * v;
        }
    }

    private static void Shaker(float[] buf, float start, float gain, Noise noise)
    {
        int s0 = Samples(start), len = Samples(0.06f);
        float hp = 0, prev = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            hp = 0.85f * (hp + x - prev);
            prev = x;
            float env = Attack(t, 0.004f) * MathF.Exp(-t / 0.018f);
            buf[(s0 + i) % buf.Length] += gain * env * hp;
        }
    }

    // ----------------------------------------------------------------------------------------------
    // Helpers
    // ----------------------------------------------------------------------------------------------

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Equal-tempered frequency of a MIDI note.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static float Attack(float t, float time) => t >= time ? 1 : t / time;

    /// <summary>Scales to the given loudness (held under <see cref="PeakLimit"/>) and converts to 16-bit.</summary>
    private static short[] ToPcm(float[] buf, double loudness, bool loop)
    {
        float max = 1e-9f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        // Measured once at a known peak, then moved to the loudness asked for.
        const float probePeak = 0.5f;
        double probe = ClipMeasure.Loudness(Quantize(buf, probePeak / max), SampleRate, loop);
        float peak = MathF.Min(PeakLimit, probePeak * (float)Math.Pow(10, (loudness - probe) / 20));
        return Quantize(buf, peak / max);
    }

    private static short[] Quantize(float[] buf, float scale)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * scale * 32767), -32767, 32767);
        return pcm;
    }

    /// <summary>One-shot effects fade in and out so they never click, and lose any DC offset, which would
    /// thump when they start and stop.</summary>
    private static short[] ToPcmOneShot(float[] buf)
    {
        Fade(buf, FadeInSeconds, fromEnd: false);
        Fade(buf, MathF.Max(0.006f, 0.12f * buf.Length / SampleRate), fromEnd: true);
        RemoveOffset(buf);
        return ToPcm(buf, EffectLoudness, loop: false);
    }

    /// <summary>Long enough that no onset clicks, short enough that a tap still sounds crisp.</summary>
    private const float FadeInSeconds = 0.002f;

    private static void Fade(float[] buf, float seconds, bool fromEnd)
    {
        int n = Math.Min(buf.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            float f = i / (float)n;
            buf[fromEnd ? buf.Length - 1 - i : i] *= f * f * (3 - 2 * f);
        }
    }

    /// <summary>Takes the mean off in the shape of a slow hump that is zero at both ends, so the faded ends stay silent.</summary>
    private static void RemoveOffset(float[] buf)
    {
        double sum = 0, humpSum = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += buf[i];
            humpSum += Hump(i, buf.Length);
        }
        double c = sum / humpSum;
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)(c * Hump(i, buf.Length));
    }

    private static double Hump(int i, int length)
    {
        double s = Math.Sin(Math.PI * i / (length - 1));
        return s * s;
    }

    /// <summary>Encodes samples as a RIFF/WAVE file (PCM 16-bit mono).</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        void Str(int at, string s) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)s[i]; }
        void I32(int at, int v) => BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), v);
        void I16(int at, short v) => BitConverter.TryWriteBytes(bytes.AsSpan(at, 2), v);
        Str(0, "RIFF");
        I32(4, 36 + dataBytes);
        Str(8, "WAVE");
        Str(12, "fmt ");
        I32(16, 16);
        I16(20, 1);
        I16(22, 1);
        I32(24, sampleRate);
        I32(28, sampleRate * 2);
        I16(32, 2);
        I16(34, 16);
        Str(36, "data");
        I32(40, dataBytes);
        Buffer.BlockCopy(samples, 0, bytes, 44, dataBytes);
        return bytes;
    }

    /// <summary>Small deterministic white noise (xorshift), values in [-1, 1].</summary>
    private sealed class Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed * 2654435761u + 1;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
