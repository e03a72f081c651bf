namespace Solemate.Platform;

/// <summary>The platform services a scene reaches: store, log, analytics, haptics, save files, random numbers, audio, the pointer image.</summary>
public sealed class GameServices
{
    public required IKeyValueStore Store { get; init; }
    public required IDebugLog Log { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IHaptics Haptics { get; init; }
    public required ISaveFiles SaveFiles { get; init; }
    public required IRandom Random { get; init; }
    public required IAudioOutput Audio { get; init; }
    /// <summary>Optional: hosts without a pointer image of their own leave the no-op in place.</summary>
    public ICursor Cursor { get; init; } = NullCursor.Instance;

    /// <summary>Services that keep everything in memory: for benchmarks, tools and headless checks.</summary>
    public static GameServices InMemory() => new()
    {
        Store = new MemoryKeyValueStore(),
        Log = new MemoryDebugLog(),
        Analytics = new MemoryAnalytics(),
        Haptics = new CountingHaptics(),
        SaveFiles = new MemorySaveFiles(),
        Random = new SequenceRandom(0, 1, 2),
        Audio = new RecordingAudioOutput(),
    };
}
