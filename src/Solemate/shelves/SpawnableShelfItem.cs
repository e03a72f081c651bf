using System.Numerics;

namespace Solemate.Shelves;

/// <summary>One entry of a shelf's spawn list: its kind and the two shoe models (x for shoe 0, y for shoe 1).</summary>
public sealed class SpawnableShelfItem
{
    public SpawnType spawnType;
    public Vector2 itemPairId;
}
