/*
 * Turns the level content into scene objects: one root, a Level for each entry, and under each
 * Level its stages, with one tray per stage and the stage's shelves. Build walks the content;
 * BuildStage makes the tray before the shelves, because each shelf holds a reference to it. Links
 * that point back (tray to stage, locker to shelf) are set once the later component exists. Build
 * needs a registry whose levelManager is already set, as ManagersBuilder.Build leaves it, and
 * hands the finished levels to that manager.
 */
using System.Globalization;
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Content;

/// <summary>Every level with its stages (inactive until the level manager starts one), their trays and shelves.</summary>
sealed class LevelBuilder(ContentSet content, Scene scene, GameRegistry registry, SceneMaterials materials, ShelfItemTemplates templates)
{
    readonly GameContent game = content.Game;
    readonly HudContent hud = content.Hud;
    /// <summary>
    /// One Material per kind of part serves the renderers of all stages; no copy per shelf or tray
    /// is made here.
    /// </summary>
    readonly Material shelfMain = materials.ShelfMain, shelfBack = materials.ShelfBack, shelfStage = materials.ShelfStage;
    readonly Material trayMaterial = materials.Tray, slotMaterial = materials.Slot, lockMaterial = materials.Lock;
    readonly ObjectTemplate pairTemplate = templates.Pair, lockedBoxTemplate = templates.LockedBox, cutterTemplate = templates.Cutter, mysteryBoxTemplate = templates.MysteryBox;

    public Level[] Build()
    {
        // Sizes the stock of recyclable parts from the same content the loop below walks. It takes
        // the largest need, not the sum: neighbouring stages needing 5 and 7 roots ask for at
        // least 12, however many smaller stages follow.
        templates.Kept.Prefill(scene, content.Levels);
        var root = scene.CreateObject("Levels");
        var levels = new Level[content.Levels.Count];
        for (int li = 0; li < levels.Length; li++)
        {
            var data = content.Levels[li];
            var levelObject = scene.CreateObject("Level " + li.ToString(CultureInfo.InvariantCulture), root);
            var stages = new ItemMatchLevel[data.stages.Count];
            for (int si = 0; si < stages.Length; si++) stages[si] = BuildStage(levelObject, data.stages[si], si);
            // The stages are complete before the Level is added, so matchLevels receives a filled
            // array in content order.
            levels[li] = levelObject.AddComponent<Level>(l =>
            {
                l.levelId = data.levelId;
                l.movementOffset = data.movementOffset;
                l.matchLevelTransitionDelay = data.matchLevelTransitionDelay;
                l.matchLevels = stages;
            });
        }
        registry.levelManager.levels = levels;
        registry.levelManager.PrepareTexts();
        return levels;
    }

    /// <summary>
    /// Builds bottom up: the tray, then the shelves that refer to it, then the ItemMatchLevel that
    /// holds both. The tray's own links to the stage can only follow after that.
    /// </summary>
    ItemMatchLevel BuildStage(SceneObject level, StageContent data, int index)
    {
        // The stage object starts inactive and its tray, shelves and effect are built beneath it.
        // Numbering restarts in each level, so the name "Stage 0" is not unique in the scene.
        var stageObject = scene.CreateObject("Stage " + index.ToString(CultureInfo.InvariantCulture), level, active: false);
        stageObject.LocalPosition = data.position;
        var fx = scene.CreateObject("Complete FX", stageObject);
        fx.LocalPosition = new Vector3(0f, 1.4f, -0.5f);
        var completeFx = fx.AddComponent<ParticleEffect>(p => { p.Kind = "confetti"; p.Duration = 1.6f; });

        // Stages that name the same tray content still get tray objects of their own.
        var tray = BuildTray(stageObject, game.trays[data.tray]);
        var shelves = new ItemShelf[data.shelves.Count];
        for (int i = 0; i < shelves.Length; i++) shelves[i] = BuildShelf(stageObject, data.shelves[i], i, tray);

        var stage = stageObject.AddComponent<ItemMatchLevel>(s =>
        {
            s.shelves = shelves;
            s.matchManager = tray;
            s.onLevelCompleteFx = completeFx;
            // Room for every sealed box its rows list, so a stage's start adds them without growing the list.
            s.lockedItemBoxes.Capacity = data.shelves.Sum(sh => sh.spawn.Count(e => e.spawnType == (int)SpawnType.LockedBox));
        });
        tray.matchLevel = stage;
        // Relies on BuildTray putting the SlotsManager on the same object as the MatchManager;
        // moving it elsewhere would make this lookup return null and throw.
        tray.SceneObject.GetComponent<SlotsManager>()!.matchLevel = stage;
        return stage;
    }

    MatchManager BuildTray(SceneObject stage, TrayContent data)
    {
        var trayObject = scene.CreateObject("Tray", stage);
        trayObject.LocalPosition = data.position;
        var body = scene.CreateObject("Tray Body", trayObject);
        body.AddComponent<MeshRenderer>(r => { r.MeshId = "tray"; r.SharedMaterial = trayMaterial; });
        // The body's X scale follows the outermost slots plus a fixed margin: slots at -0.6 and
        // 0.6 span 1.2 and give 1.62, while a single slot spans 0 and gives 0.42.
        body.LocalScale = new Vector3(SlotSpan(data) + 0.42f, 1f, 1f);

        var slots = new ItemPairSlot[data.slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = data.slots[i];
            var slotObject = scene.CreateObject("Slot " + i.ToString(CultureInfo.InvariantCulture), trayObject);
            slotObject.LocalPosition = s.position;
            var mark = scene.CreateObject("Mark", slotObject);
            mark.AddComponent<MeshRenderer>(r => { r.MeshId = "slot-mark"; r.SharedMaterial = slotMaterial; });
            var a0 = scene.CreateObject("Anchor 0", slotObject);
            a0.LocalPosition = s.anchor0;
            var a1 = scene.CreateObject("Anchor 1", slotObject);
            a1.LocalPosition = s.anchor1;
            var boxAnchor = scene.CreateObject("Box Anchor", slotObject);
            boxAnchor.LocalPosition = s.boxAnchor;
            // The anchors are children of the slot object, so their content positions are offsets
            // from the slot and move with it.
            slots[i] = slotObject.AddComponent<ItemPairSlot>(slot =>
            {
                slot.itemPairPosition = new ItemPairPosition { itemPosition_0 = a0, itemPosition_1 = a1 };
                slot.itemBoxSlot = new ItemBoxSlot { posTransform = boxAnchor };
            });
        }
        var timings = game.board;
        var manager = trayObject.AddComponent<MatchManager>(m =>
        {
            m.itemPairSlots = slots;
            m.pairMoveDuration = timings.pairMoveDuration;
            m.reorderingDuration = timings.reorderingDuration;
            m.clearingSpaceDuration = timings.clearingSpaceDuration;
        });
        // Gets the same array as the MatchManager above, so both work on the same slots in the
        // same order.
        trayObject.AddComponent<SlotsManager>(m => m.itemPairSlots = slots);
        return manager;
    }

    /// <summary>
    /// Distance in X between the outermost slot positions, whatever order the content lists them
    /// in. With no slots, min and max would keep their starting extremes and the difference would
    /// be negative infinity, hence the 0 for an empty tray.
    /// </summary>
    static float SlotSpan(TrayContent data)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var s in data.slots) { min = MathF.Min(min, s.position.X); max = MathF.Max(max, s.position.X); }
        return data.slots.Count == 0 ? 0f : max - min;
    }

    ItemShelf BuildShelf(SceneObject stage, ShelfContent data, int index, MatchManager tray)
    {
        var shelfObject = scene.CreateObject("Shelf " + index.ToString(CultureInfo.InvariantCulture), stage);
        shelfObject.LocalPosition = data.position;
        AddShelfPart(shelfObject, "Back", "shelf-back", shelfBack);
        AddShelfPart(shelfObject, "Body", "shelf-main", shelfMain);
        AddShelfPart(shelfObject, "Shoe Stage", "shelf-stage", shelfStage);
        // Stays at the shelf's origin, while the jump point beside it is moved by the content's
        // offset.
        var spawn = scene.CreateObject("Spawn Point", shelfObject);
        var jump = scene.CreateObject("Jump Point", shelfObject);
        jump.LocalPosition = data.jumpOffset;

        LockerItem? locker = null;
        // The lock's objects depend on data.locker alone; isLocked and unlockScore are copied to
        // the shelf separately further down.
        if (data.locker != null)
        {
            // Inactive from the start, and with it the counter and unlock effect built beneath it.
            var lockObject = scene.CreateObject("Lock", shelfObject, active: false);
            lockObject.LocalPosition = data.locker.offset;
            lockObject.AddComponent<MeshRenderer>(r => { r.MeshId = "padlock"; r.SharedMaterial = lockMaterial; });
            lockObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.1f));
            var label = scene.CreateObject("Counter", lockObject);
            // Under the padlock, clear of its keyhole, large and dark on the shelf's light front edge.
            label.LocalPosition = new Vector3(0f, -0.1f, -0.08f);
            var text = label.AddComponent<WorldText>(t => { t.Size = 0.095f; t.Color = hud.textColor; });
            var fx = scene.CreateObject("Unlock FX", lockObject);
            fx.LocalPosition = new Vector3(0f, 0f, -0.08f);
            var unlockFx = fx.AddComponent<ParticleEffect>(p => { p.Kind = "unlock"; p.Duration = 0.8f; p.Color = lockMaterial.Color; });
            locker = lockObject.AddComponent<LockerItem>(l => { l.textLabel = text; l.unlockFX = unlockFx; });
        }

        // Keeps the content's order, which LevelSolver reads as the order pairs leave the shelf.
        // The cast to SpawnType is unchecked, so a number outside the enum passes through
        // unnoticed.
        var entries = new SpawnableShelfItem[data.spawn.Count];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new SpawnableShelfItem { spawnType = (SpawnType)data.spawn[i].spawnType, itemPairId = data.spawn[i].itemPairId };

        var shelf = shelfObject.AddComponent<ItemShelf>(s =>
        {
            s.isLocked = data.isLocked;
            s.spawnableShelfItems = entries;
            s.spawnPositionTransform = spawn;
            s.positionAdustmentDuration = game.board.positionAdustmentDuration;
            s.dropSpeed = data.dropSpeed;
            s.spacing = data.spacing;
            s.objectDisplayCount = data.objectDisplayCount;
            s.unlockScore = data.unlockScore;
            // Null for a shelf without locker content; the mark only quiets the compiler, so code
            // reading this field must allow for null.
            s.locker = locker!;
            s.itemPairTemplate = pairTemplate;
            s.lockedBoxTemplate = lockedBoxTemplate;
            s.boxCutterTemplate = cutterTemplate;
            s.mystryBoxTemplate = mysteryBoxTemplate;
            s.matchManager = tray;
            s.jumpPosition = jump;
            // Stagger and rise come from the shared shelf object template and are equal for all
            // shelves, unlike spacing and dropSpeed, which each shelf's content sets.
            s.rowStagger = content.Templates.shelfObject.rowStagger;
            s.rowRise = content.Templates.shelfObject.rowRise;
        });
        // The locker is built first because the shelf takes it, so its link back has to wait until
        // here.
        if (locker != null) locker.shelf = shelf;
        // Comes last, when the shelf has its entries, templates, tray and locker.
        shelf.MakeRoom();
        return shelf;
    }

    /// <summary>
    /// Adds a rendered child at the shelf's origin; the part gets no offset, so its place within
    /// the shelf rests on the mesh.
    /// </summary>
    void AddShelfPart(SceneObject shelf, string name, string mesh, Material material)
    {
        var o = scene.CreateObject(name, shelf);
        o.AddComponent<MeshRenderer>(r => { r.MeshId = mesh; r.SharedMaterial = material; });
    }
}
