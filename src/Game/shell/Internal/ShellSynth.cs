using System;

namespace Voltwarden
{
    /// <summary>
    /// Sample generators for the shell's sounds (mono floats in [-1, 1]). Deterministic: the noise
    /// uses its own seeded generator so that making sounds never moves the game's random draws.
    /// </summary>
    internal static class ShellSynth
    {
        public const int Rate = 22050;

        /// <summary>A short, dry UI tick: a fast-decaying sine with a hint of noise on the attack.</summary>
        public static float[] Click()
        {
            int n = (int)(Rate * 0.06f);
            var s = new float[n];
            var rnd = new Random(7);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Exp(-t * 90f);
                float tone = MathF.Sin(2f * MathF.PI * 1800f * t) * 0.6f + MathF.Sin(2f * MathF.PI * 900f * t) * 0.3f;
                float noise = (float)(rnd.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f) * 0.4f;
                s[i] = (tone + noise) * env * 0.5f;
            }
            return s;
        }

        /// <summary>Filtered noise swept up (rising) or down (falling) over the given time.</summary>
        public static float[] Whoosh(float seconds, bool rising)
        {
            int n = (int)(Rate * seconds);
            var s = new float[n];
            var rnd = new Random(rising ? 11 : 13);
            float low = 0f, band = 0f;
            for (int i = 0; i < n; i++)
            {
                float p = i / (float)n;
                float sweep = rising ? p : 1f - p;
                // State-variable filter: the centre frequency follows the sweep.
                float f = 2f * MathF.Sin(MathF.PI * (300f + 2500f * sweep) / Rate);
                float x = (float)(rnd.NextDouble() * 2 - 1);
                low += f * band;
                float high = x - low - 0.6f * band;
                band += f * high;
                float env = MathF.Sin(MathF.PI * p);
                s[i] = band * env * 0.35f;
            }
            return s;
        }

        /// <summary>
        /// A calm loop for the menu: soft pad chords over a slow bass, seamless at the loop point
        /// because every note's envelope closes inside its own bar.
        /// </summary>
        public static float[] MenuLoop()
        {
            const float bar = 2.4f;
            // A minor, F major, C major, G major (roots in Hz).
            float[][] chords =
            {
                new[] { 220.00f, 261.63f, 329.63f },
                new[] { 174.61f, 220.00f, 261.63f },
                new[] { 196.00f, 261.63f, 329.63f },
                new[] { 196.00f, 246.94f, 293.66f },
            };
            float[] bass = { 110.00f, 87.31f, 130.81f, 98.00f };
            int perBar = (int)(Rate * bar);
            var s = new float[perBar * chords.Length];
            for (int c = 0; c < chords.Length; c++)
                for (int i = 0; i < perBar; i++)
                {
                    float t = i / (float)Rate;
                    float p = i / (float)perBar;
                    float env = MathF.Min(1f, p * 6f) * MathF.Min(1f, (1f - p) * 4f);
                    float v = 0f;
                    foreach (var f in chords[c])
                        v += MathF.Sin(2f * MathF.PI * f * t) * 0.5f + MathF.Sin(2f * MathF.PI * f * 2f * t) * 0.08f;
                    v /= chords[c].Length;
                    float local = t % (bar / 2f);
                    float b = MathF.Sin(2f * MathF.PI * bass[c] * t) * MathF.Min(1f, local * 30f) * MathF.Exp(-local * 2.2f) * MathF.Min(1f, (bar / 2f - local) * 30f);
                    s[c * perBar + i] = (v * 0.5f * env + b * 0.25f) * 0.6f;
                }
            return s;
        }
    }
}
