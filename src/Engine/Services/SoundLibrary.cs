using System;
using System.Collections.Generic;

namespace Voltwarden.Engine
{
    /// <summary>
    /// The game's sound clips, synthesised once per process on first use (clips are immutable, so
    /// every engine shares them). Names: click, whooshIn, whooshOut, beep, explosion, buzz, cry,
    /// success, failure, music.
    /// </summary>
    public static class SoundLibrary
    {
        private static readonly object gate = new();
        private static Dictionary<string, AudioClip>? clips;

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

        public static IReadOnlyCollection<AudioClip> All { get { Ensure(); return clips!.Values; } }

        /// <summary>A clip by name (case-insensitive); null when there is none.</summary>
        public static AudioClip? Get(string name)
        {
            Ensure();
            return clips!.TryGetValue(name, out var c) ? c : null;
        }

        private static void Ensure()
        {
            lock (gate)
            {
                if (clips != null) return;
                var d = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
                void Add(string name, SynthClip c) => d[name] = AudioClip.Create(name, c.samples, c.sampleRate);
                Add("click", SoundSynth.Click());
                Add("whooshIn", SoundSynth.WhooshIn());
                Add("whooshOut", SoundSynth.WhooshOut());
                Add("beep", SoundSynth.Beep());
                Add("explosion", SoundSynth.Explosion());
                Add("buzz", SoundSynth.Buzz());
                Add("cry", SoundSynth.Cry());
                Add("success", SoundSynth.Success());
                Add("failure", SoundSynth.Failure());
                Add("music", SoundSynth.MusicLoop());
                clips = d;
            }
        }
    }
}
