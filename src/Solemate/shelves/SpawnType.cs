namespace Solemate.Shelves;

/// <summary>What a spawn entry puts on the shelf.</summary>
public enum SpawnType
{
    ItemPair = 0,
    LockedBox = 1,
    BoxCutter = 2,
    MystryBox = 3,
}
