using System.Collections;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>A tappable thing in the world: a press and release on its collider runs its event. An optional marker pulses to draw the eye.</summary>
public sealed class WorldTapButton : Behaviour
{
    public GameEvent onTap = new();
    public Transform? pulse;
    public float pulseAmount = 0.12f;
    private Vector3 pulseScale;

    protected override void Start()
    {
        if (pulse != null) pulseScale = pulse.localScale;
    }

    /// <summary>A control used once (the meter): its marker goes when it has been tapped.</summary>
    public bool hidePulseOnTap;

    protected override void OnMouseUpAsButton()
    {
        if (hidePulseOnTap && pulse != null) pulse.gameObject.SetActive(false);
        onTap.Invoke();
    }

    protected override void Update()
    {
        if (pulse == null) return;
        float s = 1f + pulseAmount * System.MathF.Sin(Time.time * 5f);
        pulse.localScale = pulseScale * s;
    }
}

/// <summary>
/// The throw control: a handle on screen that the trainee drags down to pull the disconnect.
/// A drag of <see cref="pullDistance"/> canvas units down runs <see cref="onPulled"/> once;
/// let go earlier and the handle springs back.
/// </summary>
public sealed class PullDownHandle : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameEvent onPulled = new();
    public RectTransform? knob;
    public float pullDistance = 160f;
    private Vector2 rest;
    private bool restKnown;
    private float pulled;
    private bool done;

    protected override void OnEnable()
    {
        done = false;
        pulled = 0f;
        if (knob == null) return;
        if (!restKnown) { rest = knob.anchoredPosition; restKnown = true; }
        knob.anchoredPosition = rest;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (done) return;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        pulled = System.Math.Clamp(pulled - e.delta.Y / System.MathF.Max(scale, 1e-3f), 0f, pullDistance);
        if (knob != null) knob.anchoredPosition = rest - new Vector2(0f, pulled);
        if (pulled >= pullDistance * 0.95f)
        {
            done = true;
            onPulled.Invoke();
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (done) return;
        pulled = 0f;
        if (knob != null) knob.anchoredPosition = rest;
    }
}

/// <summary>Puts an object (the worker, the camera) at a pose when its step starts, behind the transition panel.</summary>
public sealed class StationPose : Behaviour
{
    public Transform? target;
    /// <summary>Copy this transform's world pose; without it, <see cref="position"/> and <see cref="yaw"/>.</summary>
    public Transform? pose;
    public Vector3 position;
    public float yaw;
    public bool applyOnStart = true;

    protected override void Start()
    {
        if (applyOnStart) Apply();
    }

    /// <summary>Put the target at the pose now (a control can call it: the worker steps up to a switch).</summary>
    public void Apply()
    {
        if (target == null) return;
        target.position = pose != null ? pose.position : position;
        target.rotation = pose != null ? pose.rotation : MathUtil.Euler(0f, yaw, 0f);
    }
}

/// <summary>The arc flash of a throw, shared by the bucket and barricade steps.</summary>
internal static class ArcFlashMoment
{
    /// <param name="worker">Pulls the handle first, and is struck by the failure's clip when the flash comes.</param>
    public static IEnumerator Play(string tag, Animator? switchAnimator, ArcFlashEffect? flash, Animator? door, AudioClip? explosion,
        Animator? standby, AudioClip? cry, Animator? worker = null)
    {
        CrossFade(worker, FigureClips.ThrowSwitch, 0.2f);
        if (switchAnimator != null) switchAnimator.enabled = true;
        yield return new WaitForSeconds(1f);
        // Nothing on screen asks for a pull any more: the moment is the flash.
        if (GameController.instance != null) GameController.instance.HideInstructions();
        CrossFade(worker, GameController.instance?.GetFailureAnimation(tag) ?? "", 0.06f);
        if (standby != null) standby.CrossFade(FigureClips.StandbyArcFlash, 0.1f);
        if (flash != null) flash.Play();
        if (door != null) door.enabled = true;
        Sfx(explosion);
        Sfx(cry);
        if (EngineObject.FindObjectOfType<ScreenFlash>() is { } white) white.Flash(0.45f);
        if (EngineObject.FindObjectOfType<CameraShake>() is { } shake) shake.Shake(0.7f, 0.16f);
        yield return new WaitForSeconds(0.5f);
        string fire = GameController.instance != null ? GameController.instance.GetFireParticles(tag) : "";
        var fireObject = string.IsNullOrEmpty(fire) ? null : SceneObject.Find(fire);
        if (fireObject != null && fireObject.GetComponentInChildren<ParticleSystem>() is { } p) p.Play();
        else if (!string.IsNullOrEmpty(fire)) GameEngine.Require().Log.Warning($"Fire object '{fire}' of {tag} not found in the scene");
        yield return new WaitForSeconds(2.5f);
    }

    /// <summary>A shock where a hand meets live metal: the discharge, the recoil, the buzz; the prompt goes.</summary>
    public static void Shock(ShockEffect? discharge, Animator? worker, string clip, AudioClip? buzz)
    {
        if (GameController.instance != null) GameController.instance.HideInstructions();
        if (discharge != null) discharge.Play();
        CrossFade(worker, clip, 0.05f);
        Sfx(buzz);
    }

    public static void Sfx(AudioClip? clip)
    {
        if (clip != null && AudioManager.instance != null) AudioManager.instance.PlaySFXClip(clip);
    }

    public static void CrossFade(Animator? a, string state, float seconds)
    {
        if (a != null && !string.IsNullOrEmpty(state)) a.CrossFade(state, seconds);
    }

}
