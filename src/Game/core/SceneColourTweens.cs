using System;
using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Voltwarden;

/// <summary>Alpha tween of the scene package; same targets and orders as the platform's.</summary>
public class TweenAlpha : SceneTweener
{
    public float from = 1f;
    public float to = 1f;

    // Caches of this object's own components; a copy must find its own.
    [NonSerialized] private bool mCached;
    [NonSerialized] private AlphaTargets targets;

    private ref AlphaTargets Targets()
    {
        if (!mCached)
        {
            mCached = true;
            targets = AlphaTargets.Find(gameObject);
        }
        return ref targets;
    }

    public float value { get => Targets().Read(); set => Targets().Write(value); }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0f, 1f);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha? Begin(SceneObject go, float duration, float alpha)
        => TweenBegin.Aimed<TweenAlpha>(go, duration, t => { t.from = t.value; t.to = alpha; });
}

/// <summary>
/// Colour tween of the scene package: the first of UI graphic (image, raw image, text), sprite
/// renderer, light, or the renderer's own material. Without one it reads white and writes nothing.
/// </summary>
public class TweenColor : SceneTweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    // Caches of this object's own targets; a copy finds its own.
    [NonSerialized] private bool mCached;
    [NonSerialized] private Graphic? mGraphic;
    [NonSerialized] private SpriteRenderer? mSr;
    [NonSerialized] private Light? mLight;
    [NonSerialized] private Material? mMat;

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        mSr = GetComponent<SpriteRenderer>();
        mLight = GetComponent<Light>();
        if (mGraphic == null && mSr == null && mLight == null) mMat = GetComponent<Renderer>()?.material;
    }

    public Color value
    {
        get
        {
            if (!mCached) Cache();
            if (mGraphic != null) return mGraphic.color;
            if (mSr != null) return mSr.color;
            if (mLight != null) return mLight.color;
            if (mMat != null) return mMat.color;
            return Color.white;
        }
        set
        {
            if (!mCached) Cache();
            if (mGraphic != null) mGraphic.color = value;
            else if (mSr != null) mSr.color = value;
            else if (mLight != null) mLight.color = value;
            else if (mMat != null) mMat.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenColor? Begin(SceneObject go, float duration, Color color)
        => TweenBegin.Aimed<TweenColor>(go, duration, t => { t.from = t.value; t.to = color; });
}
