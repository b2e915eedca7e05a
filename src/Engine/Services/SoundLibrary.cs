using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// The game's sound clips, shared by every engine of the process (clips are immutable). A clip's
/// length is known at once; its samples are synthesised when first read, so a run that plays
/// nothing aloud (headless) never makes them. Names: click, whooshIn, whooshOut, beep, explosion,
/// buzz, cry, success, failure, music.
/// </summary>
public static class SoundLibrary
{
    private static readonly Dictionary<string, AudioClip> clips = Build();

    public static AudioClip Click => clips["click"];
    public static AudioClip WhooshIn => clips["whooshIn"];
    public static AudioClip WhooshOut => clips["whooshOut"];
    public static AudioClip Beep => clips["beep"];
    public static AudioClip Explosion => clips["explosion"];
    public static AudioClip Buzz => clips["buzz"];
    public static AudioClip Cry => clips["cry"];
    public static AudioClip Success => clips["success"];
    public static AudioClip Failure => clips["failure"];
    public static AudioClip Music => clips["music"];

    public static IReadOnlyCollection<AudioClip> All => clips.Values;

    /// <summary>A clip by name (case-insensitive); null when there is none.</summary>
    public static AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Synthesise every clip's samples on worker threads, longest first, so that the first sound the
    /// window plays (the music alone takes a tenth of a second and more) finds them made instead of
    /// stalling a frame.
    /// </summary>
    public static System.Threading.Tasks.Task PrepareInBackground()
        => System.Threading.Tasks.Task.Run(() => System.Threading.Tasks.Parallel.ForEach(clips.Values, c => _ = c.samples));

    private static Dictionary<string, AudioClip> Build()
    {
        // Music first: it is the one that takes long.
        var d = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
        void Add(string name, float seconds, Func<SynthClip> make)
            => d[name] = AudioClip.Create(name, SoundSynth.SampleCount(seconds), SoundSynth.SampleRate, () => make().samples);
        Add("music", SoundSynth.MusicSeconds, SoundSynth.MusicLoop);
        Add("click", SoundSynth.ClickSeconds, SoundSynth.Click);
        Add("whooshIn", SoundSynth.WhooshSeconds, SoundSynth.WhooshIn);
        Add("whooshOut", SoundSynth.WhooshSeconds, SoundSynth.WhooshOut);
        Add("beep", SoundSynth.BeepSeconds, SoundSynth.Beep);
        Add("explosion", SoundSynth.ExplosionSeconds, SoundSynth.Explosion);
        Add("buzz", SoundSynth.BuzzSeconds, SoundSynth.Buzz);
        Add("cry", SoundSynth.CrySeconds, SoundSynth.Cry);
        Add("success", SoundSynth.SuccessSeconds, SoundSynth.Success);
        Add("failure", SoundSynth.FailureSeconds, SoundSynth.Failure);
        return d;
    }
}
