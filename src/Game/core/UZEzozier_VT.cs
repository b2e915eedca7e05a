using System;
using Voltwarden;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

public static class AnimationOrTween_VT
{
    public enum Direction
    {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }
}

/// <summary>
/// Advances a raw factor between 0 and 1 over <see cref="duration"/>, shapes it with
/// <see cref="method"/> and <see cref="animationCurve"/>, and hands it to the subclass.
/// The sign of the rate is the direction; one advance step runs at the first run, every frame
/// while enabled, and inside <see cref="Play(bool)"/>. Disabling forgets the start time, so a
/// later enable waits out <see cref="delay"/> again.
/// </summary>
public abstract class UZEzozier_VT : Behaviour
{
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;

    /// <summary>The tweener whose finished notification is being delivered; null otherwise.</summary>
    public static UZEzozier_VT? current;
    [Voltwarden.StaticReset] internal static void ResetStatics() => current = null;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public SceneObject? eventReceiver;
    public string? callWhenFinished;

    private bool mStarted;
    private float mStartTime;
    private float mDuration;
    private float mAmountPerDelta = 1000f;
    private float mFactor;

    protected UZEzozier_VT()
    {
        animationCurve = AnimationCurve.DefaultTween();
    }

    /// <summary>Signed change of the raw factor per second; a changed duration takes effect here and keeps the sign.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration != mDuration)
            {
                mDuration = duration;
                float magnitude = duration > 0f ? 1f / duration : 1000f;
                mAmountPerDelta = mAmountPerDelta >= 0f ? magnitude : -magnitude;
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>The raw factor; writing clamps to [0, 1] and does not sample.</summary>
    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Math.Clamp(value, 0f, 1f);
    }

    public AnimationOrTween_VT.Direction direction
        => amountPerDelta < 0f ? AnimationOrTween_VT.Direction.Reverse : AnimationOrTween_VT.Direction.Forward;

    protected override void Start() => Advance();

    protected override void Update() => Advance();

    protected override void OnDisable() => mStarted = false;

    /// <summary>What the scene editor's reset does: capture the present value as both ends.</summary>
    public void Reset()
    {
        if (mStarted) return;
        SetStartToCurrentValue();
        SetEndToCurrentValue();
    }

    private void Advance()
    {
        var clock = GameEngine.Require().Time;
        float delta = ignoreTimeScale ? clock.unscaledDeltaTime : clock.deltaTime;
        float now = ignoreTimeScale ? clock.unscaledTime : clock.time;

        if (!mStarted)
        {
            mStarted = true;
            mStartTime = now + delay;
        }
        if (now < mStartTime) return;

        mFactor += delta * amountPerDelta;

        if (style == Style.Loop)
        {
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            enabled = false;
            if (!ReferenceEquals(current, this))
            {
                var before = current;
                current = this;
                try
                {
                    if (eventReceiver != null && !string.IsNullOrEmpty(callWhenFinished))
                        eventReceiver.SendMessage(callWhenFinished, this, false);
                }
                finally { current = before; }
            }
            return;
        }

        Sample(mFactor, false);
    }

    public void Play() => Play(true);

    public void Play(bool forward)
    {
        mAmountPerDelta = Math.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        enabled = true;
        Advance();
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void SetForward() => mAmountPerDelta = Math.Abs(amountPerDelta);

    public void SetReverse() => mAmountPerDelta = -Math.Abs(amountPerDelta);

    public void SetDirection(bool forward)
    {
        mAmountPerDelta = Math.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
    }

    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = Math.Abs(amountPerDelta);
        enabled = true;
    }

    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        switch (method)
        {
            case Method.EaseIn:
                v = steeperCurves ? v * v : 1f - (float)Math.Sin(HalfPi * (1f - v));
                break;
            case Method.EaseOut:
                v = steeperCurves ? 1f - (1f - v) * (1f - v) : (float)Math.Sin(HalfPi * v);
                break;
            case Method.EaseInOut:
                if (steeperCurves)
                {
                    float w = v * 2f - 1f;
                    float sign = w >= 0f ? 1f : -1f;
                    w = 1f - Math.Abs(w);
                    w = 1f - w * w;
                    v = sign * w * 0.5f + 0.5f;
                }
                else v -= (float)Math.Sin(TwoPi * v) / TwoPi;
                break;
            case Method.BounceIn:
                v = Bounce(v);
                break;
            case Method.BounceOut:
                v = 1f - Bounce(1f - v);
                break;
        }
        if (animationCurve != null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>Four parabolas of 2.75²; each joins the next at its boundary.</summary>
    public static float Bounce(float x)
    {
        if (x < 0.363636f) return 7.5625f * x * x;
        if (x < 0.727272f) { x -= 0.545454f; return 7.5625f * x * x + 0.75f; }
        if (x < 0.90909f) { x -= 0.818181f; return 7.5625f * x * x + 0.9375f; }
        x -= 0.9545454f;
        return 7.5625f * x * x + 0.984375f;
    }

    /// <summary>Write the property for the shaped factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    /// <summary>
    /// Reuse (or add) a tween of type T on the object and set it up to run forward once over
    /// duration. Only tweens of group 0 are reused; method, delay, clock choice and group stay.
    /// </summary>
    public static T? Begin<T>(SceneObject? go, float duration) where T : UZEzozier_VT, new()
    {
        if (go == null) return null;
        T? comp = go.GetComponent<T>();
        if (comp != null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var c in go.GetComponents<T>())
                if (c.tweenGroup == 0) { comp = c; break; }
        }
        if (comp == null)
        {
            comp = go.AddComponent<T>();
            if (comp == null) return null;
        }
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.mAmountPerDelta = Math.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = AnimationCurve.DefaultTween();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }
}
