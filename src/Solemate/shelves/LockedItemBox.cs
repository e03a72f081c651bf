using System.Globalization;
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Shelves;

/// <summary>
/// A box on a shelf that hides a shoe pair: a sealed box opens once enough cutters are collected and it has been
/// reached on its shelf, a mystery box opens by itself a moment after a slide shows it. Either way a plain pair
/// takes the box's place in the row.
/// </summary>
public sealed class LockedItemBox : Component
{
    public WorldText? textMesh;
    public bool canBeUnlocked;
    public int requiredToUnlock = 2;
    public Vector2 itemPairId;
    public ItemPair itemPair = null!;
    public ParticleEffect? openBoxFx;
    public SceneObject cutter = null!;
    public SceneObject box = null!;
    public MatchManager matchManager = null!;
    public static readonly Notification onCanOpenBox = new("LockedItemBox.onCanOpenBox");
    public EventList onBoxOpen = new();
    bool selected;
    bool cutting;

    Action? refresh, reset;
    bool subscribed;

    // The pair this box releases, built with the stage (outside the scene until the box opens), so opening only puts
    // it in: what it would have been built from at the opening is the same template.
    SceneObject? releasedPair;
    ObjectTemplate? releasedTemplate;
    ClickHandler? releasedHandler;
    ItemShelfDynamicObject? releasedRecord;
    Vector2 releasedNameId;
    string? releasedName;

    const float MysteryDelay = 0.4f;
    const float OldObjectLifetime = 0.1f;
    static readonly Vector3 CutterShown = Vector3.One;

    static BoxCutterUIElement Counter => GameRegistry.RegistryInstance.boxCutterUIElement;

    /// <summary>Room in the notifications every box of a stage subscribes to, for <paramref name="boxes"/> boxes at once.</summary>
    internal static void MakeRoom(int boxes)
    {
        BoxCutter.OnCollectBoxCutter.Reserve(boxes);
        BoxCutterUIElement.onUseCutter.Reserve(boxes);
        ItemMatchLevel.OnLevelReset.Reserve(boxes);
        // The stage's list of boxes finds its comparer made at the first box opened otherwise.
        _ = EqualityComparer<LockedItemBox>.Default;
    }

    protected internal override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        MakeCallbacks();
        BoxCutter.OnCollectBoxCutter.Subscribe(refresh!);
        BoxCutterUIElement.onUseCutter.Subscribe(refresh!);
        ItemMatchLevel.OnLevelReset.Subscribe(reset!);
    }

    /// <summary>The notifications' callbacks, made once for the box.</summary>
    internal void MakeCallbacks()
    {
        refresh ??= UpdateTextElement;
        reset ??= ResetElement;
    }

    // Makes the template's boxes and takes them back; null for boxes that are not recycled.
    internal Content.ShelfItemTemplates.BoxMaker? maker;
    // Built ahead and not taken yet: as its maker built it.
    internal bool builtAhead;

    /// <summary>Takes the box out of play for good: its pairs are recycled, and so is the box when it still has just its own parts.</summary>
    internal void Discard()
    {
        DiscardPairs();
        if (maker != null && maker.CanRecycle(this)) Scene.Recycle(SceneObject, maker);
        else Scene.Destroy(SceneObject);
    }

    /// <summary>Everything of the box's own back as new, with <paramref name="pair"/> hidden in it (the maker has set its parts back).</summary>
    internal void ResetFields(ItemPair pair, int required)
    {
        canBeUnlocked = false;
        requiredToUnlock = required;
        itemPairId = default;
        itemPair = pair;
        matchManager = null!;
        onBoxOpen.RemoveAllListeners();
        selected = cutting = false;
        releasedPair = null;
        releasedTemplate = null;
        releasedHandler = null;
        releasedRecord = null;
        releasedNameId = default;
        releasedName = null;
        Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        BoxCutter.OnCollectBoxCutter.Unsubscribe(refresh!);
        BoxCutterUIElement.onUseCutter.Unsubscribe(refresh!);
        ItemMatchLevel.OnLevelReset.Unsubscribe(reset!);
    }

    protected internal override void OnStart()
    {
        SetItemPairs();
        ShelfTexts.PrepareCounts(requiredToUnlock);
        UpdateTextElement();
        PrepareReleasedPair();
    }

    void PrepareReleasedPair()
    {
        if (releasedPair != null) return;
        var shelf = SceneObject.Parent?.GetComponent<GenericItemShelfObject>()?.shelf;
        if (shelf?.itemPairTemplate is not { } template) return;
        releasedTemplate = template;
        releasedPair = template.BuildDetached(Scene);
        // The shoes it will show get their own materials now (of this stage's look), not at the opening.
        if (releasedPair.ChildCount > 0 && releasedPair.GetChild(0).GetComponent<ItemPair>() is { items.Count: >= 2 } pair)
        {
            pair.items[0].CopyMaterial((int)itemPairId.X);
            pair.items[1].CopyMaterial((int)itemPairId.Y);
        }
        releasedHandler = releasedPair.GetComponent<ClickHandler>();
        releasedRecord = ItemShelfDynamicObject.Take();
        PairName();
    }

    /// <summary>Before the box goes for good: the pair it hides and the one it kept to release are recycled.</summary>
    internal void DiscardPairs()
    {
        if (itemPair.Alive() && itemPair.SceneObject.Parent == SceneObject) itemPair.Discard();
        if (releasedPair != null && !releasedPair.IsDestroyed && !releasedPair.IsAttached) ShelfObjectTemplateBuilder.Discard(releasedPair);
        releasedPair = null;
        // Its record was never put in a row.
        releasedRecord?.GiveBack();
        releasedRecord = null;
    }

    string PairName()
    {
        if (releasedName == null || releasedNameId != itemPairId)
        {
            releasedNameId = itemPairId;
            releasedName = ShelfTexts.PairName((int)itemPairId.X, (int)itemPairId.Y);
        }
        return releasedName;
    }

    // The kept pair when it is still outside the scene and of the shelf's template now; else a new one, as before.
    SceneObject TakeReleasedPair(ObjectTemplate template, SceneObject parent)
    {
        var clone = releasedPair;
        releasedPair = null;
        if (clone == null || clone.IsDestroyed || clone.IsAttached || !ReferenceEquals(template, releasedTemplate))
            return Scene.Instantiate(template, parent);
        clone.SetParent(parent, keepWorld: false);
        return clone;
    }

    /// <summary>The hidden pair takes the box's two models and the dim colour.</summary>
    public void SetItemPairs()
    {
        itemPair.matchManager = matchManager;
        ShowModels(itemPair);
        itemPair.SetInactiveColor();
    }

    /// <summary>Shows the collected count against the need and lets the stage's next sealed box try to open.</summary>
    public void UpdateTextElement()
    {
        int n = Counter.count;
        if (textMesh.Alive()) textMesh!.Text = ShelfTexts.Count(n, requiredToUnlock);
        if (n < requiredToUnlock) return;
        // The next box in the stage's list, which need not be this one.
        NextToOpen(matchManager.matchLevel.lockedItemBoxes)?.OpenBox();
        onCanOpenBox.Raise();
    }

    /// <summary>
    /// Which sealed box the cutters go to: the one already being cut open, else the first listed box that has been
    /// reached and not opened. Boxes not reached yet are passed over, so a box behind a lock or deeper in a row
    /// never holds back the boxes listed after it; among reached boxes the list order stands.
    /// </summary>
    static LockedItemBox? NextToOpen(List<LockedItemBox> boxes)
    {
        LockedItemBox? next = null;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.selected) continue;
            // One box at a time: a second cut would spend cutters the first has claimed.
            if (box.cutting) return box;
            if (next == null && box.canBeUnlocked) next = box;
        }
        return next;
    }

    /// <summary>The cutter runs across the box; the box opens when it is done.</summary>
    public void OpenBox()
    {
        if (cutting || !canBeUnlocked || Counter.count < requiredToUnlock) return;
        cutting = true;
        var tweens = Scene.Tweens;
        var sequence = tweens.Sequence();
        sequence.Append(tweens.Scale(cutter, CutterShown, 0.3f).SetEase(Ease.OutBounce).Recycle());
        sequence.Append(tweens.MoveLocalX(cutter, -0.3f, 0.5f).Recycle());
        sequence.Append(tweens.Scale(cutter, Vector3.Zero, 0.3f).SetEase(Ease.InBack).OnComplete(CutterDone, this).Recycle());
        sequence.Recycle();
    }

    /// <summary>Opens a sealed box once, whatever number of cutter animations end here.</summary>
    static readonly Action<object> CutterDone = static b => ((LockedItemBox)b).OnOpenBox();

    public void OnOpenBox()
    {
        if (selected) return;
        onBoxOpen.Invoke();
        selected = true;
        Counter.OnUseCutter(requiredToUnlock);
        UpdateTextElement();
        box.SetActive(false);
        if (openBoxFx.Alive()) openBoxFx!.Play();
        matchManager.matchLevel.lockedItemBoxes.Remove(this);
        GeneratePairFromBoxOrGiftBox();
    }

    /// <summary>
    /// Puts a plain pair with the box's models in the box's place in the row and in the spawn list; the old shelf
    /// object goes a moment later.
    /// </summary>
    public void GeneratePairFromBoxOrGiftBox()
    {
        var old = SceneObject.Parent;
        var oldShelfObject = old?.GetComponent<GenericItemShelfObject>();
        if (old == null || oldShelfObject == null) return;
        var shelf = oldShelfObject.shelf;
        int slotNumber = oldShelfObject.slotNumber;
        var records = shelf.dynamicObjects;
        int p = -1;
        for (int i = 0; i < records.Count; i++)
            if (records[i].object_ == old) { p = i; break; }
        // A rebuilt row no longer holds this box; nothing to replace.
        if (p < 0) return;
        // Not p: another replaced object of this shelf may still wait for its destruction in front of this one.
        int siblingIndex = old.GetSiblingIndex();

        shelf.spawnableShelfItems[p].spawnType = SpawnType.ItemPair;
        Span<char> index = stackalloc char[11];
        p.TryFormat(index, out int written, default, CultureInfo.InvariantCulture);
        Scene.Services.Log.Log("Index - ", index[..written]);
        var oldHandler = old.GetComponent<ClickHandler>();
        if (oldHandler != null) oldHandler.spawnType = SpawnType.ItemPair;
        old.SetActive(false);

        var spawn = shelf.spawnPositionTransform;
        var clone = TakeReleasedPair(shelf.itemPairTemplate
            ?? throw new InvalidOperationException($"Shelf '{shelf.SceneObject.Name}' has no pair template for the pair its box releases."), spawn);
        var record = releasedRecord ?? new ItemShelfDynamicObject();
        releasedRecord = null;
        var pair = clone.GetChild(0).GetComponent<ItemPair>()!;
        pair.matchManager = matchManager;
        ShowModels(pair);
        pair.SceneObject.Name = PairName();
        pair.items[0].SetInactiveMaterial();
        pair.items[1].SetInactiveMaterial();
        pair.shelf = shelf;
        pair.SetActiveColor();

        record.object_ = clone;
        record.itemPair = pair;
        record.position = spawn.Position;
        clone.LocalPosition = old.LocalPosition;
        var shelfObject = clone.GetComponent<GenericItemShelfObject>()!;
        shelfObject.slotNumber = slotNumber;
        shelfObject.shelf = shelf;
        var handler = releasedHandler != null && ReferenceEquals(releasedHandler.SceneObject, clone) ? releasedHandler : null;
        releasedHandler = null;
        handler ??= clone.GetComponent<ClickHandler>()!;
        handler.itemShelf = shelf;
        handler.spawnType = SpawnType.ItemPair;
        handler.matchManager = matchManager;
        var replaced = records[p];
        shelf.TakeOverSlide(replaced, record);
        records[p] = record;
        // The box's record goes back for later stages' rows, as the rows' own do when their stage ends.
        replaced.GiveBack();
        clone.SetSiblingIndex(siblingIndex);
        shelf.AdjustScale();
        Scene.DelayedCalls.Schedule(null, ShelfObjectTemplateBuilder.DiscardLater, old, OldObjectLifetime);
    }

    /// <summary>A stage restart: no cutters, and the counter asks for them again.</summary>
    public void ResetElement()
    {
        var counter = Counter;
        counter.count = 0;
        if (textMesh.Alive()) textMesh!.Text = "Collect \n" + Decimal(counter.count) + "/" + Decimal(requiredToUnlock);
    }

    /// <summary>The mystery box opens a moment after a slide showed it; of several waits the first opens it.</summary>
    public void DelayOpenMisteryBox() => StartRoutine(MysteryDelay, OpenAfterWait, this);

    static readonly Action<object> OpenAfterWait = static b => ((LockedItemBox)b).OpenAfterMysteryWait();

    void OpenAfterMysteryWait()
    {
        if (selected) return;
        selected = true;
        box.SetActive(false);
        if (openBoxFx.Alive()) openBoxFx!.Play();
        GeneratePairFromBoxOrGiftBox();
    }

    /// <summary>
    /// Opens a mystery box where it stands: its hidden pair comes out on the shelf object, and the entry counts as
    /// taken at once. For event lists; the game itself opens mystery boxes through the shelf's slide.
    /// </summary>
    public void OpenMisteryBox()
    {
        itemPair.SetActiveColor();
        if (selected) return;
        var shelfObject = SceneObject.Parent!;
        var relay = shelfObject.GetComponent<GenericItemShelfObject>()!;
        var shelf = relay.shelf;
        selected = true;
        var pair = itemPair;
        pair.shelf = shelf;
        pair.matchManager = matchManager;
        ShowModels(pair);
        pair.SceneObject.SetParent(shelfObject, keepWorld: true);
        box.SetActive(false);
        Scene.Destroy(relay);
        var handler = shelfObject.GetComponent<ClickHandler>();
        if (handler != null) handler.spawnType = SpawnType.ItemPair;
        pair.SceneObject.SetActive(true);
        pair.onSelected.AddListener(() =>
        {
            pair.SceneObject.SetParent(null, keepWorld: true);
            shelf.AdjustPositions();
        });
        shelf.itemSelectionCount += 1;
        var tap = pair.GetComponent<PointerDownEventHandler>();
        tap?.onPointerDown.AddListener(pair.onSelected.Invoke);
        if (openBoxFx.Alive()) openBoxFx!.Play();
    }

    /// <summary>Sets the hidden pair's two models from <see cref="itemPairId"/> and shows them; for event lists.</summary>
    public void CreatePair() => ShowModels(itemPair);

    void ShowModels(ItemPair pair)
    {
        pair.items[0].itemMeshIndex = (int)itemPairId.X;
        pair.items[1].itemMeshIndex = (int)itemPairId.Y;
        pair.items[0].SetMesh();
        pair.items[1].SetMesh();
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
