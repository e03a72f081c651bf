using System.Globalization;

namespace Solemate.Shell;

/// <summary>
/// Adds up what frames of a run allocated, by kind: frames of play, level changes (a stage ending or starting: the
/// next stage, the next level) and scene reloads (a retry, the wrap after the last level: the whole scene built
/// again). A stage's start spreads over a few frames (the activation, its shelves' first start a frame later), so a
/// change counts its next frames with it. For the benchmarks.
/// </summary>
public sealed class PlayFrameTally
{
    public const int FramesPerChange = 3;

    object? stage;
    object? registry;
    int changeLeft, reloadLeft;

    public long PlayBytes { get; private set; }
    public long PlayFrames { get; private set; }
    public long WorstPlayFrame { get; private set; }
    public long ChangeBytes { get; private set; }
    /// <summary>Stages started (not counting the ends of levels, whose frames count with the changes).</summary>
    public int Loads { get; private set; }
    public long ReloadBytes { get; private set; }
    public int Reloads { get; private set; }

    /// <summary>Counts a step that allocated <paramref name="bytes"/>; call it after the step, with the registry of the scene now running.</summary>
    public void Add(long bytes)
    {
        var registryNow = GameRegistry.RegistryInstance;
        if (!ReferenceEquals(registryNow, registry))
        {
            // A new scene: its build and first frames are a reload's, not a stage's.
            if (registry != null)
            {
                Reloads++;
                reloadLeft = FramesPerChange;
            }
            registry = registryNow;
        }
        var now = CurrentStage();
        if (!ReferenceEquals(now, stage))
        {
            if (now != null) Loads++;
            changeLeft = FramesPerChange;
        }
        stage = now;
        if (reloadLeft > 0)
        {
            reloadLeft--;
            changeLeft = 0;
            ReloadBytes += bytes;
            return;
        }
        if (changeLeft > 0)
        {
            changeLeft--;
            ChangeBytes += bytes;
            return;
        }
        PlayBytes += bytes;
        PlayFrames++;
        WorstPlayFrame = Math.Max(WorstPlayFrame, bytes);
    }

    public double PlayPerFrame => PlayBytes / (double)Math.Max(1, PlayFrames);
    public double PerLoad => ChangeBytes / (double)Math.Max(1, Loads);
    public double PerReload => ReloadBytes / (double)Math.Max(1, Reloads);

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"play {PlayPerFrame:F1} bytes/frame over {PlayFrames} frames (worst frame {WorstPlayFrame}); level changes {PerLoad:F0} bytes per stage started ({Loads} started)") +
        (Reloads > 0 ? string.Create(CultureInfo.InvariantCulture, $"; scene reloads {PerReload:F0} bytes each ({Reloads})") : "");

    /// <summary>The stage in play: the current stage of the current level, once it is active.</summary>
    static object? CurrentStage()
    {
        var manager = GameRegistry.RegistryInstance?.levelManager;
        if (manager == null || manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return null;
        var stage = manager.GetCurrentLevel();
        return stage.SceneObject.ActiveInHierarchy ? stage : null;
    }
}
