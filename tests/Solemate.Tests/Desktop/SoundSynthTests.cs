/*
 * Builds the whole set of synthesized effects once for the class and checks it against the
 * declared names, against a second build and through the WAV encoder, so the tests share one
 * read-only set of clips.
 */
using Solemate.Desktop.Art;

namespace Solemate.Tests.Desktop;

/// <summary>The synthesizer's plumbing; the clips' levels are measured in Audio/SoundClipTests.</summary>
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
    public void SynthesisIsDeterministic()
    {
        var again = SoundSynth.BuildEffects();
        foreach (var (name, s) in Effects) Assert.Equal(s, again[name]);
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
        // Each 16-bit sample takes two bytes after the 44-byte header, so sample 10 begins at byte
        // 44 + 20; the length check above relies on the same layout.
        Assert.Equal(s[10], BitConverter.ToInt16(wav, 44 + 20));
    }
}
