/*
 * Drives an audio source in simulated time and checks which voices are live, what was played and
 * what reaches the output. The constructor puts a recording output in place of the device before
 * the source exists, so calls made on behalf of the source end up in its lists. Tests start clips,
 * step the host past known clip lengths and read the voices. The last two cover clips whose
 * samples come from a function that runs only when they are read.
 */
using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

/// <summary>Records what the mixer tells the device.</summary>
public sealed class RecordingOutput : IAudioOutput
{
    public readonly List<string> Events = new();
    public readonly List<float> MasterVolumes = new();
    public void Start(AudioVoice v) => Events.Add($"start {v.clip.name}");
    public void Update(AudioVoice v) => Events.Add($"update {v.clip.name} vol={v.volume:F2} muted={v.muted} paused={v.paused}");
    public void Stop(AudioVoice v) => Events.Add($"stop {v.clip.name}");
    public void SetMasterVolume(float volume) => MasterVolumes.Add(volume);
}

[Collection("engine statics")]
public class AudioTests : WorldFixture
{
    private readonly RecordingOutput output = new();
    private readonly AudioSource source;

    public AudioTests()
    {
        AudioSystem.Of(host.Engine).Output = output;
        source = new SceneObject("Speaker").AddComponent<AudioSource>();
    }

    /// <summary>
    /// Silent samples at 1000 per second, so a length of 0.1 s is 100 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void One_shots_overlap_and_end_by_themselves()
    {
        var click = Clip("click", 0.1f);
        var boom = Clip("explosion", 0.5f);
        // Timeline: the explosion runs from 0 to 0.5 s and both clicks from 0.05 to 0.15 s. At 0.2
        // s only the explosion is left, and at 0.6 s nothing is.
        source.PlayOneShot(boom, 0.5f);
        host.StepSeconds(0.05f);
        source.PlayOneShot(click);
        source.PlayOneShot(click);

        Assert.Equal(new[] { "explosion", "click", "click" }, AudioSystem.Voices.Select(v => v.clip.name));
        Assert.Equal(0.5f, AudioSystem.Voices[0].volume);
        Assert.True(source.isPlaying);

        host.StepSeconds(0.15f);
        Assert.Equal(new[] { "explosion" }, AudioSystem.Voices.Select(v => v.clip.name));
        host.StepSeconds(0.4f);
        Assert.Empty(AudioSystem.Voices);
        Assert.False(source.isPlaying);
        // Played keeps its entries after the voices have ended, in the order they were started.
        Assert.Equal(new[] { "explosion", "click", "click" }, AudioSystem.Played.Select(p => p.clip));
        Assert.Equal(3, output.Events.Count(e => e.StartsWith("stop")));
    }

    [Fact]
    public void Mute_volume_pause_and_the_listener_volume_reach_the_output()
    {
        source.clip = Clip("buzz", 0.2f);
        source.loop = true;
        source.Play();
        // More than two rounds of the 0.2 s clip, yet looping keeps it a single voice.
        host.StepSeconds(0.5f);
        Assert.Single(AudioSystem.Voices);

        source.mute = true;
        source.volume = 0.3f;
        host.Step();
        Assert.Contains("update buzz vol=0.30 muted=True paused=False", output.Events);

        AudioListener.volume = 0.25f;
        AudioListener.volume = 7f;
        // The leading 1 was sent before the test changed the volume; 7 is clamped to 1.
        Assert.Equal(new[] { 1f, 0.25f, 1f }, output.MasterVolumes);

        source.Pause();
        float at = source.time;
        host.StepSeconds(0.3f);
        Assert.Equal(at, source.time);
        Assert.False(source.isPlaying);
        source.UnPause();
        // Must not be a multiple of the 0.2 s loop, or the time could come back to the paused
        // value.
        host.StepSeconds(0.05f);
        Assert.NotEqual(at, source.time);

        // Deactivating the object ends the voice at once, with no step in between.
        source.gameObject.SetActive(false);
        Assert.Empty(AudioSystem.Voices);
        Assert.Equal("stop buzz", output.Events[^1]);
    }

    [Fact]
    public void Playing_nothing_is_logged_and_plays_nothing()
    {
        source.Play();
        source.PlayOneShot(null);
        host.Step();
        Assert.Empty(AudioSystem.Voices);
        Assert.True(host.Log.Contains("has no clip to play"));
        Assert.True(host.Log.Contains("was given no clip"));
    }

    [Fact]
    public void A_clip_from_a_recipe_plays_loops_and_ends_without_its_samples_being_made()
    {
        int made = 0;
        // Counts its runs, so the test can tell whether playback asked for samples. The ramp i /
        // 300 makes each sample reveal its index.
        float[] Make() { made++; return Enumerable.Range(0, 300).Select(i => i / 300f).ToArray(); }
        var hum = AudioClip.Create("hum", 300, 1000, Make);
        var tick = AudioClip.Create("tick", 100, 1000, Make);
        Assert.Equal(0.3f, hum.length, 4);

        source.clip = hum;
        source.loop = true;
        source.Play();
        source.PlayOneShot(tick);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "hum" }, AudioSystem.Voices.Select(v => v.clip.name));
        // After 0.5 s the 0.3 s loop is 0.2 s into its second round. The length comes from the
        // declared count, so no samples are needed for that.
        Assert.InRange(source.time, 0.15f, 0.25f);
        Assert.Equal(0, made);
        Assert.False(hum.samplesMade);

        // Read once, from whichever thread asks first, and the same array after.
        var reads = Enumerable.Range(0, 8).AsParallel().Select(_ => hum.samples).ToArray();
        Assert.Equal(1, made);
        Assert.All(reads, r => Assert.Same(reads[0], r));
        var part = new float[4];
        // The second argument is the offset in samples: index 150 holds 150 / 300 = 0.5. An offset
        // of 301 lies past the 300 samples and returns false.
        Assert.True(hum.GetData(part, 150));
        Assert.Equal(new[] { 0.5f, 151 / 300f, 152 / 300f, 153 / 300f }, part);
        Assert.False(hum.GetData(part, 301));
    }

    [Fact]
    public void A_recipe_that_makes_another_length_than_declared_fails_when_read()
    {
        // Creating the clip does not run the function, so the wrong length only surfaces when the
        // samples are read.
        var clip = AudioClip.Create("short", 100, 1000, () => new float[99]);
        var e = Assert.Throws<System.InvalidOperationException>(() => clip.samples);
        Assert.Contains("99 samples, not the 100", e.Message);
    }
}
