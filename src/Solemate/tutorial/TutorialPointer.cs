using System.Numerics;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Tutorial;

/// <summary>The pointer mechanics the three tutorials share.</summary>
public static class TutorialPointer
{
    public const float PulseDuration = 0.65f;
    public static readonly Vector3 PulseScale = new(0.9f);

    /// <summary>
    /// Places <paramref name="rect"/> (anchored at the canvas centre) over the target's world position, once; it does
    /// not follow the target. The canvas rectangle's size is its <see cref="UiRect.SizeDelta"/>.
    /// </summary>
    public static void Place(SceneObject target, UiRect rect, UiRect canvasRect)
    {
        var camera = target.Scene.MainCamera ?? throw new InvalidOperationException("A tutorial pointer needs the scene's main camera.");
        var v = camera.WorldToViewportPoint(target.Position);
        var size = canvasRect.SizeDelta;
        rect.AnchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
    }

    /// <summary>The endless pulse; killed without completing, so the pointer keeps the scale it has.</summary>
    public static Tween Pulse(UiRect pointer)
    {
        var o = pointer.SceneObject;
        return o.Scene.Tweens.Scale(o, PulseScale, PulseDuration).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The scene object of the first entry of the shelf's spawned list, read now.</summary>
    public static SceneObject FirstObject(ItemShelf shelf) => shelf.dynamicObjects[0].object_;

    public static void ShowPanel() => Shell.GameRegistry.RegistryInstance.GetDialogueItem("tutorial")!.ShowDialogue();
    public static void HidePanel() => Shell.GameRegistry.RegistryInstance.GetDialogueItem("tutorial")!.HideDialogue();
}
