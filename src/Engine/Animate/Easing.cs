/*
 * Turns an ease name from data into an EaseType and maps progress t to an eased value. TryParse
 * normalises the name and matches it against the enum's own member names, so renaming a member
 * changes which names are accepted. Evaluate pins both ends, then picks one formula by type, with
 * Pow and BounceOut as its helpers. Nothing here keeps state, so calls can come in any order.
 */
using System;

namespace Voltwarden.Engine;

/// <summary>Ease curves by the names scene data uses ("easeOutExpo", "linear", ...).</summary>
public enum EaseType
{
    /// <summary>
    /// First, so default(EaseType) is the same curve as Easing.Default.
    /// </summary>
    easeOutExpo,
    linear,
    spring,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
}

/// <summary>
/// Pure ease curves over t in [0, 1]: each starts at 0 and ends at exactly 1; spring, back and
/// elastic overshoot on the way.
/// </summary>
public static class Easing
{
    public const EaseType Default = EaseType.easeOutExpo;

    /// <summary>A name, case-insensitive, with or without spaces, dashes or underscores ("ease-out-expo").</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        // Set before any check, so a caller that ignores a false result still gets a usable curve.
        ease = Default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // "ease-out-expo" becomes "easeoutexpo", which equals easeOutExpo once case is ignored.
        var key = name.Replace("-", "").Replace("_", "").Replace(" ", "");
        foreach (EaseType e in Enum.GetValues<EaseType>())
            if (string.Equals(e.ToString(), key, StringComparison.OrdinalIgnoreCase)) { ease = e; return true; }
        return false;
    }

    public static float Evaluate(EaseType ease, float t)
    {
        // These guards make the ends exact: the easeInExpo formula would give 2^-10, about 0.001,
        // at t = 0. They also keep t above 1 from the spring and circ formulas, where a negative
        // base or root gives NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case EaseType.linear: return t;
            case EaseType.spring:
                // Passes 1 early: t = 0.5 gives about (0.157 + 0.5) * 1.6 = 1.05. Both extra terms
                // fade to nothing at t = 1.
                return (MathF.Sin(t * pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: return 1f - Pow(1f - t, 3);
            case EaseType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseType.easeInQuart: return Pow(t, 4);
            case EaseType.easeOutQuart: return 1f - Pow(1f - t, 4);
            // The factor 8 brings the first half to 8 * 0.0625 = 0.5 at the midpoint, where the
            // second half takes over without a jump.
            case EaseType.easeInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseType.easeInQuint: return Pow(t, 5);
            case EaseType.easeOutQuint: return 1f - Pow(1f - t, 5);
            case EaseType.easeInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseType.easeInSine: return 1f - MathF.Cos(t * pi / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * pi / 2f);
            case EaseType.easeInOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case EaseType.easeInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.easeInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseType.easeInBounce: return 1f - BounceOut(1f - t);
            case EaseType.easeOutBounce: return BounceOut(t);
            case EaseType.easeInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // c3 - c1 is 1, so the curve ends at 1; it is negative until t = c1 / c3, about 0.63.
            case EaseType.easeInBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return c3 * t * t * t - c1 * t * t; }
            case EaseType.easeOutBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return 1f + c3 * Pow(t - 1f, 3) + c1 * Pow(t - 1f, 2); }
            case EaseType.easeInOutBack:
                {
                    const float c2 = 1.70158f * 1.525f;
                    return t < 0.5f
                        ? Pow(2f * t, 2) * ((c2 + 1f) * 2f * t - c2) / 2f
                        : (Pow(2f * t - 2f, 2) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
                }
            case EaseType.easeInElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * pi / 3f));
            case EaseType.easeOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * pi / 3f)) + 1f;
            case EaseType.easeInOutElastic:
                {
                    // At t = 0.5 the sine's angle is -1.125 * c5 = -pi/2, so both branches give
                    // 0.5.
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
                }
            // Reached by a number cast to EaseType that has no member.
            default: return t;
        }
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative x, which easeOutBack needs for its
    /// cube.
    /// </summary>
    private static float Pow(float x, int n) { float r = 1f; for (int i = 0; i < n; i++) r *= x; return r; }

    private static float BounceOut(float t)
    {
        // Four parabolas of equal steepness; n1 is d1 squared, so the first reaches 1 at t = 1 /
        // d1. Each later one is shifted to its own low point: t = 0.5 becomes about -0.045 and
        // gives 0.0156 + 0.75 = 0.7656.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
