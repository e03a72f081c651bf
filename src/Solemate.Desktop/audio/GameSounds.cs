namespace Solemate.Desktop.Audio;

/// <summary>The samples behind the game's clip ids: one-shot effects and looping music, 16-bit mono.</summary>
public sealed record GameSounds(IReadOnlyDictionary<string, short[]> Effects, IReadOnlyDictionary<string, short[]> Loops, int SampleRate)
{
    public const int DefaultSampleRate = 44100;

    /// <summary>No sounds at all; the output then logs each unknown clip once and stays quiet.</summary>
    public static GameSounds None { get; } = new(new Dictionary<string, short[]>(), new Dictionary<string, short[]>(), DefaultSampleRate);
}
