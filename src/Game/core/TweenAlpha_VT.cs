using System;
using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Kelvaro.Vintari;

/// <summary>
/// Fades the first opacity target on its object: canvas group, sprite renderer, UI image, raw
/// image or text colour, or the renderer's own material. With none of them it reads 1 and writes nothing.
/// </summary>
public class TweenAlpha_VT : UZEzozier_VT
{
    public float from = 1f;
    public float to = 1f;

    // Caches of this object's own targets; a copy finds its own.
    [NonSerialized] private bool mCached;
    [NonSerialized] private Material? mMat;
    private SpriteRenderer? mSr;
    private Image? mImg;
    private RawImage? mRaw;
    private Text? mText;
    private CanvasGroup? mCanvas;

    private AlphaTargets Targets()
    {
        if (!mCached)
        {
            mCached = true;
            var found = AlphaTargets.Find(gameObject);
            (mMat, mSr, mImg, mRaw, mText, mCanvas) = (found.mat, found.sr, found.img, found.raw, found.text, found.canvas);
        }
        return new AlphaTargets { mat = mMat, sr = mSr, img = mImg, raw = mRaw, text = mText, canvas = mCanvas };
    }

    public float value { get => Targets().Read(); set => Targets().Write(value); }

    public float alpha { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0f, 1f);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha_VT? Begin(SceneObject go, float duration, float alpha)
        => TweenBegin.Aimed<TweenAlpha_VT>(go, duration, t => { t.from = t.value; t.to = alpha; });
}
