using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// The game's sound clips, synthesised once per process on first use (clips are immutable, so
/// every engine shares them). Names: click, whooshIn, whooshOut, beep, explosion, buzz, cry,
/// success, failure, music.
/// </summary>
public static class SoundLibrary
{
    // Each clip is made by whoever asks first, so a caller waits only for the clip it needs.
    private static readonly Dictionary<string, Lazy<AudioClip>> clips = Build();

    public static AudioClip Click => Get("click")!;
    public static AudioClip WhooshIn => Get("whooshIn")!;
    public static AudioClip WhooshOut => Get("whooshOut")!;
    public static AudioClip Beep => Get("beep")!;
    public static AudioClip Explosion => Get("explosion")!;
    public static AudioClip Buzz => Get("buzz")!;
    public static AudioClip Cry => Get("cry")!;
    public static AudioClip Success => Get("success")!;
    public static AudioClip Failure => Get("failure")!;
    public static AudioClip Music => Get("music")!;

    public static IReadOnlyCollection<AudioClip> All
    {
        get
        {
            var list = new List<AudioClip>(clips.Count);
            foreach (var c in clips.Values) list.Add(c.Value);
            return list;
        }
    }

    /// <summary>A clip by name (case-insensitive); null when there is none.</summary>
    public static AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c.Value : null;

    /// <summary>
    /// Synthesise every clip on worker threads, longest first, so that the first scene to use them
    /// (the music alone takes a tenth of a second and more) finds them made instead of stalling a frame.
    /// </summary>
    public static System.Threading.Tasks.Task PrepareInBackground()
        => System.Threading.Tasks.Task.Run(() => System.Threading.Tasks.Parallel.ForEach(clips.Values, c => _ = c.Value));

    private static Dictionary<string, Lazy<AudioClip>> Build()
    {
        // Music first: it is the one that takes long.
        var d = new Dictionary<string, Lazy<AudioClip>>(StringComparer.OrdinalIgnoreCase);
        void Add(string name, Func<SynthClip> make) => d[name] = new Lazy<AudioClip>(() =>
        {
            var c = make();
            return AudioClip.Create(name, c.samples, c.sampleRate);
        });
        Add("music", SoundSynth.MusicLoop);
        Add("click", SoundSynth.Click);
        Add("whooshIn", SoundSynth.WhooshIn);
        Add("whooshOut", SoundSynth.WhooshOut);
        Add("beep", SoundSynth.Beep);
        Add("explosion", SoundSynth.Explosion);
        Add("buzz", SoundSynth.Buzz);
        Add("cry", SoundSynth.Cry);
        Add("success", SoundSynth.Success);
        Add("failure", SoundSynth.Failure);
        return d;
    }
}
