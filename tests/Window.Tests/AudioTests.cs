/*
 * Opens audio output with the device refused, then plays a clip both ways on a headless engine,
 * checking that playback is still recorded and nothing is logged as an error.
 */
using System.Linq;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

[Collection("engine statics")]
public class AudioTests
{
    [Fact]
    public void Without_a_device_the_game_runs_silent_after_one_log_line()
    {
        using var host = new HeadlessHost();
        var output = RaylibAudioOutput.Open(host.Engine, tryDevice: false);
        Assert.Null(output);
        Assert.Single(host.Log.Lines, l => l.Message == "Audio device unavailable; running silent");

        // Neither the clip nor the speaker below is handed an engine, so this one is made current
        // first.
        host.Engine.MakeCurrent();
        var clip = AudioClip.Create("click", Enumerable.Range(0, 800).Select(i => (float)System.Math.Sin(i * 0.3)).ToArray(), 44100);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        source.PlayOneShot(clip);
        host.StepFrames(30);

        Assert.IsType<SilentAudioOutput>(AudioSystem.Of(host.Engine).Output);
        // One entry from Play and one from PlayOneShot; playOnAwake is off so that it cannot add a
        // third.
        Assert.Equal(2, AudioSystem.Of(host.Engine).History.Count(p => p.clip == "click"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("Audio device unavailable"));
    }
}
