using System.Collections;
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

// Types that later work fills in; they hold what the shelf sets and reads on them.

/// <summary>The HUD counter of collected box cutters.</summary>
public sealed class BoxCutterUIElement : Component
{
    public int count;
    public CanvasGroup canvasGroup = null!;
}

/// <summary>A sealed or mystery box on a shelf.</summary>
public sealed class LockedItemBox : Component
{
    public WorldText? textMesh;
    public bool canBeUnlocked;
    public Vector2 itemPairId;
    public ItemPair itemPair = null!;
    public MatchManager matchManager = null!;

    /// <summary>The mystery box's opening routine (its waiting and opening come with the boxes).</summary>
    public IEnumerator OpenMisteryBoxEnum()
    {
        yield break;
    }
}

/// <summary>A box cutter on a shelf.</summary>
public sealed class BoxCutter : Component
{
    public ParticleEffect? spinFx;
}
