/*
 * Tweens an object's position, scale or rotation between from and to. Each update passes a factor
 * to OnUpdate, which blends the two ends and writes the result through the value property. The
 * static Begin methods reuse or add a tween, take the present pose as its start and return null
 * when no tween could be begun.
 */
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Voltwarden;

/// <summary>Position tween of the scene package: UI anchored position or transform position.</summary>
public class TweenPosition : SceneTweener
{
    public Vector3 from;
    public Vector3 to;
    public bool ignoreEqualFields;
    public bool worldSpace;

    private bool mCached;
    private Transform? mTrans;
    private RectTransform? mRect;

    public Vector3 value
    {
        get => PositionAccess.Read(this, ref mCached, ref mTrans, ref mRect, worldSpace);
        // Passes both ends along because ignoreEqualFields compares them per axis to decide which
        // axes to leave alone.
        set => PositionAccess.Write(this, ref mCached, ref mTrans, ref mRect, worldSpace, ignoreEqualFields, from, to, value);
    }

    /// <summary>
    /// The factor is not clamped here: from 0 to 10, a factor of 1.25 writes 12.5.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    /// <summary>
    /// worldSpace must be set before value is read, or the start would be taken in the wrong space.
    /// ignoreEqualFields is left as it stands on a reused tween.
    /// </summary>
    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace = false)
        => TweenBegin.Aimed<TweenPosition>(go, duration, t => { t.worldSpace = worldSpace; t.from = t.value; t.to = pos; });
}

/// <summary>Local scale tween of the scene package.</summary>
public class TweenScale : SceneTweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenScale? Begin(SceneObject go, float duration, Vector3 scale)
        => TweenBegin.Aimed<TweenScale>(go, duration, t => { t.from = t.value; t.to = scale; });
}

/// <summary>Local rotation tween of the scene package, between two sets of Euler angles in degrees.</summary>
public class TweenRotation : SceneTweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>Blend the quaternions instead of the angles (shortest way round, never more than half a turn).</summary>
    public bool quaternionLerp;

    public Quaternion value { get => transform.localRotation; set => transform.localRotation = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From 350 to 10 degrees about one axis, halfway is 180 when blending angles but 0 when
        // blending quaternions.
        value = quaternionLerp
            ? Quaternion.Slerp(MathUtil.Euler(from), MathUtil.Euler(to), factor)
            : MathUtil.Euler(from * (1f - factor) + to * factor);
    }

    /// <summary>
    /// Angles recovered from a quaternion do not keep whole turns, so 720 degrees is not read back
    /// as 720.
    /// </summary>
    public override void SetStartToCurrentValue() => from = MathUtil.ToEuler(value);

    public override void SetEndToCurrentValue() => to = MathUtil.ToEuler(value);

    public static TweenRotation? Begin(SceneObject go, float duration, Quaternion rot)
        => TweenBegin.Aimed<TweenRotation>(go, duration, t => { t.from = MathUtil.ToEuler(t.value); t.to = MathUtil.ToEuler(rot); });
}
