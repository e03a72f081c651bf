using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>A shelf row built from its spawn list.</summary>
public sealed class ItemShelf : Component
{
    public bool isLocked;
    public bool isEmpty;
    public int itemSelectionCount;
    public MatchManager matchManager = null!;
    public List<ItemShelfDynamicObject> dynamicObjects = new();
    public SceneObject? jumpPosition;

    /// <summary>Slides the row forward (the row itself comes with the shelf work).</summary>
    public void AdjustPositions() { }
}
