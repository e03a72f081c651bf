using System.Numerics;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>
/// A box cutter on a shelf: it bobs until the player taps it, then lifts, shrinks away and announces itself,
/// so the HUD counter and every box can count it.
/// </summary>
public sealed class BoxCutter : Component
{
    public SceneObject cutter = null!;
    public ParticleEffect? collectionFx;
    public ParticleEffect? spinFx;
    public static readonly Notification OnCollectBoxCutter = new("BoxCutter.OnCollectBoxCutter");
    bool selected;
    Tween? defaultLoop;

    const float BobHeight = 0.3f;
    const float BobDuration = 0.25f;
    const float LiftHeight = 0.2f;
    const float LiftDuration = 0.2f;
    const float ShrinkDuration = 0.2f;

    protected internal override void OnStart()
    {
        defaultLoop = Scene.Tweens.MoveLocalY(cutter, BobHeight, BobDuration).SetLoops(-1, LoopType.Yoyo).Recycle();
        loopUse = defaultLoop.Use;
    }

    // The bob's tween goes back to the pool when it ends; its use tells whether it is still the bob.
    int loopUse;

    /// <summary>The tap on the cutter's shelf object, bound through the template.</summary>
    public void OnSelectCutter()
    {
        if (selected) return;
        if (defaultLoop != null && defaultLoop.Use == loopUse) defaultLoop.Kill(true);
        selected = true;
        if (collectionFx.Alive()) collectionFx!.Play();
        cutter.SetParent(null, keepWorld: true);
        Scene.Tweens.Move(cutter, cutter.Position + new Vector3(0f, LiftHeight, 0f), LiftDuration).SetEase(Ease.Linear)
            .OnComplete(Lifted, this).Recycle();
    }

    // Shared callbacks, each given the cutter.
    static readonly Action<object> Lifted = static c => ((BoxCutter)c).Shrink();
    static readonly Action<object> Shrunk = static c => ((BoxCutter)c).Collected();

    void Shrink() => Scene.Tweens.Scale(cutter, Vector3.Zero, ShrinkDuration).SetEase(Ease.Linear).OnComplete(Shrunk, this).Recycle();

    void Collected()
    {
        DestroyObject();
        OnCollectBoxCutter.Raise();
    }

    public void PlaySpinParticle()
    {
        if (spinFx.Alive()) spinFx!.Play();
    }

    /// <summary>Takes the visual back under the item so both go together.</summary>
    public void DestroyObject()
    {
        cutter.SetParent(SceneObject, keepWorld: true);
        Discard();
    }

    /// <summary>Out of play for good: recycled when it still has just its own parts, else destroyed.</summary>
    internal void Discard()
    {
        if (maker != null && Content.ShelfItemTemplates.CutterMaker.CanRecycle(this)) Scene.Recycle(SceneObject, maker);
        else Scene.Destroy(SceneObject);
    }

    // Makes the template's cutters and takes them back; null for cutters that are not recycled.
    internal Content.ShelfItemTemplates.CutterMaker? maker;

    /// <summary><see cref="OnSelectCutter"/> as a callback, made once for the cutter.</summary>
    internal Action SelectAction => selectAction ??= OnSelectCutter;
    Action? selectAction;

    /// <summary>As the template makes it, for a recycled cutter; the maker stays.</summary>
    internal void ResetFields()
    {
        selected = false;
        defaultLoop = null;
        loopUse = 0;
        Enabled = true;
    }
}
