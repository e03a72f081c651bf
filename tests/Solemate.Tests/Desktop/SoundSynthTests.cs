using Solemate.Desktop.Art;

namespace Solemate.Tests.Desktop;

public class SoundSynthTests
{
    private static readonly IReadOnlyDictionary<string, short[]> Effects = SoundSynth.BuildEffects();

    [Fact]
    public void BuildsEveryNamedEffect()
    {
        Assert.Equal(SoundSynth.EffectNames.OrderBy(n => n), Effects.Keys.OrderBy(n => n));
        foreach (var name in new[] { "selectPair", "onMatch", "onBoxPair", "onAssignSlot", "success", "woosh", "onMoveItemPair" })
            Assert.True(Effects.ContainsKey(name), name);
    }

    [Fact]
    public void EffectsAreAudibleShortAndDoNotClip()
    {
        foreach (var (name, s) in Effects)
        {
            Assert.True(s.Length > SoundSynth.SampleRate / 100, $"{name} too short");
            Assert.True(s.Length < SoundSynth.SampleRate * 2, $"{name} too long");
            Assert.True(SoundSynth.Rms(s) > 0.01, $"{name} is (nearly) silent");
            int peak = s.Max(v => Math.Abs((int)v));
            Assert.True(peak < 32000, $"{name} clips ({peak})");
            Assert.True(peak > 8000, $"{name} too quiet ({peak})");
        }
    }

    [Fact]
    public void EffectsStartAndEndSilentSoTheyDoNotClick()
    {
        foreach (var (name, s) in Effects)
        {
            Assert.True(Math.Abs((int)s[0]) < 400, $"{name} starts with a click ({s[0]})");
            Assert.True(Math.Abs((int)s[^1]) < 50, $"{name} ends with a click ({s[^1]})");
        }
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        var again = SoundSynth.BuildEffects();
        foreach (var (name, s) in Effects) Assert.Equal(s, again[name]);
    }

    [Fact]
    public void MusicLoopIsQuietAudibleAndSeamless()
    {
        var m = SoundSynth.BuildMusicLoop();
        double seconds = m.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, SoundSynth.MusicBars * 4 * 60 / SoundSynth.MusicBpm - 0.01, SoundSynth.MusicBars * 4 * 60 / SoundSynth.MusicBpm + 0.01);
        Assert.True(SoundSynth.Rms(m) > 0.01, "music is silent");
        int peak = m.Max(v => Math.Abs((int)v));
        Assert.True(peak <= 0.31 * 32767, $"music should stay quiet under the effects (peak {peak})");
        // Seamless: the step from the last sample back to the first is no bigger than the steps inside.
        int maxStep = 0;
        for (int i = 1; i < m.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(m[i] - m[i - 1]));
        int wrap = Math.Abs(m[0] - m[^1]);
        Assert.True(wrap <= maxStep, $"loop seam jumps {wrap}, inner steps at most {maxStep}");
        Assert.True(wrap < 1200, $"loop seam jumps {wrap}");
        // No silent gap at the seam either: the last and first tenths of a second carry sound.
        int tenth = SoundSynth.SampleRate / 10;
        Assert.True(SoundSynth.Rms(m[..tenth]) > 0.003);
        Assert.True(SoundSynth.Rms(m[^tenth..]) > 0.003);
    }

    [Fact]
    public void WavEncodingHasHeaderAndAllSamples()
    {
        var s = Effects["onAssignSlot"];
        var wav = SoundSynth.ToWav(s);
        Assert.Equal(44 + 2 * s.Length, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(s[10], BitConverter.ToInt16(wav, 44 + 20));
    }
}
