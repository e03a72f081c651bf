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
sealed record ShelfItemTemplates(ObjectTemplate Pair, ObjectTemplate LockedBox, ObjectTemplate Cutter, ObjectTemplate MysteryBox)
{
    public static ShelfItemTemplates Build(TemplatesContent t, Material padlock)
    {
        var box = BoxTemplateBuilder.Build(t.box);
        var pairTemplate = PairTemplateBuilder.Build(t.pair, t.shelfObject, box);
        var looks = t.looks;
        var hiddenPair = new HiddenPair(t.pair, box, PairTemplateBuilder.SharedMaterial(t.pair), looks.itemScale);
        var cutterMaterial = new Material("BoxCutter", looks.cutterColor);
        var sealedMaterial = new Material("LockedBox", looks.sealedBoxColor);
        var mysteryMaterial = new Material("MystryBox", looks.mysteryBoxColor);
        var lockedBoxTemplate = ShelfItemTemplate(t.shelfObject, "LockedBox", looks.itemScale, BoxLift(looks.sealedBoxMesh, looks.itemScale), (_, item) =>
        {
            var visual = Visual(item, "Box", looks.sealedBoxMesh, sealedMaterial);
            var icon = Visual(visual, "Lock Icon", "padlock", padlock);
            icon.LocalPosition = new Vector3(0f, 0.12f, -0.52f);
            icon.LocalScale = new Vector3(2.2f);
            // The counter shows once the shelf reaches the box.
            var label = item.Scene.CreateObject("Counter", item, active: false);
            label.LocalPosition = new Vector3(0f, -0.22f, -0.54f);
            var text = label.AddComponent<WorldText>(w => { w.Size = 0.055f; w.Color = new Color(0.25f, 0.16f, 0.08f, 1f); });
            // It lies on the lid and cuts along the top, from right to left.
            var knife = Visual(item, "Cutter", looks.cutterMesh, cutterMaterial);
            knife.LocalPosition = new Vector3(0.3f, 0.5f, -0.25f);
            knife.LocalScale = Vector3.Zero;
            // The dim pair stands behind the box and shows over its top.
            // Low, small and near enough that its tallest and longest models stay under the cubby's roof and before its back,
            // also in the last place a row shows (rowDepth, rowLift).
            var pair = hiddenPair.Make(item, new Vector3(0f, 0.78f, 0.7f), 0.7f, active: true);
            var fx = Effect(item, "OpenFx", "box-open", 0.6f);
            item.AddComponent<LockedItemBox>(b =>
            {
                b.textMesh = text;
                b.requiredToUnlock = looks.requiredToUnlock;
                b.itemPair = pair;
                b.openBoxFx = fx;
                b.cutter = knife;
                b.box = visual;
            });
        });
        var mysteryBoxTemplate = ShelfItemTemplate(t.shelfObject, "MystryBox", looks.itemScale, BoxLift(looks.mysteryBoxMesh, looks.itemScale), (_, item) =>
        {
            // No mark of its own: world texts draw over everything in front of them, even from the back of a row.
            var visual = Visual(item, "Box", looks.mysteryBoxMesh, mysteryMaterial);
            // Hidden where a shelf pair stands, with a tap relay, for a template that opens the box in place.
            var pair = hiddenPair.Make(item, Vector3.Zero, 1f, active: false);
            pair.SceneObject.AddComponent<PointerDownEventHandler>();
            var fx = Effect(item, "OpenFx", "box-open", 0.6f);
            item.AddComponent<LockedItemBox>(b =>
            {
                b.requiredToUnlock = looks.requiredToUnlock;
                b.itemPair = pair;
                b.openBoxFx = fx;
                b.box = visual;
            });
        });
        var cutterTemplate = ShelfItemTemplate(t.shelfObject, "BoxCutter", looks.itemScale, 0f, (relay, item) =>
        {
            var visual = Visual(item, "Cutter", looks.cutterMesh, cutterMaterial);
            var spin = item.Scene.CreateObject("SpinFx", item).AddComponent<ParticleEffect>(p => { p.Kind = "sparkle"; p.Looping = true; });
            var collect = Effect(item, "CollectFx", "sparkle", 0.6f);
            var cutter = item.AddComponent<BoxCutter>(c => { c.cutter = visual; c.spinFx = spin; c.collectionFx = collect; });
            // The shelf side of the tap is the root's ClickHandler; the cutter's own side comes through here.
            relay.onObjectSelected.AddListener(cutter.OnSelectCutter);
        });
        return new ShelfItemTemplates(pairTemplate, lockedBoxTemplate, cutterTemplate, mysteryBoxTemplate);
    }

    // A box mesh is a unit cube around its middle (its lid hinges on the top edge): lift it onto the stage.
    static float BoxLift(string mesh, float scale) => mesh.StartsWith("box-", StringComparison.Ordinal) ? 0.5f * scale : 0f;

    /// <summary>A shelf object whose first child carries the entry's own component and visuals.</summary>
    static ObjectTemplate ShelfItemTemplate(Shelves.ShelfObjectTemplateData rootData, string name, float scale, float lift, Action<GenericItemShelfObject, SceneObject> fill) =>
        new(rootData.name, root =>
        {
            var relay = ShelfObjectTemplateBuilder.FillRoot(root, rootData);
            var item = root.Scene.CreateObject(name, root);
            item.LocalScale = new Vector3(scale);
            item.LocalPosition = new Vector3(0f, lift, ItemDepth);
            fill(relay, item);
        });

    const float ItemDepth = 0.6f;

    static SceneObject Visual(SceneObject parent, string name, string mesh, Material material)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>(r => { r.MeshId = mesh; r.SharedMaterial = material; });
        return o;
    }

    static ParticleEffect Effect(SceneObject parent, string name, string kind, float duration) =>
        parent.Scene.CreateObject(name, parent).AddComponent<ParticleEffect>(p => { p.Kind = kind; p.Duration = duration; });

    /// <summary>The pair a box hides, placed in the box item's units as if it stood in the shelf object.</summary>
    sealed class HiddenPair(PairTemplateData data, ObjectTemplate boxTemplate, Material material, float itemScale)
    {
        public ItemPair Make(SceneObject item, Vector3 rootPosition, float size, bool active)
        {
            var o = item.Scene.CreateObject(data.name, item, active);
            var pair = PairTemplateBuilder.FillPair(o, data, boxTemplate, material);
            o.LocalPosition = (rootPosition - item.LocalPosition) / itemScale;
            o.LocalScale = data.pairScale * (size / itemScale);
            return pair;
        }
    }
}
