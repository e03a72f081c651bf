using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>Decides which level and which stage of it is played.</summary>
public sealed class LevelManager : Component
{
    public int currentLevel;
    public int matchLevel;
    public Level[] levels = Array.Empty<Level>();

    /// <summary>Reports a failed level (the fail panel and analytics come with the level flow).</summary>
    public void FailLevel() { }

    public ItemMatchLevel GetCurrentLevel() => levels[currentLevel].matchLevels[matchLevel];
}
