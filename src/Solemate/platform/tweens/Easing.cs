/*
 * Turns a tween's linear progress into an eased fraction. TryParseName maps a text name to an
 * Ease, and Evaluate pins the ends and then picks the equation for that ease. The functions hold
 * no state, so calls may come in any order. Back and elastic eases leave [0, 1] on the way, so
 * callers must accept fractions outside it.
 */
namespace Solemate.Platform;

/// <summary>
/// Member names are the exact text TryParseName accepts, so renaming one changes which names parse.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next loop: from the start again, or back the way it came.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>The classic Penner easing equations on a normalised time.</summary>
public static class Easing
{
    /// <summary>
    /// Makes the back eases swing about 10% past the end.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Exactly one ease name, as written. The enum parser would also take numbers, surrounding blanks and
    /// comma-joined names (read as a combined flag value), none of which is an ease a tween can run.
    /// </summary>
    public static bool TryParseName(string? name, out Ease ease)
    {
        // A failed parse leaves Linear, the zero member, in ease. Matching is case-sensitive:
        // "InQuad" parses, "inquad" does not.
        ease = default;
        if (name == null || !Enum.IsDefined(typeof(Ease), name)) return false;
        ease = Enum.Parse<Ease>(name, ignoreCase: false);
        return true;
    }
    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased fraction at <paramref name="t"/> (clamped to [0, 1]); exactly 0 at 0 and 1 at 1.
    /// <paramref name="overshoot"/> is the back eases' s; <paramref name="period"/> the elastic period (0: the usual 0.3, in-out 0.45).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        // Pinned ends: several equations land a few ulps off 0 or 1 in float.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        // From here t lies strictly between 0 and 1, since the negated test above also sends NaN
        // to 0. That keeps the square roots below off negative arguments.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // In-out eases double t and run the in curve at half height, then its mirror image.
            // Here 0.25 gives 0.125 and 0.75 gives 0.875.
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1f; return t * t * t + 1f;
            // Subtracting 2 puts the second half in [-1, 0), where the cube climbs to 0: t = 0.75
            // becomes -0.5 and gives 0.9375.
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: t -= 1f; return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: t -= 1f; return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            // Tends to 2^-10, about 0.001, as t nears 0, so only the pinned end makes the start
            // exactly 0.
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                t *= 2f;
                if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
            case Ease.InCirc: return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc: t -= 1f; return MathF.Sqrt(1f - t * t);
            case Ease.InOutCirc:
                t *= 2f;
                if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
                t -= 2f;
                return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
            // Negative while t is below s / (s + 1), about 0.63 by default; t = 0.5 gives about
            // -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: t -= 1f; return t * t * ((overshoot + 1f) * t + overshoot) + 1f;
            case Ease.InOutBack:
            {
                // Each half covers only half the height, so the overshoot is enlarged to keep the
                // swing near 10% of the whole range.
                float s = overshoot * 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            }
            case Ease.InElastic:
            {
                float p = period > 0f ? period : 0.3f;
                // A quarter period of shift puts the sine at -1 when the shifted t is 0, so the
                // curve meets 1 at its end.
                float s = p / 4f;
                t -= 1f;
                return -(MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                float p = period > 0f ? period : 0.3f;
                float s = p / 4f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                float p = period > 0f ? period : 0.3f * 1.5f;
                float s = p / 4f;
                // Now runs from -1 to 1 with the midpoint at 0, where both branches give 0.5 and
                // so join without a jump.
                t = t * 2f - 1f;
                if (t < 0f) return -0.5f * (MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) * 0.5f + 1f;
            }
            // The in bounce is the out bounce reversed in time and flipped in value, so OutBounce
            // holds the only copy of the arcs.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                if (t < 0.5f) return (1f - OutBounce(1f - t * 2f)) * 0.5f;
                return OutBounce(t * 2f - 1f) * 0.5f + 0.5f;
            // Reached only for t inside (0, 1); at the ends an undefined ease returns 0 or 1
            // without throwing.
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness. As 7.5625 is 2.75 squared, the first reaches 1 at t =
    /// 1/2.75; the others dip to 0.75, 0.9375 and 0.984375 and return to 1 where they meet. For
    /// example, t = 0.5 falls in the second and gives about 0.766.
    /// </summary>
    static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
