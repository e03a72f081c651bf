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

    public void CloseBox()
    {
        var tweens = Scene.Tweens;
        var o = SceneObject;
        tweens.RotateBy(boxLid, boxCloseRotation, 0.1f).SetEase(boxEase).OnComplete(() =>
        {
            var q = o.Position;
            tweens.Move(o, q + new Vector3(q.X, q.Y, 1f), 0.3f).SetDelay(0.25f).OnComplete(() => Scene.Destroy(o));
        });
    }
}
