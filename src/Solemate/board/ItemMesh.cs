using Solemate.Platform;

namespace Solemate.Board;

/// <summary>One shoe model: the child object that shows it and its icon for the box.</summary>
public sealed class ItemMesh
{
    public SceneObject shoe = null!;
    public Sprite? shoeSprite;
}
