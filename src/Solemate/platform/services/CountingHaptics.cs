namespace Solemate.Platform;

/// <summary>Counts pulses instead of playing them; for tests.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; set; }

    public void Pulse() => Pulses++;
}
