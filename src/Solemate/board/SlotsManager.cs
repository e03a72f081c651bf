using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Board;

/// <summary>Scene data only: a list of slots and their stage.</summary>
public sealed class SlotsManager : Component
{
    public ItemPairSlot[] itemPairSlots = Array.Empty<ItemPairSlot>();
    public ItemMatchLevel? matchLevel;
}
