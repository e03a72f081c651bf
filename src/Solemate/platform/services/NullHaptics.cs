namespace Solemate.Platform;

/// <summary>Haptics for machines that have none, such as the desktop.</summary>
public sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    public void Pulse() { }
}
