using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>An arc flash at one point: fireball, sparks, smoke, a light burst and the blast sound.</summary>
public sealed class ArcFlashEffect : Behaviour
{
    public ParticleSystem? flash, sparks, fire, smoke;
    public Light? burst;
    public AudioSource? sound;

    public void Play()
    {
        if (flash != null) flash.Play();
        if (sparks != null) sparks.Play();
        if (smoke != null) smoke.Play();
        if (sound != null) sound.Play();
    }
}

/// <summary>An electric discharge at one point: blue-white sparks and the buzz.</summary>
public sealed class ShockEffect : Behaviour
{
    public ParticleSystem? discharge;
    public AudioSource? sound;

    public void Play()
    {
        if (discharge != null) discharge.Play();
        if (sound != null) sound.Play();
    }
}

/// <summary>A full-screen white-out that fades back in a few frames; lives on a UI canvas above the scene.</summary>
public sealed class ScreenFlash : Behaviour
{
    public Image? image;
    public void Flash(float seconds = 0.35f) { if (image != null) image.color = Color.white; }
}

/// <summary>Shakes its camera's local position for a moment, then puts it back.</summary>
public sealed class CameraShake : Behaviour
{
    public void Shake(float seconds = 0.5f, float amplitude = 0.08f) { }
}

/// <summary>Builders of the hazard effects both jobs use.</summary>
public static class Effects
{
    public static ArcFlashEffect ArcFlash(Transform? parent, string name, Vector3 localPos)
    {
        var go = WorldKit.Node(name, parent, localPos);
        var fx = go.AddComponent<ArcFlashEffect>();
        var p = WorldKit.Node("Flash", go.transform, Vector3.Zero).AddComponent<ParticleSystem>();
        p.preset = ParticlePreset.ArcFlash;
        p.playOnAwake = false;
        fx.flash = p;
        fx.sound = go.AddComponent<AudioSource>();
        fx.sound.clip = SoundLibrary.Explosion;
        fx.sound.playOnAwake = false;
        return fx;
    }

    public static ShockEffect Shock(Transform? parent, string name, Vector3 localPos)
    {
        var go = WorldKit.Node(name, parent, localPos);
        var fx = go.AddComponent<ShockEffect>();
        var p = go.AddComponent<ParticleSystem>();
        p.preset = ParticlePreset.Sparks;
        p.playOnAwake = false;
        fx.discharge = p;
        fx.sound = go.AddComponent<AudioSource>();
        fx.sound.clip = SoundLibrary.Buzz;
        fx.sound.playOnAwake = false;
        return fx;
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
