using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Shelves;

/// <summary>A shelf's lock. Only the opening that the stage asks for lives here so far; the counter text, effect,
/// sound, shrink and notifications come with the locks.</summary>
public sealed class LockerItem : Component
{
    public WorldText textLabel = null!;
    public ItemShelf shelf = null!;
    ItemMatchLevel? matchLevel;

    protected internal override void OnStart() => shelf = SceneObject.Parent!.GetComponent<ItemShelf>()!;

    /// <summary>Refreshes the lock's counter text (the text comes with the locks).</summary>
    public void UpdateItem() { }

    /// <summary>The stage's score reached this shelf's count.</summary>
    public void OnUnlockCountReached(ItemMatchLevel _matchLevel)
    {
        matchLevel = _matchLevel;
        UnlockShelf();
    }

    public void UnlockShelf()
    {
        shelf.Unlock();
        // Opening uses the matches up; what is left may open the next shelf before the stage's own walk goes on.
        GameRegistry.RegistryInstance.levelManager.GetCurrentLevel().matchScore -= shelf.unlockScore;
        matchLevel?.CheckForUnlockableShelves();
    }
}
