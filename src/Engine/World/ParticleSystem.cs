using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public enum ParticlePreset { Custom, ArcFlash, Sparks, Fire, Smoke }

public enum ParticleShape { Cone, Sphere }

/// <summary>One live particle, in world space; the window draws it as a camera-facing quad.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Current width of the quad in world units.</summary>
    public float size;
    public float startSize;
    public float endSize;
    /// <summary>Current colour, alpha included.</summary>
    public Color color;
    public float age;
    public float lifetime;
    /// <summary>Drawn stretched along its velocity by this many seconds of travel (0: round).</summary>
    public float stretch;
}

/// <summary>
/// A particle effect. Particles are emitted from the transform's position into a cone around its
/// up axis (or a sphere), then live in world space: they move with their velocity, fall with
/// gravity, and shade from <see cref="startColor"/> to <see cref="endColor"/> and from
/// <see cref="startSize"/> to startSize × <see cref="endSizeMultiplier"/> over their lifetime.
/// Each cycle of <see cref="duration"/> seconds starts with <see cref="burstCount"/> particles and
/// emits <see cref="emissionRate"/> per second; a looping effect repeats its cycle until stopped.
/// With <see cref="playOnAwake"/> it plays on its first frame and whenever it is enabled again.
/// The engine simulates it after LateUpdate with its own random generator.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float endSizeMultiplier = 1f;
    /// <summary>Multiplies 9.81 m/s² downwards; negative values make particles rise.</summary>
    public float gravityModifier;
    public float emissionRate = 10f;
    public int burstCount;
    /// <summary>Blend by adding light (flashes, fire) rather than by alpha (smoke).</summary>
    public bool additive;
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles start within this distance of the emitter.</summary>
    public float radius = 0.1f;
    /// <summary>Random spread of speed, lifetime and size (0 none … 1 from zero to double).</summary>
    public float variation = 0.3f;
    public float stretch;
    /// <summary>When above zero, each cycle also starts one large central glow of this size that grows and fades.</summary>
    public float glowSize;
    public float glowLifetime = 0.4f;
    public int maxParticles = 1000;

    private readonly List<Particle> live = new();
    private ParticlePreset presetValue;
    private bool emitting;
    private bool stopped = true;
    private bool burstDue;
    private float cycleTime;
    private float emitCarry;
    private bool hadFirstRun;

    /// <summary>What the window draws this frame.</summary>
    public IReadOnlyList<Particle> particles => live;
    public int particleCount => live.Count;
    /// <summary>Emitting, or stopped by its own end but with particles still alive.</summary>
    public bool isPlaying => emitting || (!stopped && live.Count > 0);
    public bool isEmitting => emitting;
    public bool isStopped => !isPlaying && live.Count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Setting a preset overwrites the look and timing fields with the preset's values.</summary>
    public ParticlePreset preset
    {
        get => presetValue;
        set { presetValue = value; ApplyPreset(value); }
    }

    public void Play(bool withChildren = true)
    {
        if (!emitting)
        {
            emitting = true;
            stopped = false;
            burstDue = true;
            cycleTime = 0f;
            emitCarry = 0f;
        }
        if (withChildren) ForChildren(p => p.Play(false));
    }

    /// <summary>Stop emitting; live particles run out their lifetime.</summary>
    public void Stop(bool withChildren = true)
    {
        emitting = false;
        stopped = true;
        burstDue = false;
        if (withChildren) ForChildren(p => p.Stop(false));
    }

    public void Clear(bool withChildren = true)
    {
        live.Clear();
        if (withChildren) ForChildren(p => p.Clear(false));
    }

    /// <summary>Emit particles at once, playing or not (they appear in the next simulation step).</summary>
    public void Emit(int count) => pendingEmit += Math.Max(0, count);
    private int pendingEmit;

    private void ForChildren(Action<ParticleSystem> a)
    {
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) a(p);
    }

    protected internal override void Start()
    {
        hadFirstRun = true;
        if (playOnAwake) Play(false);
    }

    protected internal override void OnEnable()
    {
        if (hadFirstRun && playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Stop(false);
        Clear(false);
    }

    internal void Simulate(float dt, Random rng)
    {
        if (burstDue)
        {
            burstDue = false;
            StartCycle(rng);
        }
        if (pendingEmit > 0) { Spawn(pendingEmit, rng); pendingEmit = 0; }
        if (emitting)
        {
            emitCarry += emissionRate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            Spawn(n, rng);
            cycleTime += dt;
            if (cycleTime >= duration)
            {
                if (loop && duration > 0f)
                {
                    cycleTime %= duration;
                    StartCycle(rng);
                }
                else emitting = false;
            }
        }

        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) { live.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize + (p.endSize - p.startSize) * t;
            p.color = Color.LerpUnclamped(startColor, endColor, t);
            live[i] = p;
        }
    }

    private void StartCycle(Random rng)
    {
        Spawn(burstCount, rng);
        if (glowSize > 0f && live.Count < maxParticles)
        {
            live.Add(new Particle
            {
                position = transform.position,
                size = glowSize, startSize = glowSize, endSize = glowSize * 3f,
                color = startColor, lifetime = MathF.Max(glowLifetime, 1e-3f),
            });
        }
    }

    private void Spawn(int count, Random rng)
    {
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < count && live.Count < maxParticles; i++)
        {
            var dir = shape == ParticleShape.Sphere ? OnSphere(rng) : InCone(rng);
            if (shape == ParticleShape.Cone) dir = Vector3.Transform(dir, rot);
            float k = 1f + variation * (float)(rng.NextDouble() * 2.0 - 1.0);
            float size = startSize * (1f + variation * (float)(rng.NextDouble() * 2.0 - 1.0));
            live.Add(new Particle
            {
                position = origin + (shape == ParticleShape.Sphere ? dir : OnSphere(rng)) * radius * (float)rng.NextDouble(),
                velocity = dir * startSpeed * k,
                size = size, startSize = size, endSize = size * endSizeMultiplier,
                color = startColor,
                lifetime = MathF.Max(startLifetime * (1f + variation * (float)(rng.NextDouble() - 0.5)), 1e-3f),
                stretch = stretch,
            });
        }
    }

    private Vector3 InCone(Random rng)
    {
        // Uniform over the spherical cap around +y.
        float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float cos = 1f - (float)rng.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)(rng.NextDouble() * Math.PI * 2.0);
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private static Vector3 OnSphere(Random rng)
    {
        float z = (float)(rng.NextDouble() * 2.0 - 1.0);
        float phi = (float)(rng.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    private void ApplyPreset(ParticlePreset p)
    {
        switch (p)
        {
            case ParticlePreset.ArcFlash:
                // A blinding white-blue burst: a fast spray around a large glow that swells and fades.
                loop = false; duration = 0.3f; startLifetime = 0.35f; startSpeed = 9f; startSize = 0.22f;
                startColor = new Color(0.9f, 0.95f, 1f, 1f); endColor = new Color(0.45f, 0.65f, 1f, 0f);
                endSizeMultiplier = 0.4f; gravityModifier = 0f; emissionRate = 0f; burstCount = 90;
                additive = true; shape = ParticleShape.Sphere; radius = 0.15f; variation = 0.5f; stretch = 0.02f;
                glowSize = 1.6f; glowLifetime = 0.5f;
                break;
            case ParticlePreset.Sparks:
                loop = false; duration = 0.6f; startLifetime = 0.7f; startSpeed = 6f; startSize = 0.05f;
                startColor = new Color(1f, 0.7f, 0.2f, 1f); endColor = new Color(1f, 0.3f, 0.02f, 0f);
                endSizeMultiplier = 0.6f; gravityModifier = 1f; emissionRate = 25f; burstCount = 40;
                additive = true; shape = ParticleShape.Cone; coneAngle = 55f; radius = 0.05f; variation = 0.5f; stretch = 0.04f;
                glowSize = 0f;
                break;
            case ParticlePreset.Fire:
                loop = true; duration = 1f; startLifetime = 0.9f; startSpeed = 1.2f; startSize = 0.35f;
                startColor = new Color(1f, 0.9f, 0.35f, 0.9f); endColor = new Color(0.85f, 0.1f, 0.02f, 0f);
                endSizeMultiplier = 0.35f; gravityModifier = -0.08f; emissionRate = 45f; burstCount = 0;
                additive = true; shape = ParticleShape.Cone; coneAngle = 12f; radius = 0.25f; variation = 0.3f; stretch = 0f;
                glowSize = 0f;
                break;
            case ParticlePreset.Smoke:
                loop = true; duration = 2f; startLifetime = 3.5f; startSpeed = 0.6f; startSize = 0.4f;
                startColor = new Color(0.42f, 0.42f, 0.42f, 0.6f); endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
                endSizeMultiplier = 3f; gravityModifier = -0.02f; emissionRate = 6f; burstCount = 0;
                additive = false; shape = ParticleShape.Cone; coneAngle = 15f; radius = 0.2f; variation = 0.3f; stretch = 0f;
                glowSize = 0f;
                break;
        }
    }

    internal override void OnAttached() => WorldSystem.Add(WorldSystem.Of(owner.engine).particleSystems, this);
    internal override void OnDetached() => WorldSystem.Remove(WorldSystem.Of(owner.engine).particleSystems, this);
}
