/*
 * Keeps each analytics call as an event in memory, in call order, so a test can read back what was
 * reported; a null level name throws before anything is recorded.
 */
namespace Solemate.Platform;

/// <summary>Records analytics events in order; for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    readonly List<AnalyticsEvent> events = new();

    /// <summary>
    /// A live view of the list, so later events appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void GameStarted(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        events.Add(AnalyticsEvent.Start(levelName));
    }

    public void GameFinished(bool completed, int score, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        events.Add(AnalyticsEvent.Finish(completed, score, levelName));
    }

    public void Clear() => events.Clear();
}
