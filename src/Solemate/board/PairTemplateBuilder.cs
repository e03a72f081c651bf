using System.Numerics;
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
    /// through the root's <see cref="GenericItemShelfObject.onObjectSelected"/>. Its pairs are recycled once a box
    /// has taken them off the board, and come back as new for later copies.
    /// </summary>
    public static ObjectTemplate Build(PairTemplateData data, ShelfObjectTemplateData shelfObject, ObjectTemplate boxTemplate) =>
        Build(new PairMaker(data, boxTemplate, SharedMaterial(data)), shelfObject);

    internal static ObjectTemplate Build(PairMaker maker, ShelfObjectTemplateData shelfObject)
    {
        return new ObjectTemplate(shelfObject.name, root =>
        {
            var relay = ShelfObjectTemplateBuilder.FillRoot(root, shelfObject);
            var pair = maker.Make(root);
            relay.onObjectSelected.AddListener(pair.SelectAction);
        }, shelfObject);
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
    internal static ItemPair FillPair(SceneObject root, PairTemplateData data, ObjectTemplate boxTemplate, Material shared) =>
        FillPair(root, data, boxTemplate, shared, Sprites(data));

    static Sprite[] Sprites(PairTemplateData data)
    {
        var sprites = new Sprite[data.models.Count];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = new Sprite(data.models[i].sprite);
        return sprites;
    }

    static ItemPair FillPair(SceneObject root, PairTemplateData data, ObjectTemplate boxTemplate, Material shared, Sprite[] sprites)
    {
        var scene = root.Scene;
        root.LocalScale = data.pairScale;

        var shoe0 = MakeShoe(root, "Shoe0", data, shared, sprites, mirrored: false);
        shoe0.SceneObject.LocalPosition = data.shoe0Offset;
        var shoe1 = MakeShoe(root, "Shoe1", data, shared, sprites, mirrored: data.mirrorShoe1);
        shoe1.SceneObject.LocalPosition = data.shoe1Offset;
        var fx = scene.CreateObject("MatchFx", root).AddComponent(new ParticleEffect { Kind = data.matchFx, Duration = data.matchFxDuration });

        var pair = new ItemPair { testId = data.testId, boxDuration = data.boxDuration, boxTemplate = boxTemplate, matchFx = fx };
        pair.items.Add(shoe0);
        pair.items.Add(shoe1);
        root.AddComponent(pair);
        root.AddComponent(new BoxCollider { Center = data.colliderCenter, Size = data.colliderSize, Enabled = data.colliderEnabled });
        return pair;
    }

    static Item MakeShoe(SceneObject pair, string name, PairTemplateData data, Material shared, Sprite[] sprites, bool mirrored)
    {
        var scene = pair.Scene;
        var shoe = scene.CreateObject(name, pair);
        shoe.LocalScale = ShoeScale(data, mirrored);
        var meshes = new ItemMesh[data.models.Count];
        for (int i = 0; i < meshes.Length; i++)
        {
            var model = data.models[i];
            var modelObject = scene.CreateObject(model.meshId, shoe, active: i == 0);
            modelObject.AddComponent(new MeshRenderer { MeshId = model.meshId, SharedMaterial = shared });
            meshes[i] = new ItemMesh { shoe = modelObject, shoeSprite = sprites[i] };
        }
        var item = shoe.AddComponent(new Item { meshRenderers = meshes });
        shoe.AddComponent(new TrailRenderer
        {
            Time = data.trail.time,
            Width = data.trail.width,
            Color = data.trail.color,
            Enabled = data.trail.enabled,
        });
        return item;
    }

    static Vector3 ShoeScale(PairTemplateData data, bool mirrored)
    {
        float s = data.shoeScale;
        return new Vector3(mirrored ? -s : s, s, s);
    }

    /// <summary>
    /// Makes one template's pairs: a recycled one set back to what <see cref="FillPair"/> makes when one waits, else a
    /// new one. A pair is recycled only whole: its object with the pair's own parts, two shoes of this template (a
    /// swap may have traded them with another pair's) and its effect. With <paramref name="tapRelay"/> its pairs also
    /// carry a <see cref="Hud.PointerDownEventHandler"/>, as the pair a mystery box hides does.
    /// </summary>
    internal sealed class PairMaker(PairTemplateData data, ObjectTemplate boxTemplate, Material shared, bool tapRelay = false)
    {
        readonly Sprite[] sprites = Sprites(data);

        public ItemPair Make(SceneObject parent, bool active = true)
        {
            var scene = parent.Scene;
            if (scene.TakeRecycled(this) is { } o)
            {
                var again = Reset(o);
                o.SetActive(active);
                o.SetParent(parent, keepWorld: false);
                return again;
            }
            var fresh = FillPair(scene.CreateObject(data.name, parent, active), data, boxTemplate, shared, sprites);
            if (tapRelay) fresh.SceneObject.AddComponent(new Hud.PointerDownEventHandler());
            fresh.maker = this;
            return fresh;
        }

        /// <summary>Builds pairs ahead, outside the scene, until <paramref name="count"/> wait to be taken.</summary>
        public void Prefill(Scene scene, int count)
        {
            for (int i = scene.RecycledCount(this); i < count; i++)
            {
                var pair = FillPair(scene.CreateDetached(data.name), data, boxTemplate, shared, sprites);
                if (tapRelay) pair.SceneObject.AddComponent(new Hud.PointerDownEventHandler());
                pair.maker = this;
                _ = pair.SelectAction;
                GiveSpares(pair);
                scene.KeepForRecycling(pair.SceneObject, this);
            }
        }

        /// <summary>Each shoe's first tint takes a copy of the material: made ahead for a pair built ahead.</summary>
        public void GiveSpares(ItemPair pair)
        {
            foreach (var shoe in pair.items) shoe.meshRenderers[0].shoe.GetComponent<MeshRenderer>()!.PutSpare(new Material(shared));
        }

        /// <summary>True when <paramref name="pair"/> is whole, as <see cref="Reset"/> needs it.</summary>
        public bool CanRecycle(ItemPair pair)
        {
            var o = pair.SceneObject;
            if (o.Components.Count != (tapRelay ? 3 : 2) || o.GetComponent<BoxCollider>() == null || o.ChildCount != 3) return false;
            if (tapRelay && o.GetComponent<Hud.PointerDownEventHandler>() == null) return false;
            int shoes = 0, effects = 0;
            for (int i = 0; i < o.ChildCount; i++)
            {
                var child = o.GetChild(i);
                if (IsShoe(child)) shoes++;
                else if (child.ChildCount == 0 && child.Components.Count == 1 && child.GetComponent<ParticleEffect>() != null) effects++;
            }
            return shoes == 2 && effects == 1;
        }

        bool IsShoe(SceneObject o)
        {
            if (o.Components.Count != 2 || o.GetComponent<Item>() is not { } item || o.GetComponent<TrailRenderer>() == null) return false;
            var meshes = item.meshRenderers;
            if (meshes.Length != data.models.Count || o.ChildCount != meshes.Length) return false;
            for (int i = 0; i < meshes.Length; i++)
            {
                var model = meshes[i].shoe;
                if (model.Parent != o || model.ChildCount != 0 || model.Components.Count != 1 || model.GetComponent<MeshRenderer>() == null) return false;
            }
            return true;
        }

        ItemPair Reset(SceneObject o)
        {
            var pair = o.GetComponent<ItemPair>()!;
            Item? shoe0 = null, shoe1 = null;
            SceneObject? fxObject = null;
            for (int i = 0; i < o.ChildCount; i++)
            {
                var child = o.GetChild(i);
                if (child.GetComponent<Item>() is { } item)
                {
                    if (shoe0 == null) shoe0 = item;
                    else shoe1 = item;
                }
                else fxObject = child;
            }
            Place(o, data.name, active: true, Vector3.Zero, data.pairScale);
            ResetShoe(shoe0!, "Shoe0", data.shoe0Offset, mirrored: false);
            ResetShoe(shoe1!, "Shoe1", data.shoe1Offset, mirrored: data.mirrorShoe1);
            shoe0!.SceneObject.SetSiblingIndex(0);
            shoe1!.SceneObject.SetSiblingIndex(1);
            Place(fxObject!, "MatchFx", active: true, Vector3.Zero, Vector3.One);
            var fx = fxObject!.GetComponent<ParticleEffect>()!;
            fx.Rewind(data.matchFx, data.matchFxDuration);

            pair.ResetFields(data.testId, data.boxDuration, boxTemplate, fx, shoe0, shoe1);
            var collider = o.GetComponent<BoxCollider>()!;
            collider.Center = data.colliderCenter;
            collider.Size = data.colliderSize;
            collider.Enabled = data.colliderEnabled;
            if (o.GetComponent<Hud.PointerDownEventHandler>() is { } relay)
            {
                relay.onPointerDown.RemoveAllListeners();
                relay.Enabled = true;
            }
            return pair;
        }

        void ResetShoe(Item item, string name, Vector3 offset, bool mirrored)
        {
            var shoe = item.SceneObject;
            Place(shoe, name, active: true, offset, ShoeScale(data, mirrored));
            var meshes = item.meshRenderers;
            for (int i = 0; i < meshes.Length; i++)
            {
                var model = meshes[i].shoe;
                Place(model, data.models[i].meshId, active: i == 0, Vector3.Zero, Vector3.One);
                model.SetSiblingIndex(i);
                var renderer = model.GetComponent<MeshRenderer>()!;
                renderer.MeshId = data.models[i].meshId;
                renderer.SharedMaterial = shared;
                renderer.Enabled = true;
                meshes[i].shoeSprite = sprites[i];
            }
            item.direction = default;
            item.itemMeshIndex = 0;
            item.Enabled = true;
            var trail = item.Trail!;
            trail.Time = data.trail.time;
            trail.Width = data.trail.width;
            trail.Color = data.trail.color;
            trail.Enabled = data.trail.enabled;
        }

        static void Place(SceneObject o, string name, bool active, Vector3 position, Vector3 scale)
        {
            o.Name = name;
            o.SetActive(active);
            o.LocalPosition = position;
            o.LocalRotation = Quaternion.Identity;
            o.LocalScale = scale;
        }
    }
}
