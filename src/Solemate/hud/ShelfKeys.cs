using System.Numerics;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>
/// Keyboard play on the current stage: shelves by their number in reading order (rows top to bottom, each left to
/// right), and a focus that arrow keys move over the shelves. A shelf is tapped where the player sees its front,
/// through the same road as a pointer tap, so whatever covers the board (a panel, a tutorial's blocker) stops a
/// key as it stops a click.
/// </summary>
public sealed class ShelfKeys : Component
{
    /// <summary>Shelves whose heights differ by less than this (world units) stand in one row.</summary>
    public const float RowTolerance = 0.15f;

    public GameRegistry registry = null!;

    /// <summary>The focused shelf's place in reading order.</summary>
    public int focus;
    /// <summary>The focus ring shows once an arrow key is used, until the pointer is.</summary>
    public bool focusShown;

    readonly List<ItemShelf> order = new();
    ItemMatchLevel? orderedStage;

    ItemMatchLevel? Stage => CurrentStage.Of(registry);

    /// <summary>The current stage's shelves in reading order.</summary>
    public IReadOnlyList<ItemShelf> ReadingOrder()
    {
        var stage = Stage;
        if (!ReferenceEquals(stage, orderedStage))
        {
            orderedStage = stage;
            order.Clear();
            if (stage != null) order.AddRange(stage.shelves);
            order.Sort(static (a, b) =>
            {
                var pa = a.SceneObject.Position;
                var pb = b.SceneObject.Position;
                if (MathF.Abs(pa.Y - pb.Y) >= RowTolerance) return pb.Y.CompareTo(pa.Y);
                return pa.X.CompareTo(pb.X);
            });
            focus = Math.Clamp(focus, 0, Math.Max(0, order.Count - 1));
        }
        return order;
    }

    /// <summary>The focused shelf, or null when the stage has none.</summary>
    public ItemShelf? FocusedShelf
    {
        get
        {
            var shelves = ReadingOrder();
            return shelves.Count == 0 ? null : shelves[Math.Clamp(focus, 0, shelves.Count - 1)];
        }
    }

    /// <summary>Taps the shelf with this place in reading order; false when there is none or it has no front to tap.</summary>
    public bool TapShelf(int index)
    {
        var shelves = ReadingOrder();
        if (index < 0 || index >= shelves.Count) return false;
        return TapFront(shelves[index]);
    }

    public bool TapFocused()
    {
        var shelf = FocusedShelf;
        return shelf != null && TapFront(shelf);
    }

    /// <summary>Moves the focus one shelf in a direction of the screen (x right, y up); shows the ring.</summary>
    public void MoveFocus(int dx, int dy)
    {
        var shelves = ReadingOrder();
        if (shelves.Count == 0) return;
        // The first arrow only shows where the focus is.
        if (!focusShown) { focusShown = true; return; }
        var from = shelves[Math.Clamp(focus, 0, shelves.Count - 1)].SceneObject.Position;
        var dir = new Vector2(dx, dy);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < shelves.Count; i++)
        {
            var p = shelves[i].SceneObject.Position;
            var d = new Vector2(p.X - from.X, p.Y - from.Y);
            float along = Vector2.Dot(d, dir);
            if (along <= 0.05f) continue;
            // Straight ahead wins over off to one side.
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) focus = best;
    }

    /// <summary>The front object a tap would take now: active, with its collider on.</summary>
    public static SceneObject? ArmedFront(ItemShelf shelf)
    {
        var spawn = shelf.spawnPositionTransform;
        if (spawn == null) return null;
        for (int i = 0; i < spawn.ChildCount; i++)
        {
            var o = spawn.GetChild(i);
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.GetComponent<BoxCollider>() is { Enabled: true }) return o;
        }
        return null;
    }

    bool TapFront(ItemShelf shelf)
    {
        var camera = Scene.MainCamera;
        var front = ArmedFront(shelf);
        if (camera == null || front == null) return false;
        var collider = front.GetComponent<BoxCollider>()!;
        Scene.QueueTap(camera.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize));
        return true;
    }
}
