using System.Numerics;
using Voltwarden.Engine;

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

    private Transform? from;
    private Transform? mTrans;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to == null) return;
        mTrans ??= transform;
        if (from == null)
        {
            var marker = new SceneObject("from");
            marker.transform.position = mTrans.position;
            marker.transform.rotation = mTrans.rotation;
            if (!ignoreScale) marker.transform.localScale = mTrans.localScale;
            from = marker.transform;
        }
        mTrans.position = from.position * (1f - factor) + to.position * factor;
        if (!ignoreScale) mTrans.localScale = from.localScale * (1f - factor) + to.localScale * factor;
        mTrans.rotation = MathUtil.Slerp(from.rotation, to.rotation, factor);
        if (isFinished)
        {
            DropMarker();
            if (parentWhenFinished) mTrans.SetParent(to, true);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DropMarker();
    }

    private void DropMarker()
    {
        if (from != null) Destroy(from.gameObject);
        // Destruction waits for the end of the frame; forget it now so the next run makes its own.
        from = null;
    }

    public static TweenToTransform? Begin(SceneObject go, float duration, Transform? target)
    {
        var t = Begin<TweenToTransform>(go, duration);
        if (t == null) return null;
        t.DropMarker();
        t.to = target;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.enabled = false;
        }
        return t;
    }
}

/// <summary>Moves its object onto another transform's world position; rotation and scale are left alone.</summary>
public class TweenToTransformPosition : SceneTweener
{
    public Transform? to;
    public bool parentWhenFinished;

    private Transform? from;
    private Transform? mTrans;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to == null) return;
        mTrans ??= transform;
        if (from == null)
        {
            var marker = new SceneObject("from");
            marker.transform.position = mTrans.position;
            from = marker.transform;
        }
        mTrans.position = from.position * (1f - factor) + to.position * factor;
        if (isFinished)
        {
            DropMarker();
            if (parentWhenFinished) mTrans.SetParent(to, true);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DropMarker();
    }

    private void DropMarker()
    {
        if (from != null) Destroy(from.gameObject);
        from = null;
    }

    public static TweenToTransformPosition? Begin(SceneObject go, float duration, Transform? target)
    {
        var t = Begin<TweenToTransformPosition>(go, duration);
        if (t == null) return null;
        t.DropMarker();
        t.to = target;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.enabled = false;
        }
        return t;
    }
}
