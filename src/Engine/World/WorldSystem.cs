using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// The 3D world of one engine: every camera, renderer, light, collider and particle effect that
/// exists (active or not, in the order they were added), the scene's render settings, and the
/// particle simulation run in the late phase. The window reads these lists to draw a frame and
/// skips what is switched off (<see cref="Renderer.isVisible"/>, <see cref="Behaviour.isActiveAndEnabled"/>).
/// </summary>
public sealed class WorldSystem : IEngineSystem
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<ParticleSystem> particleSystems = new();

    // Effects draw from their own generator so that playing one never shifts the game's random draws.
    internal readonly Random effectsRandom = new(0x5EED);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogDensity = 0.01f;

    public static WorldSystem Of(GameEngine engine)
    {
        var w = engine.GetSystem<WorldSystem>();
        if (w != null) return w;
        WorldSystems.Install(engine);
        return engine.GetSystem<WorldSystem>()!;
    }

    public void Run(GameEngine engine, FramePhase phase)
    {
        if (phase != FramePhase.Late) return;
        float dt = engine.Time.deltaTime;
        // A snapshot, so an effect may create or destroy effects while it runs.
        scratch.Clear();
        scratch.AddRange(particleSystems);
        foreach (var ps in scratch)
        {
            if (ps.destroyed || !ps.isActiveAndEnabled) continue;
            try { ps.Simulate(dt, effectsRandom); }
            catch (Exception e) { engine.Log.Exception(e, $"Particles on '{ps.transform.Path}' failed"); }
        }
        scratch.Clear();
    }

    private readonly List<ParticleSystem> scratch = new();

    // A component is in at most one of the lists, so a mark on it answers "already listed" without a search;
    // removal looks by reference from the end, where what a step has just built sits.
    internal static void Add<T>(List<T> list, T item) where T : Component
    {
        if (item.worldListed) return;
        item.worldListed = true;
        list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) where T : Component
    {
        if (!item.worldListed) return;
        item.worldListed = false;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }
}

/// <summary>Installs the world and audio systems on every new engine.</summary>
public static class WorldSystems
{
    // The engine core must not know about the world, so the world hooks itself in when the assembly loads.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => GameEngine.AddInstaller(Install);
#pragma warning restore CA2255

    public static void Install(GameEngine engine)
    {
        if (engine.GetSystem<WorldSystem>() != null) return;
        var world = new WorldSystem();
        engine.AddSystem(world, FramePhase.Late);
        engine.WorldPicker = new WorldPicker(engine);
        if (engine.GetSystem<AudioSystem>() == null) engine.AddSystem(new AudioSystem(), FramePhase.Late);
    }
}

/// <summary>Scene-wide lighting and fog of the engine running on this thread.</summary>
public static class RenderSettings
{
    private static WorldSystem W => WorldSystem.Of(GameEngine.Require());
    public static Color ambientLight { get => W.ambientLight; set => W.ambientLight = value; }
    public static bool fog { get => W.fog; set => W.fog = value; }
    public static Color fogColor { get => W.fogColor; set => W.fogColor = value; }
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = value; }
}
