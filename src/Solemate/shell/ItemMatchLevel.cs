using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Shell;

/// <summary>One stage: shelves and a slot tray; counts matches and completes when everything is cleared.</summary>
public sealed class ItemMatchLevel : Component
{
    public bool levelCompleted;
    public int matchScore;
    public ParticleEffect? onLevelCompleteFx;
    public ItemShelf[] shelves = Array.Empty<ItemShelf>();
    public MatchManager matchManager = null!;
    public EventList onLevelStartEvent = new();
    public EventList onLevelCompleteEvent = new();
    public static readonly Notification OnLevelReset = new("ItemMatchLevel.OnLevelReset");
    public List<LockedItemBox> lockedItemBoxes = new();

    /// <summary>Counts one match (completion and unlocks come with the level flow).</summary>
    public void AddmatchPoints() => matchScore += 1;
}
