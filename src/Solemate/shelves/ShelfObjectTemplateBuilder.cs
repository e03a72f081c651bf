using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>The root every shelf template shares: a collider, off until the shelf arms the object, and the tap relay.</summary>
public static class ShelfObjectTemplateBuilder
{
    public static GenericItemShelfObject FillRoot(SceneObject root, ShelfObjectTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        root.LocalScale = data.startScale;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = data.colliderCenter;
            c.Size = data.colliderSize;
            c.Enabled = false;
        });
        return root.AddComponent<GenericItemShelfObject>();
    }
}
