namespace Solemate.Platform;

/// <summary>The game's only trace: plain lines and error lines, nothing more.</summary>
public interface IDebugLog
{
    void Log(string line);
    void Error(string line);

    /// <summary>A plain line of two parts; a log may write them without making a string.</summary>
    void Log(ReadOnlySpan<char> start, ReadOnlySpan<char> rest) => Log(string.Concat(start, rest));
}
