using System.Numerics;
using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>The shelf's record of one shelf object.</summary>
public sealed class ItemShelfDynamicObject
{
    public SceneObject object_ = null!;
    public ItemPair? itemPair;
    public Vector3 position;
    /// <summary>The object's slide forward under way, and where it ends.</summary>
    internal Tween? slide;
    internal Vector3 slideTarget;
}
