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

    public void OpenBox() { }

    public void CloseBox() =>
        Scene.Tweens.RotateBy(boxLid, boxCloseRotation, 0.1f).SetEase(boxEase).OnComplete(Closed, this).Recycle();

    // Made once: the tweens hand them the box.
    static readonly Action<object> Closed = static b => ((ItemBox)b).FlyOff();
    static readonly Action<object> Gone = static b => { var box = (ItemBox)b; box.Scene.Destroy(box.SceneObject); };

    void FlyOff()
    {
        var o = SceneObject;
        var q = o.Position;
        Scene.Tweens.Move(o, q + new Vector3(q.X, q.Y, 1f), 0.3f).SetDelay(0.25f).OnComplete(Gone, this).Recycle();
    }
}
