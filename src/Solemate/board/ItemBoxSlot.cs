using Solemate.Platform;

namespace Solemate.Board;

/// <summary>A slot's box anchor: the height and depth at which its boxes appear.</summary>
public sealed class ItemBoxSlot
{
    public ItemBox? box;
    public SceneObject posTransform = null!;
}
