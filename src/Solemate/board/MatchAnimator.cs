using Solemate.Platform;

namespace Solemate.Board;

/// <summary>
/// Plays one swap: a shoe of each pair flies to an anchor of the other pair, is handed over on arrival, and the
/// tray hears of the end once both pairs are refreshed. The tray fills in one animator for every search; each swap
/// keeps what it needs in a flight of its own, reused once the swap has ended.
/// </summary>
public sealed class MatchAnimator
{
    public ItemPair pairA = null!;
    public ItemPair pairB = null!;
    public float matchDuration = 0.1f;
    public MatchManager matchManager = null!;

    public void AnimateMatch1() => Animate(1, 1, 1, 1, refresh: true);
    public void AnimateMatch2() => Animate(0, 0, 0, 0, refresh: true);
    public void AnimateMatch3() => Animate(1, 0, 0, 1, refresh: true);
    public void AnimateMatch4() => Animate(0, 1, 1, 0, refresh: true);
    public void AnimateMatch5() => Animate(0, 0, 0, 0, refresh: false);

    /// <param name="shoeA">Which shoe of A flies.</param>
    /// <param name="anchorOfB">The anchor of B it flies to.</param>
    /// <param name="shoeB">Which shoe of B flies.</param>
    /// <param name="anchorOfA">The anchor of A it flies to.</param>
    void Animate(int shoeA, int anchorOfB, int shoeB, int anchorOfA, bool refresh)
    {
        var a = pairA;
        var b = pairB;
        a.SceneObject.Position = a.slot!.SceneObject.Position;
        b.SceneObject.Position = b.slot!.SceneObject.Position;
        var movingA = a.items[shoeA];
        var movingB = b.items[shoeB];
        var targetA = Anchor(b, anchorOfB).Position;
        var targetB = Anchor(a, anchorOfA).Position;
        // Each shoe takes the other's place, so both are mirrored when they are of different feet. With a pair's right
        // shoe first this is the fixed table (shoe 0 with shoe 1 mirrors); a swap that ends with the received shoe
        // first leaves the left shoe first, and a fixed table would then give a pair two left shoes.
        bool mirror = IsLeft(movingA) != IsLeft(movingB);

        var tray = matchManager;
        tray.SwapStarted(a, b);
        var flight = (flights ??= new()).Count > 0 ? flights.Pop() : new Flight();
        flight.Set(this, a, b, movingA, movingB, mirror, refresh, tray);
        var tweens = tray.Scene.Tweens;
        var swap = tweens.Sequence();
        swap.Append(tweens.Move(movingA.SceneObject, targetA, matchDuration).OnComplete(Flight.ArriveA, flight).Recycle());
        swap.Insert(0f, tweens.Move(movingB.SceneObject, targetB, matchDuration).OnComplete(Flight.ArriveB, flight).Recycle());
        swap.OnUpdate(Flight.Busy, flight);
        swap.OnComplete(Flight.Done, flight).Recycle();
    }

    // One scene per thread; tests run scenes side by side.
    [ThreadStatic] static Stack<Flight>? flights;

    /// <summary>Makes <paramref name="count"/> flights ahead (as a stage starts), so the first swaps make none.</summary>
    public static void Reserve(int count)
    {
        var pool = flights ??= new(count);
        while (pool.Count < count) pool.Push(new Flight());
    }

    /// <summary>What one swap's callbacks need, as it was when the swap began.</summary>
    sealed class Flight
    {
        MatchAnimator animator = null!;
        ItemPair a = null!, b = null!;
        Item movingA = null!, movingB = null!;
        bool mirror, refresh;
        MatchManager tray = null!;

        public void Set(MatchAnimator animator, ItemPair a, ItemPair b, Item movingA, Item movingB, bool mirror, bool refresh, MatchManager tray)
        {
            this.animator = animator;
            this.a = a;
            this.b = b;
            this.movingA = movingA;
            this.movingB = movingB;
            this.mirror = mirror;
            this.refresh = refresh;
            this.tray = tray;
        }

        // A static constructor of its own, so that the shared callbacks below are made with
        // the first flight (made ahead as a stage starts), not at first use in play.
        static Flight() { }

        public static readonly Action<object> ArriveA = static s => { var f = (Flight)s; Arrive(f.movingA, f.b, f.mirror, f.refresh); };
        public static readonly Action<object> ArriveB = static s => { var f = (Flight)s; Arrive(f.movingB, f.a, f.mirror, f.refresh); };
        // The animator's tray as it is at each update.
        public static readonly Action<object> Busy = static s => ((Flight)s).animator.matchManager.isMatching = true;

        public static readonly Action<object> Done = static s =>
        {
            var f = (Flight)s;
            var (a, b, tray) = (f.a, f.b, f.tray);
            // Nothing of this swap runs after this: the flight can serve a swap started below.
            f.animator = null!;
            f.a = f.b = null!;
            f.movingA = f.movingB = null!;
            f.tray = null!;
            (flights ??= new()).Push(f);
            a.UpdateItemPair();
            b.UpdateItemPair();
            tray.SwapEnded(a, b);
            tray.OnMatchCompleted();
        };
    }

    static bool IsLeft(Item shoe) => shoe.SceneObject.LocalScale.X < 0f;

    static SceneObject Anchor(ItemPair pair, int index) =>
        index == 0 ? pair.slot!.itemPairPosition.itemPosition_0 : pair.slot!.itemPairPosition.itemPosition_1;

    static void Arrive(Item shoe, ItemPair receiver, bool mirror, bool refresh)
    {
        var o = shoe.SceneObject;
        if (mirror)
        {
            var s = o.LocalScale;
            o.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
        }
        o.SetParent(receiver.SceneObject, keepWorld: true);
        if (refresh) receiver.UpdateItemPair();
    }
}
