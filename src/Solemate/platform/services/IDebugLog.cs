namespace Solemate.Platform;

/// <summary>The game's only trace: plain lines and error lines, nothing more.</summary>
public interface IDebugLog
{
    void Log(string line);
    void Error(string line);
}
