using Solemate.Shell;

namespace Solemate.Solving;

/// <summary>Finds a safe next tap: a shelf whose front, taken now, still leaves the stage clearable.</summary>
public static class HintFinder
{
    /// <summary>A hint is asked for while the player waits: a bounded search, like the auto player's plan.</summary>
    public const int Budget = 50_000;

    /// <summary>The tray at rest and no cutter or box opening on its way, so the board reads as the rules see it.</summary>
    public static bool CanJudge(ItemMatchLevel stage) =>
        stage.matchManager.AtRest() && stage.ShelvesAtRest();

    /// <summary>
    /// The index of a shelf of the stage whose front is a safe next tap, or -1 when there is none or the stage
    /// cannot be judged now (the tray or a cutter is still on its way).
    /// </summary>
    public static int SafeShelf(ItemMatchLevel stage)
    {
        if (stage.levelCompleted || !CanJudge(stage)) return -1;
        var (model, state) = AutoPlayer.Read(stage);
        var plan = StageSolver.Solve(model, state, null, Budget).Plan;
        return plan is { Count: > 0 } ? plan[0] : -1;
    }

    /// <summary>The same answer, through a search kept from board to board (allocating nothing once warm).</summary>
    public static int SafeShelf(ItemMatchLevel stage, StageSearch search)
    {
        if (stage.levelCompleted || !CanJudge(stage)) return -1;
        var (model, state) = search.Read(stage);
        return search.FirstTap(model, state, Budget);
    }
}
