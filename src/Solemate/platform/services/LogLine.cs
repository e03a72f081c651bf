namespace Solemate.Platform;

/// <summary>One captured line of a <see cref="MemoryDebugLog"/>.</summary>
public readonly record struct LogLine(bool IsError, string Text);
