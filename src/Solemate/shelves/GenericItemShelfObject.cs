using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>Sits on the root of every shelf object: its place in the spawn list, its shelf, and the tap relay.</summary>
public sealed class GenericItemShelfObject : Component
{
    public int slotNumber;
    public ItemShelf shelf = null!;
    public EventList onObjectSelected = new();
    // The template data the root was built from, which its recycled copies are kept as.
    internal ShelfObjectTemplateData? kind;

    // The templates bind the item's own selection (a pair's SelectPair, a cutter's collection) to this list.
    protected internal override void OnTap() => onObjectSelected.Invoke();
}
