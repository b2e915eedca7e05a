using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Voltwarden;

/// <summary>
/// Moves its object onto another transform's pose: world position, world rotation (slerped) and,
/// unless ignoreScale, local scale. The start pose is held by a temporary "from" object made at
/// the first update of a run, so each run starts from wherever the object stands then.
/// </summary>
public class TweenToTransform : SceneTweener
{
    public Transform? to;
    public bool parentWhenFinished;
    public bool ignoreScale;

    private StartMarker start;
    private Transform? mTrans;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to == null) return;
        mTrans ??= transform;
        var from = start.Take(mTrans, rotation: true, scale: !ignoreScale);
        mTrans.position = from.position * (1f - factor) + to.position * factor;
        if (!ignoreScale) mTrans.localScale = from.localScale * (1f - factor) + to.localScale * factor;
        mTrans.rotation = MathUtil.Slerp(from.rotation, to.rotation, factor);
        if (isFinished) start.Finish(mTrans, to, parentWhenFinished);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        start.Drop();
    }

    public static TweenToTransform? Begin(SceneObject go, float duration, Transform? target)
        => TweenBegin.Aimed<TweenToTransform>(go, duration, t => { t.start.Drop(); t.to = target; });
}

/// <summary>Moves its object onto another transform's world position; rotation and scale are left alone.</summary>
public class TweenToTransformPosition : SceneTweener
{
    public Transform? to;
    public bool parentWhenFinished;

    private StartMarker start;
    private Transform? mTrans;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to == null) return;
        mTrans ??= transform;
        var from = start.Take(mTrans, rotation: false, scale: false);
        mTrans.position = from.position * (1f - factor) + to.position * factor;
        if (isFinished) start.Finish(mTrans, to, parentWhenFinished);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        start.Drop();
    }

    public static TweenToTransformPosition? Begin(SceneObject go, float duration, Transform? target)
        => TweenBegin.Aimed<TweenToTransformPosition>(go, duration, t => { t.start.Drop(); t.to = target; });
}
