using Solemate.Platform;

namespace Solemate.Tests.Support;

/// <summary>A headless scene with in-memory services, stepped at a fixed 1/60 s.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    /// <param name="log">A log in place of <see cref="Log"/>, for frames that must not keep lines.</param>
    public TestWorld(IKeyValueStore? store = null, int buildIndex = 0, IDebugLog? log = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Services = new GameServices
        {
            Store = Store,
            Log = log ?? Log,
            Analytics = Analytics,
            Haptics = Haptics,
            SaveFiles = SaveFiles,
            Random = Random,
            Audio = Audio,
        };
        Scene = new Scene(Services, buildIndex);
    }

    public IKeyValueStore Store { get; }
    public MemoryDebugLog Log { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();
    public CountingHaptics Haptics { get; } = new();
    public MemorySaveFiles SaveFiles { get; } = new();
    public SequenceRandom Random { get; } = new(0);
    public RecordingAudioOutput Audio { get; } = new();
    public GameServices Services { get; }
    public Scene Scene { get; }

    /// <summary>Steps whole frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Step(Frame);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed since now.</summary>
    public void Seconds(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Scene.Step(Frame);
    }
}

[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection { }
