using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>An ordered sequence of stages.</summary>
public sealed class Level : Component
{
    public int levelId;
    public float movementOffset;
    public float matchLevelTransitionDelay;
    public int currentMatchLevel;
    public ItemMatchLevel[] matchLevels = Array.Empty<ItemMatchLevel>();
    public EventList onLevelComplete = new();
}
