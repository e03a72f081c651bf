using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Board;

/// <summary>Two shoes side by side: the unit the player taps, that travels to the tray and is boxed once correct.</summary>
public sealed class ItemPair : Component
{
    public bool boxed;
    public string testId = "";
    public List<Item> items = new();
    public ItemPairSlot? slot;
    public ParticleEffect? matchFx;
    public float boxDuration = 0.6f;
    public ObjectTemplate boxTemplate = null!;
    public ItemShelf? shelf;
    public MatchManager matchManager = null!;
    public EventList onSelected = new();
    public static readonly Notification onMatchPairs = new("ItemPair.onMatchPairs");
    ItemShelf? shelf_;
    public bool isWaiting;
    // Where the two shoes of a correct pair stand, the same for every pair.
    static readonly Vector3 position_0 = new(0.065f, 0.015f, 0.145f);
    static readonly Vector3 position_1 = new(-0.065f, 0.015f, 0.145f);
    bool selected;
    public bool activeColorEnabled;
    // The tray this pair is flying to; its landing callback is shared by every pair.
    internal MatchManager? landingTray;
    // Makes this template's pairs and takes them back once boxed; null for pairs that are not recycled.
    internal PairTemplateBuilder.PairMaker? maker;

    static readonly Vector3 SmallPunch = new(0.1f, 0.1f, 0.1f);
    static readonly Vector3 JumpPunch = new(0.3f, 0.3f, 0.3f);
    static readonly Vector3 FlightEndScale = new(0.6f, 0.6f, 0.6f);
    static readonly Vector3 BoxPunch = new(0.2f, 0.2f, 0.2f);
    static readonly Vector3 BoxEndScale = new(0.38f, 0.576f, 0.58f);

    /// <summary>Every field as the pair template sets it, for a recycled pair; the maker stays.</summary>
    internal void ResetFields(string testId, float boxDuration, ObjectTemplate boxTemplate, ParticleEffect matchFx, Item shoe0, Item shoe1)
    {
        boxed = false;
        this.testId = testId;
        items.Clear();
        items.Add(shoe0);
        items.Add(shoe1);
        slot = null;
        this.matchFx = matchFx;
        this.boxDuration = boxDuration;
        this.boxTemplate = boxTemplate;
        shelf = null;
        matchManager = null!;
        onSelected.RemoveAllListeners();
        shelf_ = null;
        isWaiting = false;
        selected = false;
        activeColorEnabled = false;
        landingTray = null;
        packedIn = null;
        Enabled = true;
    }

    /// <summary>Out of play for good (boxed and flown off): recycled when whole, else destroyed.</summary>
    internal void Discard()
    {
        if (maker != null && maker.CanRecycle(this)) Scene.Recycle(SceneObject, maker);
        else Scene.Destroy(SceneObject);
    }

    /// <summary><see cref="SelectPair"/> as a callback, made once for the pair.</summary>
    internal Action SelectAction => selectAction ??= SelectPair;
    Action? selectAction;

    // A pair only takes a tap through its own collider when a template leaves that collider on.
    protected internal override void OnTap() => SelectPair();

    public void SelectPair()
    {
        if (selected || matchManager.itemPairRefrences.Count > 3) return;
        selected = true;
        BoardFeedback.Sound(SoundIds.SelectPair);
        BoardFeedback.Pulse();
        var collider = GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        matchManager.AddItemPair(this);
        if (shelf.Alive() && shelf!.jumpPosition.Alive())
            Scene.Tweens.Move(SceneObject, shelf.jumpPosition!.Position, 0.1f).OnComplete(JumpEnded, this).Recycle();
        if (!shelf_.Alive()) shelf_ = shelf;
    }

    // Callbacks of the moves, made once: a tween hands them the pair.
    static readonly Action<object> JumpEnded = static p => ((ItemPair)p).OnJumpEnded();
    static readonly Action<object> BoxPunched = static p => ((ItemPair)p).ShrinkBox();
    static readonly Action<object> FlightEnded = static p => ((ItemPair)p).OnInBox();

    void OnJumpEnded()
    {
        // The shelf hands over its front object, whichever pair was tapped; only the front can take taps.
        var s = shelf;
        if (s.Alive() && s!.itemSelectionCount < s.dynamicObjects.Count)
        {
            var front = s.dynamicObjects[s.itemSelectionCount].object_;
            front.GetComponent<ClickHandler>()?.OnSelectPair();
        }
        Scene.Tweens.PunchScale(SceneObject, JumpPunch, 0.2f, 10, 1f).Recycle();
    }

    public void SetActiveColor()
    {
        items[0].SetActiveMaterial();
        items[1].SetActiveMaterial();
        activeColorEnabled = true;
    }

    public void SetInactiveColor()
    {
        items[0].SetInactiveMaterial();
        items[1].SetInactiveMaterial();
        activeColorEnabled = false;
    }

    public void EnableTrails() => SetTrails(true);
    public void DisableTrails() => SetTrails(false);

    void SetTrails(bool on)
    {
        for (int i = 0; i < 2 && i < items.Count; i++)
        {
            var trail = items[i].Trail;
            if (trail != null) trail.Enabled = on;
        }
    }

    public void PunchScale() => Scene.Tweens.PunchScale(SceneObject, SmallPunch, 0.2f, 5, 1f).Recycle();

    /// <summary>Re-reads the shoes from the children, puts them on their places and boxes the pair once it is correct.</summary>
    public void UpdateItemPair()
    {
        if (boxed) return;
        items.Clear();
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var item = o.GetChild(i).GetComponent<Item>();
            if (item != null) items.Add(item);
        }
        for (int i = 0; i < items.Count; i++)
            items[i].direction = items[i].SceneObject.LocalScale.X < 0f ? Item.Direction.Left : Item.Direction.Right;
        items[0].SceneObject.LocalPosition = position_0;
        items[1].SceneObject.LocalPosition = position_1;
        if (items[0].itemMeshIndex != items[1].itemMeshIndex) return;

        if (onMatchPairs.HasSubscribers) onMatchPairs.Raise();
        if (matchFx.Alive()) matchFx!.Play();
        BoardFeedback.Sound(SoundIds.OnMatch);
        BoardFeedback.Pulse();
        PunchScale();
        if (!shelf.Alive()) shelf = shelf_;
        var leaving = slot!;
        leaving.itemPair = null;
        BoxItem(leaving);
        boxed = true;
    }

    /// <summary>Packs the pair into a box at the slot's box anchor; the box closes and flies off when the pair is in.</summary>
    public void BoxItem(ItemPairSlot slot)
    {
        if (matchManager.Alive())
        {
            var list = matchManager.itemPairRefrences;
            for (int i = 0; i < list.Count; i++)
                if (list[i] == this) list.RemoveAt(i);
        }

        var tweens = Scene.Tweens;
        var pairObject = SceneObject;
        var anchor = slot.itemBoxSlot.posTransform.Position;
        var b = new Vector3(pairObject.Position.X, anchor.Y, anchor.Z);
        var box = ItemBox.Take(Scene, boxTemplate);
        var boxObject = box.SceneObject;
        boxObject.Position = b;
        box.boxIcon.Sprite = items[0].meshRenderers[items[0].itemMeshIndex].shoeSprite;
        BoardFeedback.Sound(SoundIds.OnBoxPair);
        matchManager.isBoxing = true;
        items[0].SceneObject.LocalPosition = position_0;
        items[1].SceneObject.LocalPosition = position_1;
        PunchScale();
        packedIn = box;
        tweens.PunchScale(boxObject, BoxPunch, 0.2f, 5, 1f).OnComplete(BoxPunched, this).Recycle();

        var p = pairObject.Position;
        // The path copies its waypoints.
        var waypoints = waypointScratch ??= new Vector3[3];
        waypoints[0] = p;
        waypoints[1] = new Vector3((p.X + b.X) / 2f, (p.Y + b.Y) / 2f + 0.3f, (p.Z + b.Z) / 2f);
        waypoints[2] = b;
        var flight = tweens.Sequence();
        flight.Append(tweens.Path(pairObject, waypoints, boxDuration, 10).Recycle());
        flight.Insert(0f, tweens.Scale(pairObject, FlightEndScale, flight.Duration).Recycle());
        flight.OnComplete(FlightEnded, this).Recycle();
    }

    // One scene per thread; tests run scenes side by side.
    [ThreadStatic] static Vector3[]? waypointScratch;
    // The box this pair is being packed into.
    ItemBox? packedIn;

    void ShrinkBox() => Scene.Tweens.Scale(packedIn!.SceneObject, BoxEndScale, 0.5f).Recycle();

    void OnInBox()
    {
        var tweens = Scene.Tweens;
        var box = packedIn!;
        SceneObject.SetParent(box.SceneObject, keepWorld: true);
        box.CloseBox();
        matchManager.isBoxing = false;
        matchManager.ReorderToRemoveSpace();
        for (int i = 0; i < 2 && i < items.Count; i++)
        {
            var shoe = items[i].SceneObject;
            tweens.MoveLocalY(shoe, shoe.LocalPosition.Y - 0.1f, 0.1f).SetDelay(i * 0.2f).Recycle();
        }
    }
}
