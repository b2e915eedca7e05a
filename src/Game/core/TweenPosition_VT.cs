/*
 * Moves a position between two end points. The base class shapes the factor and calls OnUpdate,
 * which blends the ends and writes the result through value. Reads and writes go to
 * PositionAccess, which works on the three cache fields by reference. Begin takes the position at
 * the call as the start and the given point as the end.
 */
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Kelvaro.Vintari;

/// <summary>Moves a UI rectangle (anchored position) or a transform (local or world position).</summary>
public class TweenPosition_VT : UZEzozier_VT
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
        set => PositionAccess.Write(this, ref mCached, ref mTrans, ref mRect, worldSpace, ignoreEqualFields, from, to, value);
    }

    public Vector3 position { get => value; set => this.value = value; }

    protected override void Awake()
    {
        base.Awake();
        mRect = transform as RectTransform;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition_VT? Begin(SceneObject go, float duration, Vector3 pos)
        => TweenBegin.Aimed<TweenPosition_VT>(go, duration, t => { t.from = t.value; t.to = pos; });

    /// <summary>
    /// worldSpace is set before value is read, because the getter passes it to PositionAccess; in
    /// the other order the start could be read in the wrong space.
    /// </summary>
    public static TweenPosition_VT? Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace)
        => TweenBegin.Aimed<TweenPosition_VT>(go, duration, t => { t.worldSpace = worldSpace; t.from = t.value; t.to = pos; });
}
