using Voltwarden.Engine;
using Voltwarden.Internal;

namespace Voltwarden;

/// <summary>
/// Widens or narrows the cone of the light on its own object. Without a light it logs once, reads
/// the tween's own <see cref="from"/> and ignores writes, so a scene missing its light still plays.
/// </summary>
public class TweenSpotLight : SceneTweener
{
    public float from = 45f;
    public float to = 45f;

    private Light? mLight;
    private bool mLooked;

    public Light? cachedLight => SiblingLookup.Once(this, ref mLooked, ref mLight, static t =>
        t.Log.Warning($"TweenSpotLight on '{t.transform.Path}' has no Light to work with; it changes nothing"));

    public float value
    {
        get => cachedLight is { } l ? l.spotAngle : from;
        set { if (cachedLight is { } l) l.spotAngle = value; }
    }

    public float fov { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenSpotLight? Begin(SceneObject go, float duration, float to)
        => TweenBegin.Aimed<TweenSpotLight>(go, duration, t => { t.from = t.value; t.to = to; });
}
