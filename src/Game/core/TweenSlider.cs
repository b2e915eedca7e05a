using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Voltwarden;

/// <summary>
/// Drives the value of the UI slider on its own object. A nearly empty slider (0.01 or less) has
/// its component disabled, so an empty bar takes no input and draws no handle.
/// </summary>
public class TweenSlider : SceneTweener
{
    public float from = 1f;
    public float to = 1f;

    private Slider? mSource;
    private bool mLooked;

    public Slider? sliderSource => SiblingLookup.Once(this, ref mLooked, ref mSource, static t =>
    {
        t.Log.Error("TweenSlider needs a Slider to work with");
        t.enabled = false;
    });

    public float value
    {
        get => sliderSource is { } s ? s.value : 0f;
        set { if (sliderSource is { } s) s.value = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        if (sliderSource is { } s) s.enabled = s.value > 0.01f;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>Unlike the other Begin forms, a duration of 0 or less gets no immediate finish.</summary>
    public static TweenSlider? Begin(SceneObject go, float duration, float targetValue)
    {
        var t = Begin<TweenSlider>(go, duration);
        if (t == null) return null;
        t.delay = 0f;
        t.from = t.value;
        t.to = targetValue;
        return t;
    }
}
