using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Board;

/// <summary>
/// Turns pair template data into the object hierarchy of a shoe pair: the pair with its collider and match effect,
/// two shoes with their trails, and under each shoe one object per model, all drawn with the template's shared
/// material until a shoe takes its own tint.
/// </summary>
public static class PairTemplateBuilder
{
    /// <summary>
    /// A shelf object carrying a pair on its first child. A tap on the armed root reaches the pair's selection
    /// through the root's <see cref="GenericItemShelfObject.onObjectSelected"/>.
    /// </summary>
    public static ObjectTemplate Build(PairTemplateData data, ShelfObjectTemplateData shelfObject, ObjectTemplate boxTemplate)
    {
        var shared = SharedMaterial(data);
        return new ObjectTemplate(shelfObject.name, root =>
        {
            var relay = ShelfObjectTemplateBuilder.FillRoot(root, shelfObject);
            var pairObject = root.Scene.CreateObject(data.name, root);
            var pair = FillPair(pairObject, data, boxTemplate, shared);
            relay.onObjectSelected.AddListener(pair.SelectPair);
        });
    }

    /// <summary>A template of the bare pair (no shelf object around it).</summary>
    public static ObjectTemplate BuildBare(PairTemplateData data, ObjectTemplate boxTemplate)
    {
        var shared = SharedMaterial(data);
        return new ObjectTemplate(data.name, root => FillPair(root, data, boxTemplate, shared));
    }

    internal static Material SharedMaterial(PairTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.models.Count == 0) throw new ArgumentException($"pair template '{data.name}' lists no shoe models.");
        return new Material(data.name, data.materialColor);
    }

    /// <summary>Makes <paramref name="root"/> a shoe pair.</summary>
    internal static ItemPair FillPair(SceneObject root, PairTemplateData data, ObjectTemplate boxTemplate, Material shared)
    {
        var scene = root.Scene;
        root.LocalScale = data.pairScale;

        var shoe0 = MakeShoe(root, "Shoe0", data, shared, mirrored: false);
        shoe0.SceneObject.LocalPosition = data.shoe0Offset;
        var shoe1 = MakeShoe(root, "Shoe1", data, shared, mirrored: data.mirrorShoe1);
        shoe1.SceneObject.LocalPosition = data.shoe1Offset;
        var fxObject = scene.CreateObject("MatchFx", root);
        var fx = fxObject.AddComponent<ParticleEffect>(p => { p.Kind = data.matchFx; p.Duration = data.matchFxDuration; });

        var pair = root.AddComponent<ItemPair>(p =>
        {
            p.testId = data.testId;
            p.boxDuration = data.boxDuration;
            p.boxTemplate = boxTemplate;
            p.matchFx = fx;
            p.items.Add(shoe0);
            p.items.Add(shoe1);
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = data.colliderCenter;
            c.Size = data.colliderSize;
            c.Enabled = data.colliderEnabled;
        });
        return pair;
    }

    static Item MakeShoe(SceneObject pair, string name, PairTemplateData data, Material shared, bool mirrored)
    {
        var scene = pair.Scene;
        var shoe = scene.CreateObject(name, pair);
        float s = data.shoeScale;
        shoe.LocalScale = new System.Numerics.Vector3(mirrored ? -s : s, s, s);
        var meshes = new ItemMesh[data.models.Count];
        for (int i = 0; i < meshes.Length; i++)
        {
            var model = data.models[i];
            var modelObject = scene.CreateObject(model.meshId, shoe, active: i == 0);
            modelObject.AddComponent<MeshRenderer>(r => { r.MeshId = model.meshId; r.SharedMaterial = shared; });
            meshes[i] = new ItemMesh { shoe = modelObject, shoeSprite = new Sprite(model.sprite) };
        }
        var item = shoe.AddComponent<Item>(it => it.meshRenderers = meshes);
        shoe.AddComponent<TrailRenderer>(t =>
        {
            t.Time = data.trail.time;
            t.Width = data.trail.width;
            t.Color = data.trail.color;
            t.Enabled = data.trail.enabled;
        });
        return item;
    }
}
