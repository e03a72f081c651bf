using System.Globalization;
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Shelves;

/// <summary>
/// One shelf row: every spawn entry becomes a shelf object at once, queued along the spawn point's local z. Only
/// the first <see cref="objectDisplayCount"/> objects still in the row are shown, and only the front one is armed.
/// </summary>
public sealed class ItemShelf : Component
{
    public bool isLocked;
    public bool isEmpty;
    public SpawnableShelfItem[] spawnableShelfItems = Array.Empty<SpawnableShelfItem>();
    public SceneObject spawnPositionTransform = null!;
    public float positionAdustmentDuration = 0.5f;
    public float dropSpeed;
    public float spacing = 1f;
    public int itemSelectionCount;
    public int objectDisplayCount = 2;
    public int unlockScore = 3;
    public LockerItem? locker;
    public ObjectTemplate? itemPairTemplate;
    public ObjectTemplate? lockedBoxTemplate;
    public ObjectTemplate? boxCutterTemplate;
    public ObjectTemplate? mystryBoxTemplate;
    public MatchManager matchManager = null!;
    public List<ItemShelfDynamicObject> dynamicObjects = new();
    public SceneObject? jumpPosition;
    /// <summary>
    /// Places behind the front stand this far to the side, left and right in turn, and rise by <see cref="rowRise"/>
    /// a place, so that deep rows show a part of every waiting object; 0 and 0 keep the row straight.
    /// </summary>
    public float rowStagger;
    public float rowRise;
    bool islocked_s;

    const float ShownScale = 0.16f;
    const float SlideDelay = 0.1f;
    const float RegenerateDelay = 0.8f;
    // Boxes of a pair flight kept ready: a few pairs can be in the air at once.
    const int BoxesAhead = 4;
    const int ComponentRoom = 64;
    const int TweensAhead = 16;
    // Swaps under way at once: one, and the next that starts as it lands.
    const int FlightsAhead = 2;

    protected internal override void OnStart()
    {
        if (spawnableShelfItems.Length == 0)
        {
            isEmpty = true;
            return;
        }
        CreateDynamicRow();
        if (isLocked && locker != null)
        {
            locker.SceneObject.SetActive(true);
            locker.UpdateItem();
        }
        islocked_s = isLocked;
    }

    public void CreateDynamicRow()
    {
        for (int k = 0; k < spawnableShelfItems.Length; k++)
        {
            var entry = spawnableShelfItems[k];
            var record = ItemShelfDynamicObject.Take();
            SceneObject clone;
            switch (entry.spawnType)
            {
                case SpawnType.ItemPair:
                    clone = Scene.Instantiate(Template(itemPairTemplate, entry.spawnType), spawnPositionTransform);
                    record.itemPair = SetUpPair(clone.GetChild(0).GetComponent<ItemPair>()!, entry.itemPairId);
                    break;
                case SpawnType.LockedBox:
                    clone = Scene.Instantiate(Template(lockedBoxTemplate, entry.spawnType), spawnPositionTransform);
                    var sealedBox = SetUpBox(clone, entry.itemPairId);
                    matchManager.matchLevel.lockedItemBoxes.Add(sealedBox);
                    break;
                case SpawnType.BoxCutter:
                    clone = Scene.Instantiate(Template(boxCutterTemplate, entry.spawnType), spawnPositionTransform);
                    GameRegistry.RegistryInstance.boxCutterUIElement.canvasGroup.Alpha = 1f;
                    break;
                default:
                    clone = Scene.Instantiate(Template(mystryBoxTemplate, entry.spawnType), spawnPositionTransform);
                    SetUpBox(clone, entry.itemPairId);
                    break;
            }
            record.object_ = clone;
            record.position = spawnPositionTransform.Position;
            clone.LocalPosition = RowPlace(k);
            var shelfObject = clone.GetComponent<GenericItemShelfObject>()!;
            shelfObject.slotNumber = k + 1;
            shelfObject.shelf = this;
            var handler = clone.GetComponent<ClickHandler>()!;
            handler.itemShelf = this;
            handler.spawnType = entry.spawnType;
            handler.matchManager = matchManager;
            dynamicObjects.Add(record);
        }
        if (FirstPair() is { } pair) ItemBox.Prepare(Scene, pair.boxTemplate, BoxesAhead);
        Scene.ReserveComponentRoom(ComponentRoom);
        Scene.Tweens.Reserve(TweensAhead);
        MatchAnimator.Reserve(FlightsAhead);
        AdjustScale();
    }

    /// <summary>
    /// Makes the room the row takes when the stage starts (its records, the spawn point's children with a box's released
    /// pair, the scaling's list), called as the scene is built: each shelf starts once a scene, and would otherwise
    /// grow these lists from nothing then.
    /// </summary>
    internal void MakeRoom()
    {
        int boxes = 0;
        for (int i = 0; i < spawnableShelfItems.Length; i++)
            if (spawnableShelfItems[i].spawnType is SpawnType.LockedBox or SpawnType.MystryBox) boxes++;
        int most = spawnableShelfItems.Length + boxes;
        dynamicObjects.Capacity = Math.Max(dynamicObjects.Capacity, most);
        spawnPositionTransform.ReserveChildren(most);
        rowScratch.Capacity = Math.Max(rowScratch.Capacity, most);
    }

    ItemPair? FirstPair()
    {
        for (int i = 0; i < dynamicObjects.Count; i++)
            if (dynamicObjects[i].itemPair is { } pair && pair.boxTemplate != null) return pair;
        return null;
    }

    /// <summary>Where place k of the row stands under the spawn point: straight back, staggered after the front.</summary>
    public Vector3 RowPlace(int k)
    {
        float side = k == 0 ? 0f : (k % 2 == 1 ? -rowStagger : rowStagger);
        return new Vector3(side, rowRise * k, spacing * k);
    }

    ObjectTemplate Template(ObjectTemplate? template, SpawnType type) =>
        template ?? throw new InvalidOperationException($"Shelf '{SceneObject.Name}' has no template for its {type} entries.");

    ItemPair SetUpPair(ItemPair pair, Vector2 itemPairId)
    {
        int first = (int)itemPairId.X;
        int second = (int)itemPairId.Y;
        pair.matchManager = matchManager;
        pair.items[0].itemMeshIndex = first;
        pair.items[1].itemMeshIndex = second;
        pair.items[0].SetMesh();
        pair.items[1].SetMesh();
        pair.SceneObject.Name = ShelfTexts.PairName(first, second);
        pair.items[0].SetInactiveMaterial();
        pair.items[1].SetInactiveMaterial();
        pair.shelf = this;
        return pair;
    }

    LockedItemBox SetUpBox(SceneObject clone, Vector2 itemPairId)
    {
        var box = clone.GetChild(0).GetComponent<LockedItemBox>()!;
        box.matchManager = matchManager;
        box.itemPairId = itemPairId;
        return box;
    }

    /// <summary>Adds the shelf objects still in the row (taken ones are inactive), front first.</summary>
    void ObjectsInRow(List<SceneObject> list)
    {
        var spawn = spawnPositionTransform;
        for (int i = 0; i < spawn.ChildCount; i++)
        {
            var child = spawn.GetChild(i);
            if (InRow(child)) list.Add(child);
        }
    }

    SceneObject? FirstInRow()
    {
        var spawn = spawnPositionTransform;
        for (int i = 0; i < spawn.ChildCount; i++)
        {
            var child = spawn.GetChild(i);
            if (InRow(child)) return child;
        }
        return null;
    }

    static bool InRow(SceneObject child) => child.ActiveInHierarchy && !child.IsDestroyed;

    // The row as it stood when the scaling began, kept between calls; a call from inside one gets a list of its own.
    readonly List<SceneObject> rowScratch = new();
    bool rowInUse;

    public void AdjustScale()
    {
        bool own = !rowInUse;
        var row = own ? rowScratch : new List<SceneObject>();
        rowInUse = true;
        try
        {
            ObjectsInRow(row);
            for (int i = 0; i < row.Count; i++)
            {
                var o = row[i];
                if (i >= objectDisplayCount)
                {
                    o.LocalScale = Vector3.Zero;
                    continue;
                }
                if (i == 0 && !isLocked) ArmFront(o);
                Scene.Tweens.Scale(o, new Vector3(ShownScale, ShownScale, ShownScale), 0.5f).SetEase(Ease.OutBounce).Recycle();
            }
        }
        finally
        {
            row.Clear();
            if (own) rowInUse = false;
        }
    }

    void ArmFront(SceneObject o)
    {
        var collider = o.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = true;
        var item = o.ChildCount > 0 ? o.GetChild(0) : null;
        var pair = item?.GetComponent<ItemPair>();
        if (pair != null) pair.SetActiveColor();
        else if (item?.GetComponent<BoxCutter>() is BoxCutter cutter)
        {
            Scene.Services.Log.Log("time to active Box Cutter");
            if (cutter.spinFx.Alive()) cutter.spinFx!.Play();
        }
        else if (o.GetComponent<ClickHandler>()?.spawnType == SpawnType.MystryBox
                 && item?.GetComponent<LockedItemBox>() is LockedItemBox mystery && mystery.SceneObject.ActiveInHierarchy)
        {
            // A mystery box opens once it is the front, wherever it stood in the list and whether or not a slide
            // showed it: nothing else could ever take it off the shelf.
            mystery.DelayOpenMisteryBox();
        }
        // A sealed box made from the first entry is reached when the unlocked shelf first arms its front.
        if (dynamicObjects.Count > 0 && HandlerType(dynamicObjects[0]) == SpawnType.LockedBox)
        {
            var box = Box(dynamicObjects[0]);
            if (box != null)
            {
                bool reached = !box.canBeUnlocked;
                box.canBeUnlocked = true;
                bool bright = box.itemPair.Alive() && box.itemPair.activeColorEnabled;
                if (!bright && box.textMesh.Alive()) box.textMesh!.SceneObject.SetActive(true);
                // Cutters collected before it was reached may already be enough.
                if (reached) box.UpdateTextElement();
            }
        }
    }

    static SpawnType? HandlerType(ItemShelfDynamicObject record) =>
        record.object_.Alive() ? record.object_.GetComponent<ClickHandler>()?.spawnType : null;

    static LockedItemBox? Box(ItemShelfDynamicObject record) =>
        record.object_.ChildCount > 0 ? record.object_.GetChild(0).GetComponent<LockedItemBox>() : null;

    readonly List<LockedItemBox> reachedBoxes = new(4);
    bool gatheringReached;

    /// <summary>Slides every object one place forward (taken ones too), then shows and arms the new front.</summary>
    public void AdjustPositions()
    {
        var tweens = Scene.Tweens;
        // The boxes a slide reaches go in a list the shelf keeps; a slide started from inside one (none is known) makes its own.
        var reached = gatheringReached ? new List<LockedItemBox>() : reachedBoxes;
        reached.Clear();
        // Each object goes to where the one ahead of it comes to rest, which is not where it stands while an
        // earlier slide still moves it: two quick takes would leave the row short of its places.
        var ahead = dynamicObjects.Count > 0 ? RestPosition(dynamicObjects[0]) : default;
        for (int j = 1; j < dynamicObjects.Count; j++)
        {
            var record = dynamicObjects[j];
            var o = record.object_;
            var rest = RestPosition(record);
            record.slideTarget = ahead;
            ahead = rest;
            record.SetSlide(tweens.Move(o, record.slideTarget, positionAdustmentDuration).SetDelay(SlideDelay));
            if (record.itemPair.Alive()) record.itemPair!.SetActiveColor();
            var type = HandlerType(record);
            if (type == SpawnType.MystryBox && o.LocalScale.X > 0f)
            {
                var box = Box(record);
                if (box != null && box.SceneObject.ActiveInHierarchy) box.DelayOpenMisteryBox();
            }
            else if (type == SpawnType.LockedBox)
            {
                var box = Box(record);
                if (box != null)
                {
                    if (box.textMesh.Alive()) box.textMesh!.SceneObject.SetActive(true);
                    if (box.itemPair.Alive()) box.itemPair.SetActiveColor();
                    if (!box.canBeUnlocked) reached.Add(box);
                    box.canBeUnlocked = true;
                }
            }
        }
        AdjustScale();
        if (itemSelectionCount == spawnableShelfItems.Length) isEmpty = true;
        // Boxes reached now look at the cutters already held; no later cutter may come to open them.
        if (reached.Count == 0) return;
        bool outer = !gatheringReached;
        gatheringReached = true;
        try
        {
            foreach (var box in reached) box.UpdateTextElement();
        }
        finally
        {
            if (outer) gatheringReached = false;
        }
    }

    static Vector3 RestPosition(ItemShelfDynamicObject record) =>
        record.Slide != null ? record.slideTarget : record.object_.Position;

    /// <summary>
    /// The pair a box released takes over the box's slide, if one is under way, so it rests where the box would
    /// have, as a plain pair does.
    /// </summary>
    internal void TakeOverSlide(ItemShelfDynamicObject from, ItemShelfDynamicObject to)
    {
        var slide = from.Slide;
        if (slide == null) return;
        float wait = Math.Max(0f, slide.Delay - slide.Elapsed);
        float left = Math.Max(0f, slide.Delay + slide.Duration - slide.Elapsed - wait);
        slide.Kill();
        to.slideTarget = from.slideTarget;
        to.SetSlide(Scene.Tweens.Move(to.object_, to.slideTarget, left).SetDelay(wait));
    }

    /// <summary>The object at the front of an open shelf, shown in the scene, whatever it holds.</summary>
    public SceneObject? FrontObject()
    {
        if (isEmpty || isLocked || itemSelectionCount >= dynamicObjects.Count) return null;
        var o = dynamicObjects[itemSelectionCount].object_;
        return o.Alive() && o.ActiveInHierarchy ? o : null;
    }

    /// <summary>The front object when it takes a tap now: a pair or a cutter with its collider on (a closed box waits).</summary>
    public SceneObject? TappableFront()
    {
        if (FrontObject() is not { } o) return null;
        var collider = o.GetComponent<BoxCollider>();
        if (collider == null || !collider.Enabled) return null;
        var type = o.GetComponent<ClickHandler>()?.spawnType;
        return type is SpawnType.ItemPair or SpawnType.BoxCutter ? o : null;
    }

    public void EnableItemSelection()
    {
        var front = FirstInRow();
        if (front == null || objectDisplayCount <= 0 || isLocked) return;
        var collider = front.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = true;
        if (front.ChildCount > 0 && front.GetChild(0).GetComponent<ItemPair>() is ItemPair pair) pair.SetActiveColor();
    }

    /// <summary>The stage is over for good: its shelf objects go, to be built again for later stages.</summary>
    public void ClearAway()
    {
        for (int i = 0; i < dynamicObjects.Count; i++)
        {
            var record = dynamicObjects[i];
            if (record.object_.Alive()) ShelfObjectTemplateBuilder.Discard(record.object_);
            record.GiveBack();
        }
        dynamicObjects.Clear();
    }

    /// <summary>The stage's restart: the row goes at once and is built again from entry 0 a little later.</summary>
    public void Regenerate()
    {
        for (int i = 0; i < dynamicObjects.Count; i++) Scene.Destroy(dynamicObjects[i].object_);
        dynamicObjects.Clear();
        itemSelectionCount = 0;
        isEmpty = spawnableShelfItems.Length == 0;
        isLocked = islocked_s;
        if (isLocked && locker != null) locker.SceneObject.SetActive(true);
        Invoke(CreateDynamicRow, RegenerateDelay);
    }

    /// <summary>
    /// Opens the shelf: its front object gets the set-up the lock held back. It takes taps and its pair brightens,
    /// a cutter spins, a sealed box counts as reached and a mystery box opens.
    /// </summary>
    public void Unlock()
    {
        isLocked = false;
        // A locked shelf has lost no entry, so record 0 is its front.
        if (dynamicObjects.Count > 0) ArmFront(dynamicObjects[0].object_);
    }
}
