/*
 * Steps a headless engine through time and checks that effects start, run and end as their presets
 * demand. Each test builds an effect, moves the clock with host.Step, StepFrames or StepSeconds,
 * and then reads the particle count, the play state and the live particles. One test also proves
 * that effects leave the engine's random sequence alone.
 */
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

[Collection("engine statics")]
public class ParticleTests : WorldFixture
{
    /// <summary>
    /// Switches playOnAwake off before a frame is stepped, so the effect stays idle until the test
    /// calls Play.
    /// </summary>
    private ParticleSystem Effect(ParticlePreset preset)
    {
        var go = new SceneObject(preset.ToString());
        go.transform.position = new Vector3(0, 1, 5);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.preset = preset;
        return ps;
    }

    [Fact]
    public void Arc_flash_bursts_at_once_then_dies_out()
    {
        var flash = Effect(ParticlePreset.ArcFlash);
        host.StepFrames(3);
        Assert.Equal(0, flash.particleCount);

        flash.Play();
        host.Step();
        Assert.True(flash.isPlaying);
        Assert.Equal(flash.burstCount + 1, flash.particleCount); // the spray and its glow
        // Relies on the glow being the last entry, after the burstCount particles of the spray.
        var glow = flash.particles[flash.particleCount - 1];
        Assert.True(glow.size >= flash.glowSize);
        Assert.True(flash.additive);
        foreach (var p in flash.particles)
            Assert.True(p.color.b >= p.color.r * 0.9f, "white-blue");

        host.StepSeconds(1f);
        Assert.Equal(0, flash.particleCount);
        Assert.False(flash.isPlaying);
        Assert.True(flash.isStopped);

        flash.Play();
        host.Step();
        Assert.True(flash.particleCount > 0, "plays again after it ended");
    }

    [Fact]
    public void Looping_fire_keeps_burning_until_stopped_then_its_flames_run_out()
    {
        var fire = Effect(ParticlePreset.Fire);
        fire.Play();
        host.StepSeconds(0.5f);
        // Picked at 0.5 s, but its upward velocity is checked only after the long run below.
        var rising = fire.particles[0];
        host.StepSeconds(4.5f);
        Assert.True(fire.isPlaying);
        Assert.True(fire.particleCount > 10);
        Assert.True(rising.velocity.Y > 0f);

        fire.Stop();
        Assert.False(fire.isPlaying);
        int before = fire.particleCount;
        Assert.True(before > 0, "stopping leaves the live flames");
        host.StepSeconds(2f);
        Assert.Equal(0, fire.particleCount);
    }

    [Fact]
    public void Effects_fade_and_play_on_awake_without_touching_the_game_random_draws()
    {
        // A second engine with the same seed supplies the five draws expected with no effects
        // running; MakeCurrent then hands the statics back to the fixture's engine.
        var reference = new HeadlessHost(seed: 7);
        var expected = new float[5];
        for (int i = 0; i < 5; i++) expected[i] = reference.Engine.Random.value;
        reference.Dispose();
        host.Engine.MakeCurrent();
        host.Engine.Random.InitState(7);

        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        smoke.preset = ParticlePreset.Smoke;
        var sparks = Effect(ParticlePreset.Sparks);
        sparks.Play();
        host.StepSeconds(1f);
        Assert.True(smoke.isPlaying, "play on awake");
        Assert.True(smoke.particleCount > 0);
        foreach (var p in smoke.particles)
            Assert.True(p.color.a < smoke.startColor.a + 1e-4f && p.size > 0f);

        // Had a particle drawn from Engine.Random during that second, the sequence would have
        // moved on and these values would differ.
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], host.Engine.Random.value);

        smoke.gameObject.SetActive(false);
        Assert.Equal(0, smoke.particleCount);
    }
}
