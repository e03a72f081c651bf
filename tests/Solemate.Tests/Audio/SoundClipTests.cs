using Solemate.Desktop;
using Solemate.Desktop.Art;
using Solemate.Desktop.Audio;

namespace Solemate.Tests.Audio;

/// <summary>The clips the game plays, measured as an ear would judge them.</summary>
public class SoundClipTests
{
    private static readonly GameSounds Sounds = GameSession.Sounds();
    private static readonly int Rate = Sounds.SampleRate;
    private static readonly short[] Music = Sounds.Loops[GameSession.MusicClip];
    private static int Millisecond => Rate / 1000;

    public static TheoryData<string> EffectIds => new(SoundSynth.EffectNames);
    public static TheoryData<string> AllClipIds => new([.. SoundSynth.EffectNames, GameSession.MusicClip]);

    private static short[] Clip(string id) => Sounds.Effects.TryGetValue(id, out var s) ? s : Sounds.Loops[id];

    private static double Loudness(string id) => ClipMeasure.Loudness(Clip(id), Rate, loop: Sounds.Loops.ContainsKey(id));

    [Theory]
    [MemberData(nameof(AllClipIds))]
    public void Peaks_below_full_scale_and_is_clearly_audible(string id)
    {
        var peak = ClipMeasure.Decibels(ClipMeasure.Peak(Clip(id)));

        Assert.InRange(peak, -30, -1);
    }

    [Theory]
    [MemberData(nameof(AllClipIds))]
    public void Has_no_dc_offset(string id)
    {
        // -60 dB: well under anything a speaker would move for.
        Assert.InRange(ClipMeasure.DcOffset(Clip(id)), -0.001, 0.001);
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Fades_in_over_its_first_and_out_over_its_last_millisecond(string id)
    {
        var s = Clip(id);
        var peak = ClipMeasure.Peak(s) * 32768;
        // Within a millisecond of either end the sound stays under a straight ramp from silence to its peak.
        for (int i = 0; i < Millisecond; i++)
        {
            var ramp = peak * i / Millisecond + 2;
            Assert.True(Math.Abs((int)s[i]) <= ramp, $"{id} sample {i} from the start is {s[i]}, over the fade's {ramp:F0}");
            Assert.True(Math.Abs((int)s[^(i + 1)]) <= ramp, $"{id} sample {i} from the end is {s[^(i + 1)]}, over the fade's {ramp:F0}");
        }
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Is_within_a_few_dB_as_loud_as_the_other_effects(string id)
    {
        var others = SoundSynth.EffectNames.Where(e => e != id).Select(Loudness).ToArray();

        Assert.InRange(Loudness(id), others.Max() - 3, others.Min() + 3);
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Is_short_and_louder_than_the_music(string id)
    {
        Assert.InRange(ClipMeasure.Seconds(Clip(id), Rate), 0.03, 2);
        // The loudest moment of the music stays clearly under every effect.
        Assert.True(Loudness(GameSession.MusicClip) <= Loudness(id) - 4, $"music {Loudness(GameSession.MusicClip):F1} dB, {id} {Loudness(id):F1} dB");
    }

    [Fact]
    public void Music_loop_lasts_its_bars_and_flows_from_its_end_into_its_start()
    {
        double bars = SoundSynth.MusicBars * 4 * 60 / SoundSynth.MusicBpm;
        Assert.InRange(ClipMeasure.Seconds(Music, Rate), bars - 0.01, bars + 0.01);

        // Across the seam the wave moves no faster, and bends no sharper, than it does just either side of it.
        int n = Music.Length, near = 20 * Millisecond;
        int At(int i) => Music[((i % n) + n) % n];
        int Step(int i) => At(i + 1) - At(i);
        int Bend(int i) => At(i + 1) - 2 * At(i) + At(i - 1);
        int nearStep = 0, nearBend = 0;
        for (int i = n - near; i < n + near; i++)
        {
            if (i == n - 1 || i == n) continue;
            nearStep = Math.Max(nearStep, Math.Abs(Step(i)));
            nearBend = Math.Max(nearBend, Math.Abs(Bend(i)));
        }
        Assert.True(Math.Abs(Step(n - 1)) <= nearStep, $"the seam steps {Step(n - 1)}, at most {nearStep} near it");
        Assert.True(Math.Abs(Bend(n - 1)) <= nearBend && Math.Abs(Bend(n)) <= nearBend,
            $"the seam bends {Bend(n - 1)} and {Bend(n)}, at most {nearBend} near it");

        // No gap of silence at the seam either, and no jump in level: the loop's end goes into its start as
        // any bar goes into the next.
        int quarter = Rate / 4, bar = n / SoundSynth.MusicBars;
        double Change(int at) => ClipMeasure.Loudness(Music[at..(at + quarter)], Rate) - ClipMeasure.Loudness(Music[(at - quarter)..at], Rate);
        var inside = Enumerable.Range(1, SoundSynth.MusicBars - 1).Select(b => Change(b * bar)).ToArray();
        var end = ClipMeasure.Loudness(Music[^quarter..], Rate);
        var start = ClipMeasure.Loudness(Music[..quarter], Rate);
        Assert.True(end > -40 && start > -40, $"the seam is near silent: {end:F1} dB before, {start:F1} dB after");
        Assert.InRange(start - end, inside.Min() - 1, inside.Max() + 1);
    }

    [Theory]
    [InlineData(997, 1.0, 0.4, -3.01)]   // the reference tone of loudness meters
    [InlineData(997, 0.5, 0.4, -9.03)]   // half the amplitude, a quarter the power
    [InlineData(997, 1.0, 0.05, -6.02)]  // half as long as the window: heard as half the power
    [InlineData(4000, 1.0, 0.4, 0.27)]   // the weighting lifts the highs...
    [InlineData(30, 1.0, 0.4, -12.0)]    // ...and cuts the deep lows
    public void Loudness_reads_as_a_loudness_meter_does(double hertz, double amplitude, double seconds, double expected)
    {
        var tone = new short[(int)(seconds * Rate)];
        for (int i = 0; i < tone.Length; i++) tone[i] = (short)Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * hertz * i / Rate));

        Assert.InRange(ClipMeasure.Loudness(tone, Rate), expected - 0.3, expected + 0.3);
        Assert.Equal(ClipMeasure.Silence, ClipMeasure.Loudness(new short[Rate], Rate));
    }
}
