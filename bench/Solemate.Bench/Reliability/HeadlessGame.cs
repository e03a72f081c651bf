using Solemate.Board;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Solving;

namespace Solemate.Bench.Reliability;

/// <summary>The game built from content and played by the auto player in this process, with services that keep
/// nothing (so a long run measures the game, not a growing log).</summary>
public static class HeadlessGame
{
    public const float Step = 1f / 60f;

    sealed class Discard : IDebugLog, IAnalytics, IAudioOutput
    {
        public void Log(string line) { }
        public void Log(ReadOnlySpan<char> start, ReadOnlySpan<char> rest) { }
        public void Error(string line) { }
        public void GameStarted(string levelName) { }
        public void GameFinished(bool completed, int score, string levelName) { }
        public void PlayOneShot(AudioSource source, AudioClip clip) { }
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
    }

    static readonly Discard Nothing = new();

    public static GameServices Services(IKeyValueStore store, IDebugLog? log = null) => new()
    {
        Store = store,
        Log = log ?? Nothing,
        Analytics = Nothing,
        Haptics = new NullHaptics(),
        SaveFiles = new MemorySaveFiles(),
        Random = new SequenceRandom(0, 1, 2),
        Audio = Nothing,
    };

    /// <summary>A running game; <see cref="Play"/> steps it with the auto player tapping.</summary>
    public sealed class Session
    {
        readonly SceneHost host;
        AutoPlayer player;

        public Session(ContentSet content, GameServices services)
        {
            var factory = new GameSceneFactory(content, () => services);
            host = new SceneHost(factory.Build);
            host.Load(0);
            player = new AutoPlayer(host.Current);
        }

        public SceneHost Host => host;
        public long Taps { get; private set; }

        public void Play(long frames)
        {
            for (long i = 0; i < frames; i++)
            {
                // A reload makes a new scene; the player follows it.
                if (!ReferenceEquals(player.Scene, host.Current))
                {
                    Taps += player.Taps;
                    player = new AutoPlayer(host.Current);
                }
                player.BeforeFrame();
                host.Step(Step);
            }
        }

        public long AllTaps => Taps + player.Taps;
        public int Level => GameRegistry.RegistryInstance.levelManager.currentLevel;

        public void Shutdown() => host.Shutdown();
    }

    /// <summary>Clears what a scene left in process-wide slots, so a case that failed half-way cannot leak into the next.</summary>
    public static void ResetStatics()
    {
        CurrencyManager.instance = null;
        GameRegistry.RegistryInstance = null!;
        ItemPair.onMatchPairs.Clear();
        ItemMatchLevel.OnLevelReset.Clear();
        MatchesCountUIElement.onCountMatch.Clear();
        LockerItem.OnUnlockCount.Clear();
        LockerItem.OnReachedUnlockCount.Clear();
        LockedItemBox.onCanOpenBox.Clear();
        BoxCutter.OnCollectBoxCutter.Clear();
        BoxCutterUIElement.onUseCutter.Clear();
    }

    /// <summary>The content/ folder of the checkout this program was built from.</summary>
    public static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solemate.sln"))) return Path.Combine(dir.FullName, "content");
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, ContentLoader.GameFile))) return beside;
        throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies a content folder whole.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Runs <paramref name="work"/> on its own thread; false when it has not finished within the limit (a hang).</summary>
    public static bool Within(TimeSpan limit, Action work, out Exception? thrown)
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { caught = e; }
        }, 16 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        bool done = thread.Join(limit);
        thrown = caught;
        return done;
    }
}
