/*
 * Blends localScale between two vectors as the base class hands over the shaped factor; Begin
 * starts from the scale the object has at the call.
 */
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Kelvaro.Vintari;

/// <summary>Scales the object's transform (local scale).</summary>
public class TweenScale_VT : UZEzozier_VT
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 value { get => cachedTransform.localScale; set => cachedTransform.localScale = value; }

    public Vector3 scale { get => value; set => this.value = value; }

    /// <summary>
    /// The factor is not clamped here: from 1 to 2, a factor of 0.25 gives 1.25, and a curve result
    /// of 1.1 would give 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenScale_VT? Begin(SceneObject go, float duration, Vector3 scale)
        => TweenBegin.Aimed<TweenScale_VT>(go, duration, t => { t.from = t.value; t.to = scale; });
}
