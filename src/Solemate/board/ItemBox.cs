using System.Numerics;
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>The shoe box a correct pair is packed into: closes its lid, flies off and is destroyed with the pair.</summary>
public sealed class ItemBox : Component
{
    /// <summary>Kept for designer data; the lid always turns about its own axes.</summary>
    public enum RotateMode { LocalAxisAdd }

    public Ease boxEase = Ease.OutBack;
    public RotateMode mode;
    public float openDuration = 0.5f;
    public Vector3 boxOpenRotation;
    public Vector3 boxCloseRotation;
    public SpriteRenderer boxIcon = null!;
    public SceneObject boxLid = null!;
    public SceneObject[] shoePositions = Array.Empty<SceneObject>();
    public ParticleEffect? confettiFx;
    public EventList onBoxOpen = new();

    // As the template built the box, so that one put away can come back the same.
    ObjectTemplate? template;
    Vector3 builtPosition, builtScale;
    Quaternion builtRotation, builtLid;
    int builtChildren;

    /// <summary>A box of <paramref name="template"/>: one put away after an earlier flight, made as new again, or a new one.</summary>
    internal static ItemBox Take(Scene scene, ObjectTemplate template)
    {
        if (scene.TakeParked(template) is { } parked && parked.GetComponent<ItemBox>() is { } box)
        {
            parked.LocalPosition = box.builtPosition;
            parked.LocalRotation = box.builtRotation;
            parked.LocalScale = box.builtScale;
            box.boxLid.LocalRotation = box.builtLid;
            parked.SetActive(true);
            return box;
        }
        return Build(scene, template);
    }

    /// <summary>Builds boxes of <paramref name="template"/> ahead and puts them away, until <paramref name="count"/>
    /// wait: a stage's first pairs then take boxes as the ones after them do.</summary>
    internal static void Prepare(Scene scene, ObjectTemplate template, int count)
    {
        for (int i = scene.ParkedCount(template); i < count; i++) scene.Park(template, Build(scene, template).SceneObject);
    }

    static ItemBox Build(Scene scene, ObjectTemplate template)
    {
        var o = scene.Instantiate(template);
        var made = o.GetComponent<ItemBox>()!;
        made.template = template;
        made.builtPosition = o.LocalPosition;
        made.builtRotation = o.LocalRotation;
        made.builtScale = o.LocalScale;
        made.builtLid = made.boxLid.LocalRotation;
        made.builtChildren = o.ChildCount;
        // The pair packed in comes as one more child.
        o.ReserveChildren(o.ChildCount + 1);
        return made;
    }

    public void OpenBox() { }

    public void CloseBox() =>
        Scene.Tweens.RotateBy(boxLid, boxCloseRotation, 0.1f).SetEase(boxEase).OnComplete(Closed, this).Recycle();

    // A static constructor of its own, so that the shared callbacks below are made with
    // the first box (made ahead as the row is built), not at first use in play.
    static ItemBox() { }

    // Made once: the tweens hand them the box.
    static readonly Action<object> Closed = static b => ((ItemBox)b).FlyOff();
    static readonly Action<object> Gone = static b => ((ItemBox)b).PutAway();

    /// <summary>Off the screen: what rode in it goes, and the box waits for the next pair.</summary>
    void PutAway()
    {
        var o = SceneObject;
        if (template == null || o.Parent != null)
        {
            Scene.Destroy(o);
            return;
        }
        for (int i = builtChildren; i < o.ChildCount; i++)
        {
            var rider = o.GetChild(i);
            if (rider.GetComponent<ItemPair>() is { } pair) pair.Discard();
            else Scene.Destroy(rider);
        }
        Scene.Park(template, o);
    }

    void FlyOff()
    {
        var o = SceneObject;
        var q = o.Position;
        Scene.Tweens.Move(o, q + new Vector3(q.X, q.Y, 1f), 0.3f).SetDelay(0.25f).OnComplete(Gone, this).Recycle();
    }
}
