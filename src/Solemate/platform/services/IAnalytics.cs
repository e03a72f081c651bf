namespace Solemate.Platform;

/// <summary>Receives the two game events; nothing else is ever sent.</summary>
public interface IAnalytics
{
    void GameStarted(string levelName);
    void GameFinished(bool completed, int score, string levelName);
}
