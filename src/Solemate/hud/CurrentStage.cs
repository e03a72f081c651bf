using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>The stage the level manager points at, for HUD helpers that must not throw between levels.</summary>
public static class CurrentStage
{
    /// <summary>The current stage, or null when the manager's numbers name none (before a level starts).</summary>
    public static ItemMatchLevel? Of(GameRegistry registry)
    {
        var manager = registry.levelManager;
        if (manager == null || manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return null;
        var level = manager.levels[manager.currentLevel];
        return manager.matchLevel >= 0 && manager.matchLevel < level.matchLevels.Length ? level.matchLevels[manager.matchLevel] : null;
    }
}
