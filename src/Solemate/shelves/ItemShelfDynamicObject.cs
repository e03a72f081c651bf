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

    // Records of finished stages, for later stages' rows; one scene per thread (tests run scenes side by side).
    [ThreadStatic] static Stack<ItemShelfDynamicObject>? spare;

    /// <summary>A record as new: one a finished stage gave back, or a new one.</summary>
    internal static ItemShelfDynamicObject Take() =>
        spare != null && spare.TryPop(out var record) ? record : new ItemShelfDynamicObject();

    /// <summary>Records waiting to be taken.</summary>
    internal static int SpareCount => spare?.Count ?? 0;

    /// <summary>Makes records ahead until <paramref name="count"/> wait (as the scene is built), so that a stage's start,
    /// whose records come back only as it ends, makes none.</summary>
    internal static void Prefill(int count)
    {
        var stack = spare ??= new Stack<ItemShelfDynamicObject>(Math.Max(64, count));
        stack.EnsureCapacity(count);
        while (stack.Count < count) stack.Push(new ItemShelfDynamicObject());
    }

    /// <summary>Gives back a record nothing refers to any more (its shelf has let it go), set back as new.</summary>
    internal void GiveBack()
    {
        object_ = null!;
        itemPair = null;
        position = default;
        slide = null;
        slideUse = 0;
        slideTarget = default;
        (spare ??= new Stack<ItemShelfDynamicObject>(64)).Push(this);
    }

    internal void SetSlide(Tween tween)
    {
        slide = tween.Recycle();
        slideUse = tween.Use;
    }
}
