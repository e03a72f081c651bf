using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>A shelf row built from its spawn list.</summary>
public sealed class ItemShelf : Component
{
    public bool isLocked;
    public bool isEmpty;
}
