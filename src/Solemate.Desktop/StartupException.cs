namespace Solemate.Desktop;

/// <summary>The machine cannot do what was asked (no display, say): a one-line message, no crash report.</summary>
public sealed class StartupException(string message) : Exception(message);
