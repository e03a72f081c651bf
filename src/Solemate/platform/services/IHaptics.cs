namespace Solemate.Platform;

/// <summary>Plays one haptic pulse.</summary>
public interface IHaptics
{
    void Pulse();
}
