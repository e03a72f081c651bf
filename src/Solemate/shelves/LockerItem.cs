using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Shelves;

/// <summary>
/// A shelf's lock: shows matches so far against the shelf's <see cref="ItemShelf.unlockScore"/> and opens when the
/// stage reports the count reached. Opening uses the matches up, so every lock counts afresh from there.
/// </summary>
public sealed class LockerItem : Component
{
    public WorldText textLabel = null!;
    public ItemShelf shelf = null!;
    public ParticleEffect? unlockFX;
    public EventList onUnlock = new();
    /// <summary>Raised once a lock's whole opening has run.</summary>
    public static readonly Notification OnReachedUnlockCount = new("LockerItem.OnReachedUnlockCount");
    /// <summary>Raised inside an opening; every enabled lock starts its count again.</summary>
    public static readonly Notification OnUnlockCount = new("LockerItem.OnUnlockCount");
    ItemMatchLevel? matchLevel;

    const float ShrinkDelay = 0.8f;
    const float ShrinkDuration = 0.3f;

    readonly Action updateItem;
    readonly Action elementReset;
    readonly Action shrunk;
    Vector3 shownScale = Vector3.One;
    bool opened;
    // A pooled tween and the use it served here: once ended it may serve another move.
    Tween? shrink;
    int shrinkUse;

    public LockerItem()
    {
        updateItem = UpdateItem;
        elementReset = ElementReset;
        shrunk = OnShrunk;
    }

    /// <summary>Room in the notifications every lock of a stage subscribes to, for <paramref name="locks"/> locks at once.</summary>
    internal static void MakeRoom(int locks)
    {
        MatchesCountUIElement.onCountMatch.Reserve(locks);
        OnUnlockCount.Reserve(locks);
    }

    protected internal override void OnCreate() => shownScale = SceneObject.LocalScale;

    protected internal override void OnEnable()
    {
        MatchesCountUIElement.onCountMatch.Subscribe(updateItem);
        OnUnlockCount.Subscribe(elementReset);
        // Shown again by a stage restart after it had opened: stand up in full again.
        if (opened) RestoreLook();
    }

    protected internal override void OnDisable()
    {
        MatchesCountUIElement.onCountMatch.Unsubscribe(updateItem);
        OnUnlockCount.Unsubscribe(elementReset);
    }

    protected internal override void OnStart()
    {
        shelf = SceneObject.Parent!.GetComponent<ItemShelf>()!;
        ShelfTexts.PrepareCounts(shelf.unlockScore);
    }

    /// <summary>The counter text: matches so far (never above the shelf's count), slash, the shelf's count.</summary>
    public void UpdateItem()
    {
        int u = shelf.unlockScore;
        int c = Math.Min(GameRegistry.RegistryInstance.matchesCountUIElement.count, u);
        textLabel.Text = ShelfTexts.Count(c, u);
    }

    /// <summary>Another lock opened: the HUD count starts again from zero.</summary>
    public void ElementReset()
    {
        GameRegistry.RegistryInstance.matchesCountUIElement.count = 0;
        UpdateItem();
    }

    /// <summary>The stage's score reached this shelf's count.</summary>
    public void OnUnlockCountReached(ItemMatchLevel _matchLevel)
    {
        matchLevel = _matchLevel;
        UnlockShelf();
        OnReachedUnlockCount.Raise();
    }

    public void UnlockShelf()
    {
        var registry = GameRegistry.RegistryInstance;
        registry.soundManager.PlaySound(SoundIds.Success);
        if (unlockFX.Alive()) unlockFX!.Play();
        shelf.Unlock();
        var collider = GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        // Opening uses the matches up; what is left may open the next shelf before the stage's own walk goes on.
        registry.levelManager.GetCurrentLevel().matchScore -= shelf.unlockScore;
        opened = true;
        shrink = Scene.Tweens.Scale(SceneObject, Vector3.Zero, ShrinkDuration)
            .SetEase(Ease.InBack)
            .SetDelay(ShrinkDelay)
            .OnComplete(shrunk)
            .Recycle();
        shrinkUse = shrink.Use;
        matchLevel?.CheckForUnlockableShelves();
        OnUnlockCount.Raise();
        onUnlock.Invoke();
    }

    void OnShrunk()
    {
        shrink = null;
        // A stage restart during the shrink locked the shelf again: the lock stays.
        if (shelf.isLocked) RestoreLook();
        else SceneObject.SetActive(false);
    }

    void RestoreLook()
    {
        opened = false;
        if (shrink != null && shrink.Use == shrinkUse) shrink.Kill();
        shrink = null;
        SceneObject.LocalScale = shownScale;
        var collider = GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = true;
    }
}
