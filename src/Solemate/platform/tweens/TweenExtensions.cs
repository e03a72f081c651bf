/*
 * Forwards each call to the tween factories of the target's own scene, so the returned tween can
 * join only a sequence of that scene. Settings chain onto the result before its first update,
 * since the start value is read only once any delay has passed.
 */
using System.Numerics;

namespace Solemate.Platform;

/// <summary>The scene's tween factories called on their targets, so game code reads as what it animates.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this SceneObject o, Vector3 toWorld, float duration) => o.Scene.Tweens.Move(o, toWorld, duration);
    public static Tween MoveLocalTo(this SceneObject o, Vector3 toLocal, float duration) => o.Scene.Tweens.MoveLocal(o, toLocal, duration);
    /// <summary>
    /// Single-axis moves rewrite one component of the current position, so X and Y tweens can
    /// overlap on one object.
    /// </summary>
    public static Tween MoveXTo(this SceneObject o, float toWorld, float duration) => o.Scene.Tweens.MoveX(o, toWorld, duration);
    public static Tween MoveYTo(this SceneObject o, float toWorld, float duration) => o.Scene.Tweens.MoveY(o, toWorld, duration);
    public static Tween MoveZTo(this SceneObject o, float toWorld, float duration) => o.Scene.Tweens.MoveZ(o, toWorld, duration);
    public static Tween MoveLocalXTo(this SceneObject o, float toLocal, float duration) => o.Scene.Tweens.MoveLocalX(o, toLocal, duration);
    public static Tween MoveLocalYTo(this SceneObject o, float toLocal, float duration) => o.Scene.Tweens.MoveLocalY(o, toLocal, duration);
    public static Tween MoveLocalZTo(this SceneObject o, float toLocal, float duration) => o.Scene.Tweens.MoveLocalZ(o, toLocal, duration);
    /// <summary>
    /// Angles are scaled, not slerped: 540 degrees at eased 0.5 gives 270.
    /// </summary>
    public static Tween RotateBy(this SceneObject o, Vector3 eulerDegrees, float duration) => o.Scene.Tweens.RotateBy(o, eulerDegrees, duration);
    public static Tween ScaleTo(this SceneObject o, Vector3 to, float duration) => o.Scene.Tweens.Scale(o, to, duration);

    /// <summary>
    /// With vibrato 10, the first peak at eased 0.025 reaches 0.975 of the punch; elasticity 0
    /// removes the back swings.
    /// </summary>
    public static Tween PunchScale(this SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        o.Scene.Tweens.PunchScale(o, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Needs two or more waypoints; four at resolution 10 give 31 length samples.
    /// </summary>
    public static Tween MoveAlongPath(this SceneObject o, Vector3[] waypoints, float duration, int resolution = 10) =>
        o.Scene.Tweens.Path(o, waypoints, duration, resolution);

    public static Tween FadeTo(this CanvasGroup g, float toAlpha, float duration) => g.Scene.Tweens.Fade(g, toAlpha, duration);
    public static Tween AnchorPosTo(this UiRect r, Vector2 to, float duration) => r.Scene.Tweens.AnchorPos(r, to, duration);
}
