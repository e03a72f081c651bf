using System.Numerics;
using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>
/// The root every shelf template shares: a collider, off until the shelf arms the object, the tap relay and the
/// shelf's side of a take. Roots whose shelf is done with them are recycled (kept as their template data) and set back
/// here for later copies.
/// </summary>
public static class ShelfObjectTemplateBuilder
{
    public static GenericItemShelfObject FillRoot(SceneObject root, ShelfObjectTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        root.LocalScale = data.startScale;
        if (root.GetComponent<GenericItemShelfObject>() is { } kept) return Reset(root, kept, data);
        root.AddComponent(new BoxCollider { Center = data.colliderCenter, Size = data.colliderSize, Enabled = false });
        var relay = root.AddComponent(new GenericItemShelfObject { kind = data });
        root.AddComponent(new ClickHandler());
        return relay;
    }

    /// <summary>Builds roots ahead, outside the scene, until <paramref name="count"/> wait to be taken.</summary>
    public static void Prefill(Scene scene, ShelfObjectTemplateData data, int count)
    {
        for (int i = scene.RecycledCount(data); i < count; i++)
        {
            var root = scene.CreateDetached(data.name);
            // Room for the part a template puts under it and the tap relay's listener, and a tutorial step's.
            root.ReserveChildren(1);
            FillRoot(root, data).onObjectSelected.Reserve(2);
            scene.KeepForRecycling(root, data);
        }
    }

    static GenericItemShelfObject Reset(SceneObject root, GenericItemShelfObject relay, ShelfObjectTemplateData data)
    {
        root.Name = data.name;
        root.SetActive(true);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        var collider = root.GetComponent<BoxCollider>()!;
        collider.Center = data.colliderCenter;
        collider.Size = data.colliderSize;
        collider.Enabled = false;
        relay.slotNumber = 0;
        relay.shelf = null!;
        relay.onObjectSelected.RemoveAllListeners();
        relay.Enabled = true;
        root.GetComponent<ClickHandler>()!.ResetFields();
        return relay;
    }

    /// <summary>
    /// Takes a shelf object out of play for good: what it still holds is recycled where it can be (a pair) and
    /// destroyed otherwise, and the root is recycled when it still has just its own parts.
    /// </summary>
    public static void Discard(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var scene = root.Scene;
        // The parts first: recycling the root takes along whatever still hangs under it.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GetComponent<ItemPair>() is { } pair) pair.Discard();
            else if (child.GetComponent<BoxCutter>() is { } cutter) cutter.Discard();
            else if (child.GetComponent<LockedItemBox>() is { } box) box.Discard();
            else scene.Destroy(child);
        }
        var relay = root.GetComponent<GenericItemShelfObject>();
        if (relay?.kind != null && root.Components.Count == 3 && root.GetComponent<BoxCollider>() != null && root.GetComponent<ClickHandler>() != null)
            scene.Recycle(root, relay.kind);
        else scene.Destroy(root);
    }

    // A static constructor of its own, so that the shared callback below is made with
    // the builder's first use, as the scene is built, not at first use in play.
    static ShelfObjectTemplateBuilder() { }

    /// <summary>For a delayed call: <see cref="Discard"/> of the object passed.</summary>
    internal static readonly Action<object> DiscardLater = static o => Discard((SceneObject)o);
}
