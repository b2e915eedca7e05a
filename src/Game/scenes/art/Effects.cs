using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// An arc flash at one point: a blinding fireball, a spray of molten sparks, fire that burns on
/// for a moment, smoke that lingers, a burst of light ramping up and down, and the blast.
/// </summary>
public sealed class ArcFlashEffect : Behaviour
{
    public ParticleSystem? flash, fireball, sparks, fire, smoke;
    public Light? burst;
    public AudioSource? sound;
    /// <summary>Peak intensity of the light burst and the seconds it takes to die away.</summary>
    public float burstIntensity = 7f, burstFade = 0.5f;
    /// <summary>Seconds the fire and the smoke keep coming before they are left to die out.</summary>
    public float fireSeconds = 1.4f, smokeSeconds = 3f;

    private float age = -1f;

    /// <summary>Seconds since the last <see cref="Play"/>; negative before the first.</summary>
    public float time => age;

    public void Play()
    {
        age = 0f;
        if (flash != null) flash.Play();
        if (fireball != null) fireball.Play();
        if (sparks != null) sparks.Play();
        if (fire != null) fire.Play();
        if (smoke != null) smoke.Play();
        if (burst != null) { burst.enabled = true; burst.intensity = 0f; }
        if (sound != null) sound.Play();
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.deltaTime;
        if (burst != null && burst.enabled)
        {
            // A flash is near instant: full within a few hundredths of a second, then a fading glow.
            float rise = 0.04f;
            burst.intensity = age < rise ? burstIntensity * age / rise : burstIntensity * System.MathF.Max(0f, 1f - (age - rise) / burstFade);
            if (age > rise + burstFade) burst.enabled = false;
        }
        if (fire != null && age > fireSeconds && fire.isEmitting) fire.Stop();
        if (smoke != null && age > smokeSeconds && smoke.isEmitting) smoke.Stop();
    }
}

/// <summary>An electric discharge at one point: blue-white sparks, flickering arcs and light, and the buzz.</summary>
public sealed class ShockEffect : Behaviour
{
    public ParticleSystem? discharge, flash;
    public AudioSource? sound;
    /// <summary>The flickering light of the discharge (may be absent).</summary>
    public Light? glow;
    /// <summary>Jagged arc strokes shown at random while the discharge lasts.</summary>
    public Transform[] arcs = System.Array.Empty<Transform>();
    /// <summary>How long the arcs and light flicker.</summary>
    public float seconds = 0.6f;

    private float age = -1f;

    public void Play()
    {
        age = 0f;
        if (discharge != null) discharge.Play();
        if (flash != null) flash.Play();
        if (sound != null) sound.Play();
        if (glow != null) glow.enabled = true;
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.deltaTime;
        bool on = age < seconds;
        for (int i = 0; i < arcs.Length; i++)
        {
            var a = arcs[i];
            bool show = on && Rng.value > 0.35f;
            a.sceneObject.SetActive(show);
            if (show) a.localRotation = MathUtil.Euler(Rng.Range(-70f, 70f), Rng.Range(0f, 360f), Rng.Range(-70f, 70f));
        }
        if (glow != null)
        {
            glow.enabled = on;
            glow.intensity = on ? Rng.Range(2.5f, 6f) : 0f;
        }
        if (!on) age = -1f;
    }
}

/// <summary>A full-screen white-out that fades back in a few frames; lives on a UI canvas above the scene.</summary>
public sealed class ScreenFlash : Behaviour
{
    public Image? image;
    /// <summary>Seconds the screen stays fully white before it fades.</summary>
    public float hold = 0.08f;
    private float left, total;

    /// <summary>Whites out the screen, then fades back over the given game seconds.</summary>
    public void Flash(float seconds = 0.35f)
    {
        total = System.MathF.Max(seconds, 0.01f);
        left = total + hold;
        if (image != null) { image.color = Color.white; image.raycastTarget = false; }
    }

    protected override void Update()
    {
        if (left <= 0f || image == null) return;
        left -= Time.deltaTime;
        float a = left <= 0f ? 0f : System.MathF.Min(1f, left / total);
        image.color = new Color(1f, 1f, 1f, a * a);
    }
}

/// <summary>Shakes its camera's local position for a moment, then puts it back; moves made by others meanwhile are kept.</summary>
public sealed class CameraShake : Behaviour
{
    private float left, total, amp;
    private Vector3 applied, shakenAt, restAt;

    /// <summary>True while a shake is running.</summary>
    public bool isShaking => left > 0f;

    public void Shake(float seconds = 0.5f, float amplitude = 0.08f)
    {
        total = System.MathF.Max(seconds, 0.01f);
        left = total;
        amp = amplitude;
    }

    protected override void Update()
    {
        // Take the last frame's offset back first, so whatever else moved the camera keeps its move.
        Settle();
    }

    // Untouched since the shake moved it: back to exactly where it was; moved by someone else: keep their move.
    private void Settle()
    {
        if (applied == Vector3.Zero) return;
        var p = transform.localPosition;
        transform.localPosition = p == shakenAt ? restAt : p - applied;
        applied = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (left <= 0f) return;
        left -= Time.deltaTime;
        if (left <= 0f) return;
        float k = left / total;
        applied = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-0.3f, 0.3f)) * amp * k * k;
        restAt = transform.localPosition;
        shakenAt = restAt + applied;
        transform.localPosition = shakenAt;
    }

    protected override void OnDisable()
    {
        Settle();
        left = 0f;
    }
}

/// <summary>Builders of the hazard effects both jobs use.</summary>
public static class Effects
{
    /// <summary>An arc flash at a point in the parent's space; nothing shows until <see cref="ArcFlashEffect.Play"/>.</summary>
    public static ArcFlashEffect ArcFlash(Transform? parent, string name, Vector3 localPos)
    {
        var go = WorldKit.Node(name, parent, localPos);
        var fx = go.AddComponent<ArcFlashEffect>();
        var flash = Particles(go.transform, "Flash", ParticlePreset.ArcFlash, Vector3.Zero);
        // The blinding core: a glow as wide as a person, for as long as the eye keeps it.
        flash.glowSize = 2.8f; flash.glowLifetime = 0.7f; flash.burstCount = 140; flash.startSize = 0.3f;
        fx.flash = flash;
        // The fireball: plasma and vapourised copper rolling out of the door towards whoever stands there.
        var ball = Particles(go.transform, "Fireball", ParticlePreset.Fire, new Vector3(-75f, 0f, 0f));
        ball.loop = false; ball.duration = 0.12f; ball.emissionRate = 0f; ball.burstCount = 70;
        ball.startLifetime = 0.75f; ball.startSpeed = 3.2f; ball.startSize = 0.5f; ball.endSizeMultiplier = 2.4f;
        ball.coneAngle = 65f; ball.radius = 0.18f; ball.gravityModifier = -0.25f; ball.variation = 0.45f;
        ball.startColor = new Color(1f, 0.95f, 0.7f, 1f); ball.endColor = new Color(0.9f, 0.25f, 0.04f, 0f);
        fx.fireball = ball;
        // Molten copper thrown out and down towards whoever stands in front.
        var sparks = Particles(go.transform, "Sparks", ParticlePreset.Sparks, new Vector3(-60f, 0f, 0f));
        sparks.burstCount = 260; sparks.startSpeed = 8f; sparks.coneAngle = 80f; sparks.startLifetime = 1.2f; sparks.startSize = 0.06f; sparks.emissionRate = 60f;
        fx.sparks = sparks;
        var fire = Particles(go.transform, "Fire", ParticlePreset.Fire, Vector3.Zero);
        fire.startSize = 0.5f; fire.emissionRate = 110f; fire.startColor = new Color(1f, 0.75f, 0.25f, 0.95f);
        fx.fire = fire;
        fx.fireSeconds = 2.4f;
        // Smoke rolls off above the fire, so the flames stay in sight under it.
        var smoke = Particles(go.transform, "Smoke", ParticlePreset.Smoke, Vector3.Zero);
        smoke.transform.localPosition = new Vector3(0f, 0.35f, -0.1f);
        smoke.emissionRate = 26f; smoke.startSize = 0.55f; smoke.startColor = new Color(0.22f, 0.22f, 0.23f, 0.8f);
        fx.smoke = smoke;
        fx.smokeSeconds = 4f;
        fx.burst = DarkLight(go.transform, "Burst", new Vector3(0f, 0f, -0.3f), new Color(0.85f, 0.9f, 1f, 1f), 12f);
        fx.burstIntensity = 9f;
        fx.sound = Sound(go, SoundLibrary.Explosion);
        return fx;
    }

    /// <summary>A shock discharge at a point in the parent's space; nothing shows until <see cref="ShockEffect.Play"/>.</summary>
    public static ShockEffect Shock(Transform? parent, string name, Vector3 localPos)
    {
        var go = WorldKit.Node(name, parent, localPos);
        var fx = go.AddComponent<ShockEffect>();
        var p = go.AddComponent<ParticleSystem>();
        p.preset = ParticlePreset.Sparks;
        p.playOnAwake = false;
        p.startColor = new Color(0.8f, 0.9f, 1f, 1f);
        p.endColor = new Color(0.3f, 0.5f, 1f, 0f);
        p.burstCount = 60; p.startSpeed = 3.5f; p.gravityModifier = 0.4f; p.startSize = 0.035f; p.shape = ParticleShape.Sphere;
        fx.discharge = p;
        // The blue-white flash of the discharge itself, bright enough to read from across the room.
        var flash = Particles(go.transform, "Flash", ParticlePreset.ArcFlash, Vector3.Zero);
        flash.burstCount = 50; flash.startSpeed = 3f; flash.startSize = 0.09f; flash.startLifetime = 0.25f;
        flash.startColor = new Color(0.85f, 0.92f, 1f, 1f); flash.endColor = new Color(0.35f, 0.55f, 1f, 0f);
        flash.glowSize = 0.9f; flash.glowLifetime = 0.35f;
        fx.flash = flash;
        var arcMat = SiteKit.Unlit(new Color(0.82f, 0.9f, 1f, 1f), null, "ShockArc");
        var arcs = new Transform[6];
        for (int i = 0; i < arcs.Length; i++)
        {
            // Each stroke is a pivot with three kinked segments, so a random turn reads as a jagged spark.
            var pivot = WorldKit.Node("Arc" + i, go.transform, Vector3.Zero);
            float k = i % 2 == 0 ? 1.6f : 1.1f;
            SiteKit.Between("A", PrimitiveType.Cube, pivot.transform, Vector3.Zero, new Vector3(0.03f, 0.07f, 0f) * k, 0.008f, arcMat);
            SiteKit.Between("B", PrimitiveType.Cube, pivot.transform, new Vector3(0.03f, 0.07f, 0f) * k, new Vector3(-0.01f, 0.13f, 0.01f) * k, 0.007f, arcMat);
            SiteKit.Between("C", PrimitiveType.Cube, pivot.transform, new Vector3(-0.01f, 0.13f, 0.01f) * k, new Vector3(0.03f, 0.2f, -0.01f) * k, 0.005f, arcMat);
            pivot.SetActive(false);
            arcs[i] = pivot.transform;
        }
        fx.arcs = arcs;
        fx.glow = DarkLight(go.transform, "Glow", new Vector3(0f, 0f, -0.15f), new Color(0.6f, 0.75f, 1f, 1f), 4.5f);
        fx.sound = Sound(go, SoundLibrary.Buzz);
        return fx;
    }

    // A point light that stays off (and out of the window's few light slots) until its effect plays.
    private static Light DarkLight(Transform parent, string name, Vector3 pos, Color color, float range)
    {
        var light = WorldKit.Node(name, parent, pos).AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.range = range;
        light.intensity = 0f;
        light.enabled = false;
        return light;
    }

    private static AudioSource Sound(SceneObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        return s;
    }

    private static ParticleSystem Particles(Transform parent, string name, ParticlePreset preset, Vector3 euler)
    {
        var p = WorldKit.Node(name, parent, Vector3.Zero, euler).AddComponent<ParticleSystem>();
        p.preset = preset;
        p.playOnAwake = false;
        return p;
    }

    /// <summary>The white-out overlay, stretched over a canvas.</summary>
    public static ScreenFlash ScreenWhiteOut(Transform canvas)
    {
        var go = UiKit.Fill("ScreenFlash", canvas);
        var img = UiKit.Image(go, Color.clear);
        img.raycastTarget = false;
        var f = go.AddComponent<ScreenFlash>();
        f.image = img;
        return f;
    }
}
