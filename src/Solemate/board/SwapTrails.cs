using System.Numerics;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Board;

/// <summary>
/// Lets the eye follow a swap, whose flight is over in a blink: while the current stage's tray trades shoes, and a
/// little after, its shoes leave their trails on (only shoes that move draw a ribbon), and the two pairs whose shoes
/// fly are marked for a flash that the board's drawing shows. Timing of the swap itself is untouched.
/// </summary>
public sealed class SwapTrails : Component
{
    /// <summary>How long the trails stay on after the trading ends, and how long a flash lasts, in game seconds.</summary>
    public float linger = 0.45f;

    public GameRegistry registry = null!;

    /// <summary>A pair that has just traded a shoe, and when its flash began.</summary>
    public readonly record struct Flash(ItemPair Pair, double Start);

    // Room for a full tray's pairs and shoes made with the scene, not at the first swaps.
    readonly List<Flash> flashes = new(8);
    readonly Dictionary<SceneObject, Vector3> lastPositions = new(16);
    readonly List<SceneObject> gone = new(16);
    readonly List<ItemPair> trailed = new(8);
    double trailsUntil = double.MinValue;

    /// <summary>The flashes running now.</summary>
    public IReadOnlyList<Flash> Flashes => flashes;

    /// <summary>How far through its flash a pair is, 0 to 1.</summary>
    public float Progress(Flash f) => Math.Clamp((float)((Scene.Time - f.Start) / linger), 0f, 1f);

    MatchManager? CurrentTray() => Hud.CurrentStage.Of(registry)?.matchManager;

    protected internal override void OnUpdate()
    {
        double now = Scene.Time;
        for (int i = flashes.Count - 1; i >= 0; i--)
            if (flashes[i].Pair.IsDestroyed || now - flashes[i].Start >= linger) flashes.RemoveAt(i);
        var tray = CurrentTray();
        if (tray != null && tray.isMatching)
        {
            trailsUntil = now + linger;
            var pairs = tray.itemPairRefrences;
            for (int i = 0; i < pairs.Count; i++)
                if (!trailed.Contains(pairs[i])) trailed.Add(pairs[i]);
        }
        // A pair on its way into a box leaves no ribbon: it would streak the box.
        for (int i = trailed.Count - 1; i >= 0; i--)
        {
            var pair = trailed[i];
            bool on = now < trailsUntil && !pair.boxed && !pair.IsDestroyed;
            if (!pair.IsDestroyed) SetTrails(pair, on);
            if (!on) trailed.RemoveAt(i);
        }
        if (tray != null) WatchShoes(tray, now);
    }

    /// <summary>A pair one of whose shoes moved while the tray swaps has just begun trading: it flashes, once a swap.</summary>
    void WatchShoes(MatchManager tray, double now)
    {
        var pairs = tray.itemPairRefrences;
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.IsDestroyed) continue;
            var o = pair.SceneObject;
            for (int c = 0; c < o.ChildCount; c++)
            {
                var shoe = o.GetChild(c);
                if (shoe.GetComponent<Item>() == null) continue;
                var p = shoe.Position;
                bool moved = lastPositions.TryGetValue(shoe, out var last) && Vector3.DistanceSquared(last, p) > 1e-6f;
                lastPositions[shoe] = p;
                // A whole pair moving (a landing, a gap closing) is no trade: only a shoe moving within its pair is.
                if (moved && tray.isMatching && pair.slot != null && !Flashing(pair)) flashes.Add(new Flash(pair, now));
            }
        }
        gone.Clear();
        // The dictionary's own enumerator: its key view would be made at the first swap.
        foreach (var (shoe, _) in lastPositions)
            if (shoe.IsDestroyed || shoe.Parent == null || shoe.Parent.GetComponent<ItemPair>() is not { } owner || !pairs.Contains(owner)) gone.Add(shoe);
        for (int i = 0; i < gone.Count; i++) lastPositions.Remove(gone[i]);
    }

    bool Flashing(ItemPair pair)
    {
        for (int i = 0; i < flashes.Count; i++)
            if (ReferenceEquals(flashes[i].Pair, pair)) return true;
        return false;
    }

    static void SetTrails(ItemPair pair, bool on)
    {
        // Every shoe under the pair, not only its two current ones: a shoe in flight is changing pairs.
        var o = pair.SceneObject;
        for (int c = 0; c < o.ChildCount; c++)
            if (o.GetChild(c).GetComponent<TrailRenderer>() is { } trail) trail.Enabled = on;
    }
}
