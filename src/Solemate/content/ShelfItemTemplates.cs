using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Content;

/// <summary>
/// The templates a shelf spawns from: the pair, and the sealed box, mystery box and cutter whose behaviour comes from
/// their own components.
/// </summary>
sealed record ShelfItemTemplates(ObjectTemplate Pair, ObjectTemplate LockedBox, ObjectTemplate Cutter, ObjectTemplate MysteryBox, ShelfItemTemplates.Ahead Kept)
{
    public static ShelfItemTemplates Build(TemplatesContent t, Material padlock)
    {
        var box = BoxTemplateBuilder.Build(t.box);
        var pairs = new PairTemplateBuilder.PairMaker(t.pair, box, PairTemplateBuilder.SharedMaterial(t.pair));
        var pairTemplate = PairTemplateBuilder.Build(pairs, t.shelfObject);
        var looks = t.looks;
        var hiddenMaterial = PairTemplateBuilder.SharedMaterial(t.pair);
        var sealedPairs = new PairTemplateBuilder.PairMaker(t.pair, box, hiddenMaterial);
        var mysteryPairs = new PairTemplateBuilder.PairMaker(t.pair, box, hiddenMaterial, tapRelay: true);
        var hiddenPair = new HiddenPair(t.pair, sealedPairs, looks.itemScale);
        var mysteryPair = new HiddenPair(t.pair, mysteryPairs, looks.itemScale);
        var cutterMaterial = new Material("BoxCutter", looks.cutterColor);
        var sealedMaterial = new Material("LockedBox", looks.sealedBoxColor);
        var mysteryMaterial = new Material("MystryBox", looks.mysteryBoxColor);
        var sealedBoxes = new BoxMaker(looks, sealedBox: true, BoxLift(looks.sealedBoxMesh, looks.itemScale), sealedMaterial, padlock, cutterMaterial, hiddenPair);
        var mysteryBoxes = new BoxMaker(looks, sealedBox: false, BoxLift(looks.mysteryBoxMesh, looks.itemScale), mysteryMaterial, padlock, cutterMaterial, mysteryPair);
        var lockedBoxTemplate = BoxTemplate(t.shelfObject, sealedBoxes);
        var mysteryBoxTemplate = BoxTemplate(t.shelfObject, mysteryBoxes);
        var cutters = new CutterMaker(looks.itemScale, looks.cutterMesh, cutterMaterial);
        var cutterTemplate = new ObjectTemplate(t.shelfObject.name, root =>
        {
            var relay = ShelfObjectTemplateBuilder.FillRoot(root, t.shelfObject);
            var cutter = cutters.Make(root);
            // The shelf side of the tap is the root's ClickHandler; the cutter's own side comes through here.
            relay.onObjectSelected.AddListener(cutter.SelectAction);
        }, t.shelfObject);
        return new ShelfItemTemplates(pairTemplate, lockedBoxTemplate, cutterTemplate, mysteryBoxTemplate,
            new Ahead(t.shelfObject, pairs, sealedPairs, mysteryPairs, cutters, sealedBoxes, mysteryBoxes, looks.requiredToUnlock));
    }

    /// <summary>An object of a part built ahead or recycled, named, switched on and placed as new.</summary>
    static void PutBack(SceneObject o, string name, Vector3 position, Vector3 scale)
    {
        o.Name = name;
        o.SetActive(true);
        o.LocalPosition = position;
        o.LocalRotation = Quaternion.Identity;
        o.LocalScale = scale;
    }

    /// <summary>
    /// The parts of shelf objects that stages give back and later stages take, built ahead at the scene's start for the
    /// most any stage needs, so that a stage's start builds none. A stage's roots come back when it ends, too late for
    /// the stage right after it: roots are built for the most two stages in a row need.
    /// </summary>
    internal sealed class Ahead(Shelves.ShelfObjectTemplateData shelfObject, PairTemplateBuilder.PairMaker pairs,
        PairTemplateBuilder.PairMaker sealedPairs, PairTemplateBuilder.PairMaker mysteryPairs, CutterMaker cutters,
        BoxMaker sealedBoxes, BoxMaker mysteryBoxes, int requiredToUnlock)
    {
        // Tweens a stage's start finds made beyond those its rows' scaling takes (the shelves fill the pools to this).
        const int TweensAhead = 16;

        public void Prefill(Scene scene, IReadOnlyList<LevelContent> levels)
        {
            int roots = 0, pairCount = 0, sealedCount = 0, mysteryCount = 0, cutterCount = 0, lastRoots = 0;
            int records = 0, boxes = 0, locks = 0, scaling = 0, sealedRoom = 0, mysteryRoom = 0, lastSealed = 0, lastMystery = 0;
            foreach (var level in levels)
                foreach (var stage in level.stages)
                {
                    int entries = 0, plain = 0, sealedBoxes = 0, mysteryBoxes = 0, cutterEntries = 0, stageLocks = 0, shown = 0;
                    foreach (var shelf in stage.shelves)
                    {
                        if (shelf.locker != null)
                        {
                            stageLocks++;
                            ShelfTexts.PrepareCounts(shelf.unlockScore);
                        }
                        shown += Math.Min(shelf.objectDisplayCount, shelf.spawn.Count);
                        foreach (var spawn in shelf.spawn)
                        {
                            // The names of the pairs a stage builds, and of those its boxes release.
                            ShelfTexts.PairName((int)spawn.itemPairId.X, (int)spawn.itemPairId.Y);
                            entries++;
                            if (spawn.spawnType == (int)SpawnType.ItemPair) plain++;
                            else if (spawn.spawnType == (int)SpawnType.LockedBox) sealedBoxes++;
                            else if (spawn.spawnType == (int)SpawnType.MystryBox) mysteryBoxes++;
                            else if (spawn.spawnType == (int)SpawnType.BoxCutter) cutterEntries++;
                        }
                    }
                    // Each box keeps a pair (with its root) to release.
                    int stageRoots = entries + sealedBoxes + mysteryBoxes;
                    records = Math.Max(records, stageRoots);
                    boxes = Math.Max(boxes, sealedBoxes + mysteryBoxes);
                    locks = Math.Max(locks, stageLocks);
                    scaling = Math.Max(scaling, shown);
                    roots = Math.Max(roots, lastRoots + stageRoots);
                    lastRoots = stageRoots;
                    pairCount = Math.Max(pairCount, plain + sealedBoxes + mysteryBoxes);
                    sealedCount = Math.Max(sealedCount, sealedBoxes);
                    mysteryCount = Math.Max(mysteryCount, mysteryBoxes);
                    // Boxes come back as their stage ends, like roots: built for two stages in a row.
                    sealedRoom = Math.Max(sealedRoom, lastSealed + sealedBoxes);
                    mysteryRoom = Math.Max(mysteryRoom, lastMystery + mysteryBoxes);
                    (lastSealed, lastMystery) = (sealedBoxes, mysteryBoxes);
                    cutterCount = Math.Max(cutterCount, cutterEntries);
                }
            Shelves.ShelfObjectTemplateBuilder.Prefill(scene, shelfObject, roots);
            // The boxes first: each takes a hidden pair, which the pairs' own fill then makes up for.
            sealedBoxes.Prefill(scene, sealedRoom);
            mysteryBoxes.Prefill(scene, mysteryRoom);
            pairs.Prefill(scene, pairCount);
            sealedPairs.Prefill(scene, sealedCount);
            mysteryPairs.Prefill(scene, mysteryCount);
            cutters.Prefill(scene, cutterCount);
            ItemShelfDynamicObject.Prefill(records);
            LockedItemBox.MakeRoom(boxes);
            LockerItem.MakeRoom(locks);
            ShelfTexts.PrepareCounts(requiredToUnlock);
            scene.Tweens.Reserve(2 * TweensAhead + scaling);
            scene.Routines.ReserveCalls(TweensAhead);
        }
    }

    // A box mesh is a unit cube around its middle (its lid hinges on the top edge): lift it onto the stage.
    static float BoxLift(string mesh, float scale) => mesh.StartsWith("box-", StringComparison.Ordinal) ? 0.5f * scale : 0f;

    /// <summary>A shelf object whose first child is a box item of <paramref name="boxes"/>.</summary>
    static ObjectTemplate BoxTemplate(Shelves.ShelfObjectTemplateData rootData, BoxMaker boxes) =>
        new(rootData.name, root =>
        {
            ShelfObjectTemplateBuilder.FillRoot(root, rootData);
            boxes.Make(root);
        }, rootData);

    const float ItemDepth = 0.6f;

    /// <summary>
    /// Makes the box item of a sealed or a mystery box's shelf object: a recycled one (left on a finished stage) set back
    /// as new when one waits, else a new one. A sealed box shows a padlock, a counter that shows once the shelf reaches
    /// it and a cutter that cuts it open; a mystery box only its box. Both hide a pair and an opening effect.
    /// </summary>
    internal sealed class BoxMaker(ShelfItemLooks looks, bool sealedBox, float lift, Material material, Material padlock, Material cutterMaterial, HiddenPair hidden)
    {
        readonly string name = sealedBox ? "LockedBox" : "MystryBox";
        readonly string mesh = sealedBox ? looks.sealedBoxMesh : looks.mysteryBoxMesh;
        static readonly Vector3 IconPlace = new(0f, 0.12f, -0.52f), IconScale = new(2.2f);
        static readonly Vector3 CounterPlace = new(0f, -0.22f, -0.54f);
        static readonly Color CounterColor = new(0.25f, 0.16f, 0.08f, 1f);
        const float CounterSize = 0.055f;
        static readonly Vector3 KnifePlace = new(0.3f, 0.5f, -0.25f);
        // The dim pair of a sealed box stands behind it and shows over its top: low, small and near enough that its
        // tallest and longest models stay under the cubby's roof and before its back, also in the last place a row
        // shows (rowDepth, rowLift). A mystery box's is hidden where a shelf pair stands.
        static readonly Vector3 SealedPairPlace = new(0f, 0.78f, 0.7f);
        const float SealedPairSize = 0.7f;
        const float FxDuration = 0.6f;

        Vector3 ItemPlace => new(0f, lift, ItemDepth);
        // Where the hidden pair stands among the item's children.
        int PairIndex => sealedBox ? 3 : 1;

        public void Make(SceneObject root)
        {
            var scene = root.Scene;
            if (scene.TakeRecycled(this) is { } kept)
            {
                // One built ahead is as built; one back from play gave its pair back and is set back as new.
                var box = kept.GetComponent<LockedItemBox>()!;
                if (box.builtAhead) box.builtAhead = false;
                else Reset(kept);
                kept.SetParent(root, keepWorld: false);
                return;
            }
            Fill(scene.CreateObject(name, root));
        }

        /// <summary>Builds boxes ahead, outside the scene, until <paramref name="count"/> wait to be taken.</summary>
        public void Prefill(Scene scene, int count)
        {
            for (int i = scene.RecycledCount(this); i < count; i++)
            {
                var item = scene.CreateDetached(name);
                var box = Fill(item);
                hidden.GiveSpares(box.itemPair);
                box.MakeCallbacks();
                box.builtAhead = true;
                scene.KeepForRecycling(item, this);
            }
        }

        LockedItemBox Fill(SceneObject item)
        {
            item.LocalScale = new Vector3(looks.itemScale);
            item.LocalPosition = ItemPlace;
            // No mark on a mystery box: world texts draw over everything in front of them, even from the back of a row.
            var visual = Visual(item, "Box", mesh, material);
            WorldText? text = null;
            SceneObject? knife = null;
            if (sealedBox)
            {
                var icon = Visual(visual, "Lock Icon", "padlock", padlock);
                icon.LocalPosition = IconPlace;
                icon.LocalScale = IconScale;
                // The counter shows once the shelf reaches the box.
                var label = item.Scene.CreateObject("Counter", item, active: false);
                label.LocalPosition = CounterPlace;
                text = label.AddComponent<WorldText>(w => { w.Size = CounterSize; w.Color = CounterColor; });
                // It lies on the lid and cuts along the top, from right to left.
                knife = Visual(item, "Cutter", looks.cutterMesh, cutterMaterial);
                knife.LocalPosition = KnifePlace;
                knife.LocalScale = Vector3.Zero;
            }
            var pair = HiddenPairOf(item);
            var fx = Effect(item, "OpenFx", "box-open", FxDuration);
            return item.AddComponent<LockedItemBox>(b =>
            {
                b.textMesh = text;
                b.requiredToUnlock = looks.requiredToUnlock;
                b.itemPair = pair;
                b.openBoxFx = fx;
                if (knife != null) b.cutter = knife;
                b.box = visual;
                b.maker = this;
            });
        }

        ItemPair HiddenPairOf(SceneObject item) =>
            sealedBox ? hidden.Make(item, SealedPairPlace, SealedPairSize, active: true) : hidden.Make(item, Vector3.Zero, 1f, active: false);

        /// <summary>True when the box still has just its own parts (its hidden pair gone or going), as <see cref="Reset"/>
        /// needs it.</summary>
        public bool CanRecycle(LockedItemBox box)
        {
            var o = box.SceneObject;
            if (o.Components.Count != 1 || !box.box.Alive() || !box.openBoxFx.Alive()) return false;
            if (!Part(box.box, o, sealedBox ? 1 : 0) || !Part(box.openBoxFx!.SceneObject, o, 0)) return false;
            if (sealedBox && (!box.textMesh.Alive() || !Part(box.textMesh!.SceneObject, o, 0) || !box.cutter.Alive() || !Part(box.cutter, o, 0)
                              || !Part(box.box.GetChild(0), box.box, 0))) return false;
            int parts = 0;
            for (int i = 0; i < o.ChildCount; i++)
                if (!o.GetChild(i).IsDestroyed) parts++;
            return parts == (sealedBox ? 4 : 2);
        }

        static bool Part(SceneObject part, SceneObject parent, int children) =>
            part.Parent == parent && !part.IsDestroyed && part.ChildCount == children && part.Components.Count == 1;

        void Reset(SceneObject item)
        {
            var box = item.GetComponent<LockedItemBox>()!;
            PutBack(item, name, ItemPlace, new Vector3(looks.itemScale));
            Shows(box.box, "Box", Vector3.Zero, Vector3.One, mesh, material);
            box.box.SetSiblingIndex(0);
            if (sealedBox)
            {
                Shows(box.box.GetChild(0), "Lock Icon", IconPlace, IconScale, "padlock", padlock);
                var text = box.textMesh!;
                PutBack(text.SceneObject, "Counter", CounterPlace, Vector3.One);
                text.SceneObject.SetActive(false);
                (text.Text, text.Size, text.Color, text.Enabled) = ("", CounterSize, CounterColor, true);
                text.SceneObject.SetSiblingIndex(1);
                Shows(box.cutter, "Cutter", KnifePlace, Vector3.Zero, looks.cutterMesh, cutterMaterial);
                box.cutter.SetSiblingIndex(2);
            }
            var fx = box.openBoxFx!;
            PutBack(fx.SceneObject, "OpenFx", Vector3.Zero, Vector3.One);
            fx.Rewind("box-open", FxDuration);
            var pair = HiddenPairOf(item);
            pair.SceneObject.SetSiblingIndex(PairIndex);
            fx.SceneObject.SetSiblingIndex(PairIndex + 1);
            box.ResetFields(pair, looks.requiredToUnlock);
        }

        static void Shows(SceneObject o, string name, Vector3 position, Vector3 scale, string mesh, Material material)
        {
            PutBack(o, name, position, scale);
            var renderer = o.GetComponent<MeshRenderer>()!;
            renderer.MeshId = mesh;
            renderer.SharedMaterial = material;
            renderer.Enabled = true;
        }
    }

    /// <summary>
    /// Makes the cutter item of a shelf object: a recycled one (collected, or left on a finished stage) set back as new
    /// when one waits, else a new one.
    /// </summary>
    internal sealed class CutterMaker(float scale, string mesh, Material material)
    {
        const float CollectDuration = 0.6f;
        const float SpinDuration = 0.8f;
        static readonly Vector3 Place = new(0f, 0f, ItemDepth);

        public BoxCutter Make(SceneObject root)
        {
            var scene = root.Scene;
            if (scene.TakeRecycled(this) is { } kept)
            {
                var again = Reset(kept);
                kept.SetParent(root, keepWorld: false);
                return again;
            }
            return Fill(scene.CreateObject("BoxCutter", root));
        }

        /// <summary>Builds cutters ahead, outside the scene, until <paramref name="count"/> wait to be taken.</summary>
        public void Prefill(Scene scene, int count)
        {
            for (int i = scene.RecycledCount(this); i < count; i++)
            {
                var cutter = Fill(scene.CreateDetached("BoxCutter"));
                _ = cutter.SelectAction;
                scene.KeepForRecycling(cutter.SceneObject, this);
            }
        }

        BoxCutter Fill(SceneObject item)
        {
            var scene = item.Scene;
            item.LocalScale = new Vector3(scale);
            item.LocalPosition = Place;
            var visual = Visual(item, "Cutter", mesh, material);
            var spin = scene.CreateObject("SpinFx", item).AddComponent(new ParticleEffect { Kind = "sparkle", Duration = SpinDuration, Looping = true });
            var collect = Effect(item, "CollectFx", "sparkle", CollectDuration);
            return item.AddComponent(new BoxCutter { cutter = visual, spinFx = spin, collectionFx = collect, maker = this });
        }

        /// <summary>True when the cutter still has just its own parts, as <see cref="Reset"/> needs it.</summary>
        public static bool CanRecycle(BoxCutter cutter)
        {
            var o = cutter.SceneObject;
            if (o.Components.Count != 1 || o.ChildCount != 3 || !cutter.spinFx.Alive() || !cutter.collectionFx.Alive()) return false;
            return Part(cutter.cutter, o) && Part(cutter.spinFx!.SceneObject, o) && Part(cutter.collectionFx!.SceneObject, o);
        }

        static bool Part(SceneObject part, SceneObject item) => part.Parent == item && part.ChildCount == 0 && part.Components.Count == 1;

        BoxCutter Reset(SceneObject item)
        {
            var cutter = item.GetComponent<BoxCutter>()!;
            PutBack(item, "BoxCutter", Place, new Vector3(scale));
            var visual = cutter.cutter;
            PutBack(visual, "Cutter", Vector3.Zero, Vector3.One);
            var renderer = visual.GetComponent<MeshRenderer>()!;
            renderer.MeshId = mesh;
            renderer.SharedMaterial = material;
            renderer.Enabled = true;
            var spin = cutter.spinFx!;
            PutBack(spin.SceneObject, "SpinFx", Vector3.Zero, Vector3.One);
            spin.Rewind("sparkle", SpinDuration, looping: true);
            var collect = cutter.collectionFx!;
            PutBack(collect.SceneObject, "CollectFx", Vector3.Zero, Vector3.One);
            collect.Rewind("sparkle", CollectDuration);
            visual.SetSiblingIndex(0);
            spin.SceneObject.SetSiblingIndex(1);
            collect.SceneObject.SetSiblingIndex(2);
            cutter.ResetFields();
            return cutter;
        }
    }

    static SceneObject Visual(SceneObject parent, string name, string mesh, Material material)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>(r => { r.MeshId = mesh; r.SharedMaterial = material; });
        return o;
    }

    static ParticleEffect Effect(SceneObject parent, string name, string kind, float duration) =>
        parent.Scene.CreateObject(name, parent).AddComponent<ParticleEffect>(p => { p.Kind = kind; p.Duration = duration; });

    /// <summary>The pair a box hides, placed in the box item's units as if it stood in the shelf object.</summary>
    internal sealed class HiddenPair(PairTemplateData data, PairTemplateBuilder.PairMaker maker, float itemScale)
    {
        public ItemPair Make(SceneObject item, Vector3 rootPosition, float size, bool active)
        {
            var pair = maker.Make(item, active);
            var o = pair.SceneObject;
            o.LocalPosition = (rootPosition - item.LocalPosition) / itemScale;
            o.LocalScale = data.pairScale * (size / itemScale);
            return pair;
        }

        /// <summary>The copies of the material a pair built ahead takes at its first tint.</summary>
        public void GiveSpares(ItemPair pair) => maker.GiveSpares(pair);
    }
}
