using Solemate.Platform;

namespace Solemate.Board;

/// <summary>
/// Plays one swap: a shoe of each pair flies to an anchor of the other pair, is handed over on arrival, and the
/// tray hears of the end once both pairs are refreshed. Made new by the tray for every search.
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
        var tweens = tray.Scene.Tweens;
        var swap = tweens.Sequence();
        swap.Append(tweens.Move(movingA.SceneObject, targetA, matchDuration).OnComplete(() => Arrive(movingA, b, mirror, refresh)));
        swap.Insert(0f, tweens.Move(movingB.SceneObject, targetB, matchDuration).OnComplete(() => Arrive(movingB, a, mirror, refresh)));
        swap.OnUpdate(() => matchManager.isMatching = true);
        swap.OnComplete(() =>
        {
            a.UpdateItemPair();
            b.UpdateItemPair();
            tray.SwapEnded(a, b);
            tray.OnMatchCompleted();
        });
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
