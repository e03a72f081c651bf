namespace Solemate.Platform;

/// <summary>One event recorded by <see cref="MemoryAnalytics"/>. A start has Completed false and Score 0.</summary>
public sealed record AnalyticsEvent(string Kind, string LevelName, bool Completed, int Score)
{
    public const string StartKind = "start";
    public const string FinishKind = "finish";

    public static AnalyticsEvent Start(string levelName) => new(StartKind, levelName, false, 0);

    public static AnalyticsEvent Finish(bool completed, int score, string levelName) =>
        new(FinishKind, levelName, completed, score);
}
