using Solemate.Platform;

namespace Solemate.Board;

/// <summary>The world anchors where shoe 0 and shoe 1 of a resting pair stand.</summary>
public sealed class ItemPairPosition
{
    public SceneObject itemPosition_0 = null!;
    public SceneObject itemPosition_1 = null!;
}
