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
    Tween? slide;
    int slideUse;
    internal Vector3 slideTarget;

    /// <summary>The slide while it runs; null once it has ended (its tween may serve another move by then).</summary>
    internal Tween? Slide => slide != null && slide.Use == slideUse && slide.IsActive ? slide : null;

    internal void SetSlide(Tween tween)
    {
        slide = tween.Recycle();
        slideUse = tween.Use;
    }
}
