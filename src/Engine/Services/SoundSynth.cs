/*
 * Computes the game's sound effects and music loop as float samples, and encodes clips as WAV
 * bytes. An effect allocates a zeroed buffer, fills it sample by sample from sines, noise and
 * filters, and hands it to Finish, which fades the ends and scales the loudest sample to a chosen
 * peak. The music loop skips the fades and is only scaled, because it must join up with its own
 * start. Noise and filters carry state from one sample to the next, so they are created inside the
 * call that uses them and fed in time order.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Voltwarden.Engine;

/// <summary>A mono clip, samples in [-1, 1].</summary>
public sealed record SynthClip(string name, int sampleRate, float[] samples)
{
    /// <summary>
    /// The cast keeps this from being an integer division: 17640 samples at 44100 Hz give 0.4 s,
    /// not 0.
    /// </summary>
    public float lengthSeconds => samples.Length / (float)sampleRate;
}

/// <summary>
/// The game's sounds, made in code so the build ships no audio files. Every clip is the same on
/// every run: noise comes from fixed seeds.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Tau = MathF.PI * 2f;

    // How long each clip is, so that a clip's length is known before its samples are made.
    public const float ClickSeconds = 0.03f, WhooshSeconds = 0.4f, BeepSeconds = 0.15f, ExplosionSeconds = 1.6f, BuzzSeconds = 1.2f,
        CrySeconds = 0.6f, SuccessSeconds = 0.9f, FailureSeconds = 0.72f, MusicSeconds = 16f;

    /// <summary>How many samples a clip of this many seconds holds.</summary>
    public static int SampleCount(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Synthesises the whole set again at every call; nothing is cached here.
    /// </summary>
    public static IReadOnlyList<SynthClip> All() => new[]
    {
        Click(), WhooshIn(), WhooshOut(), Beep(), Explosion(), Buzz(), Cry(), Success(), Failure(), MusicLoop(),
    };

    public static SynthClip Click()
    {
        var s = Buffer(ClickSeconds);
        var rng = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A 2200 Hz tone mixed with noise under a 4 ms decay: by the end of the 30 ms the
            // level is down to about 0.0006 of its start.
            s[i] = (0.6f * MathF.Sin(Tau * 2200f * t) + 0.4f * rng.Next()) * MathF.Exp(-t / 0.004f);
        }
        return Finish("Click", s, 0.7f, fadeIn: 0.0005f, fadeOut: 0.005f);
    }

    public static SynthClip WhooshIn() => Whoosh("WhooshIn", rising: true);
    public static SynthClip WhooshOut() => Whoosh("WhooshOut", rising: false);

    private static SynthClip Whoosh(string name, bool rising)
    {
        var s = Buffer(WhooshSeconds);
        var rng = new Noise(rising ? 21u : 22u);
        var band = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            // Divides by Length - 1 so that u runs from exactly 0 to exactly 1, which puts both
            // ends of the sine envelope below at zero.
            float u = i / (float)(s.Length - 1);
            float sweep = rising ? u : 1f - u;
            // The centre moves by equal ratios, not equal steps, which the ear takes as an even
            // glide: 250 Hz at sweep 0, about 935 Hz halfway, 3500 Hz at 1.
            band.Tune(250f * MathF.Pow(14f, sweep), 1.2f);
            // Swell towards the loud end of the sweep.
            float shape = rising ? MathF.Pow(u, 1.5f) : MathF.Pow(1f - u, 1.5f);
            s[i] = band.Process(rng.Next()) * MathF.Sin(MathF.PI * u) * (0.3f + 0.7f * shape);
        }
        return Finish(name, s, 0.6f, 0.01f, 0.02f);
    }

    public static SynthClip Beep()
    {
        var s = Buffer(BeepSeconds);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(Tau * 880f * i / SampleRate);
        return Finish("Beep", s, 0.5f, fadeIn: 0.01f, fadeOut: 0.04f);
    }

    public static SynthClip Explosion()
    {
        var s = Buffer(ExplosionSeconds);
        // Both noise parts below draw from this one generator, blast first and rumble second for
        // every sample. Adding, dropping or swapping a draw changes the whole clip.
        var rng = new Noise(31);
        var low = new LowPass();
        var rumbleLow = new LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The blast starts bright and turns dull: the cutoff is 4000 Hz at first, about 1566
            // Hz after 0.25 s, and approaches 150 Hz.
            low.SetCutoff(150f + 3850f * MathF.Exp(-t / 0.25f));
            rumbleLow.SetCutoff(90f);
            float blast = low.Process(rng.Next()) * MathF.Exp(-t / 0.35f);
            // The pitch slides from 55 to 35 Hz, so the phase is summed step by step. Multiplying
            // the current frequency by t instead would make the pitch fall twice as fast, to 15 Hz
            // at the end.
            phase += Tau * (55f - 20f * t / 1.6f) / SampleRate;
            float rumble = (0.6f * MathF.Sin(phase) + 2.5f * rumbleLow.Process(rng.Next())) * MathF.Exp(-t / 0.6f);
            s[i] = blast + 0.5f * rumble;
        }
        return Finish("Explosion", s, 0.9f, 0.003f, 0.08f);
    }

    public static SynthClip Buzz()
    {
        var s = Buffer(BuzzSeconds);
        var rng = new Noise(41);
        float crackle = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hum = 0f;
            // Harmonics of 60 Hz up to 480 Hz. Even ones weigh double, so the 120 Hz part is as
            // strong as the 60 Hz one (1.2 / 2 against 0.6 / 1).
            for (int h = 1; h <= 8; h++) hum += MathF.Sin(Tau * 60f * h * t) * (h % 2 == 0 ? 1.2f : 0.6f) / h;
            // Sparse sparks: each one a short burst of noise that dies in a few milliseconds.
            if (rng.Unit() < 0.0015f) crackle = 1f;
            // Falls to about a third in 125 samples, or 2.8 ms. At a chance of 0.0015 per sample,
            // roughly 66 sparks start in a second.
            crackle *= 0.992f;
            s[i] = hum * (1f + 0.2f * MathF.Sin(Tau * 3f * t)) * 0.6f + crackle * rng.Next() * 0.9f;
        }
        return Finish("Buzz", s, 0.7f, 0.03f, 0.06f);
    }

    public static SynthClip Cry()
    {
        var s = Buffer(CrySeconds);
        var rng = new Noise(51);
        // Three fixed resonances, fed side by side with the same source, give the buzz below a
        // vowel-like colour. They need tuning before the loop, since an untuned BandPass outputs
        // only zeros.
        var f1 = new BandPass(); f1.Tune(800f, 5f);
        var f2 = new BandPass(); f2.Tune(1150f, 6f);
        var f3 = new BandPass(); f3.Tune(2900f, 8f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float t = i / (float)SampleRate;
            // Slides from 420 to 260 Hz over the clip, with a vibrato of 3 percent six times a
            // second.
            float pitch = (420f - 160f * u) * (1f + 0.03f * MathF.Sin(Tau * 6f * t));
            phase += pitch / SampleRate;
            // Wraps the phase into one cycle, counted from 0 to 1, so that 2 * phase - 1 is a
            // sawtooth between -1 and 1.
            phase -= MathF.Floor(phase);
            float source = (2f * phase - 1f) + 0.05f * rng.Next();
            float voiced = f1.Process(source) + 0.6f * f2.Process(source) + 0.2f * f3.Process(source);
            s[i] = voiced * MathF.Sqrt(1f - u);
        }
        return Finish("Cry", s, 0.7f, 0.03f, 0.08f);
    }

    public static SynthClip Success()
    {
        var s = Buffer(SuccessSeconds);
        float[] notes = { 523.25f, 659.25f, 783.99f };
        // The notes start at 0, 0.11 and 0.22 s and ring on over each other to the end of the
        // buffer. Their sum may pass 1, which Finish scales back.
        for (int n = 0; n < notes.Length; n++) AddBell(s, notes[n], 0.11f * n, 0.35f, 1f);
        return Finish("Success", s, 0.6f, 0.002f, 0.05f);
    }

    public static SynthClip Failure()
    {
        var s = Buffer(FailureSeconds);
        AddTone(s, 392f, 0f, 0.28f);
        // Starts 0.02 s after the first tone ends and finishes at 0.3 + 0.42 = 0.72 s, exactly the
        // clip's length; a longer tone would be cut off before its release.
        AddTone(s, 294f, 0.3f, 0.42f);
        return Finish("Failure", s, 0.55f, 0.002f, 0.03f);
    }

    /// <summary>16 s calm pad with a slow arpeggio. Every part repeats exactly after 16 s, so the loop point is inaudible.</summary>
    public static SynthClip MusicLoop()
    {
        const float seconds = MusicSeconds;
        var s = Buffer(seconds);
        int n = s.Length;
        // A minor, F, C, G: four bars of four seconds.
        float[][] chords =
        {
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 130.81f, 164.81f, 196.00f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int c = 0; c < 4; c++)
            {
                float w = ChordWeight(t, c * 4f, seconds);
                if (w <= 0f) continue;
                foreach (float f in chords[c])
                {
                    // Whole cycles per loop keep each oscillator seamless at the wrap.
                    float fq = Quantize(f, seconds), fd = Quantize(f * 1.003f, seconds);
                    // The copy tuned 1.003 times higher beats slowly against the main one: 220 Hz
                    // pairs with 220.6875 Hz after rounding, about 0.7 beats a second.
                    v += w * (MathF.Sin(Tau * fq * t) + 0.5f * MathF.Sin(Tau * fd * t) + 0.15f * MathF.Sin(Tau * 2f * fq * t));
                }
            }
            // Sets the pad's level against the arpeggio's 0.18 below. The final scaling acts on
            // both together, so this factor changes the balance, not the loudness.
            s[i] = v * 0.12f;
        }
        // Arpeggio: eighth notes, tails wrapping round to the start of the buffer.
        for (int step = 0; step < 64; step++)
        {
            float[] chord = chords[step / 16];
            // Plays the chord notes in the order 0, 1, 2, 1, an octave up. Sixteen quarter-second
            // steps fill the four seconds of one chord.
            float f = chord[(step % 4 == 3 ? 1 : step % 4)] * 2f;
            int start = (int)(step * 0.25f * SampleRate);
            // Notes last one second but start every quarter, so up to four overlap. The last
            // starts at 15.75 s, and its remaining 0.75 s wraps to the start of the buffer.
            int len = SampleRate;
            for (int k = 0; k < len; k++)
            {
                float t = k / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.25f);
                s[(start + k) % n] += 0.18f * env * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t));
            }
        }
        // Scaled without Finish, since fading the ends would make a dip at the loop point.
        Normalize(s, 0.3f);
        return new SynthClip("MusicLoop", SampleRate, s);
    }

    // Raised-cosine window 5 s wide centred on the bar, measured round the loop.
    private static float ChordWeight(float t, float barStart, float loop)
    {
        float d = t - (barStart + 2f);
        // Takes the shorter way round the loop. For the first bar at t = 15.75, d is 13.75 and
        // becomes -2.25, so that chord is already fading in (weight about 0.15) before the wrap.
        d -= loop * MathF.Round(d / loop);
        float half = 2.5f;
        if (MathF.Abs(d) >= half) return 0f;
        // Full weight within 1.5 s of the centre, then a one-second fall. Neighbouring bars are
        // both at 0.5 on the boundary and their weights add up to 1 throughout the crossfade.
        float x = MathF.Abs(d) < 1.5f ? 0f : (MathF.Abs(d) - 1.5f) / (half - 1.5f);
        return 0.5f + 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>
    /// Rounds to a whole number of cycles per loop: 261.63 Hz over 16 s is 4186.08 cycles, so it
    /// becomes 4186 / 16 = 261.625 Hz, a shift too small to hear.
    /// </summary>
    private static float Quantize(float f, float loop) => MathF.Round(f * loop) / loop;

    private static void AddBell(float[] s, float f, float start, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay);
            // Adds to what is in the buffer, so notes can overlap. The octave partial dies faster
            // than the rest, and the 3.01 ratio is slightly off a whole multiple for a metallic
            // ring.
            s[i] += gain * env * (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * 2f * f * t) * MathF.Exp(-t / 0.1f) + 0.2f * MathF.Sin(Tau * 3.01f * f * t));
        }
    }

    private static void AddTone(float[] s, float f, float start, float length)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int k = 0; k < count && from + k < s.Length; k++)
        {
            float t = k / (float)SampleRate;
            // Rises over 10 ms and falls to zero over the last 60 ms, so the tone neither starts
            // nor stops with a click.
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (length - t) / 0.06f);
            // Since this is multiplied by t again below, the heard pitch drops by twice the 3
            // percent: 392 Hz ends near 368 Hz.
            float fq = f * (1f - 0.03f * t / length);
            float x = Tau * fq * t;
            s[from + k] += env * (MathF.Sin(x) + MathF.Sin(3f * x) / 3f + MathF.Sin(5f * x) / 5f);
        }
    }

    /// <summary>
    /// Uses SampleCount, so the array matches the length a caller worked out before synthesis.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[SampleCount(seconds)];

    private static SynthClip Finish(string name, float[] s, float peak, float fadeIn, float fadeOut)
    {
        // Fades come before scaling; the other way round, a fade over the loudest sample would
        // leave the clip below its peak. A fade of zero length skips its loop and so does not
        // divide by zero.
        int a = (int)(fadeIn * SampleRate), r = (int)(fadeOut * SampleRate);
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
        for (int i = 0; i < r && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)r;
        Normalize(s, peak);
        return new SynthClip(name, SampleRate, s);
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent buffer stays as it is; scaling it would divide by zero.
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>
    /// A mutable struct: copying it copies the state, and both copies then give the same sequence.
    /// Keep it in one local variable.
    /// </summary>
    private struct Noise
    {
        private uint state;
        /// <summary>
        /// The product may wrap round, which is harmless. Setting the lowest bit keeps the state
        /// from being zero, where the shifts below would stay for good.
        /// </summary>
        public Noise(uint seed) { state = seed * 2654435761u | 1u; }

        public float Unit()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Keeps the top 24 bits, which a float holds exactly, so the result lies in [0, 1) and
            // does not round up to 1.
            return (state >> 8) / 16777216f;
        }

        public float Next() => Unit() * 2f - 1f;
    }

    private sealed class LowPass
    {
        private float a = 1f, y;
        /// <summary>
        /// Changes only the coefficient and keeps the last output, so the cutoff can move at every
        /// sample without a jump. 150 Hz gives a step of about 0.02 towards the input, 4000 Hz
        /// about 0.43.
        /// </summary>
        public void SetCutoff(float hz) => a = 1f - MathF.Exp(-Tau * hz / SampleRate);
        public float Process(float x) => y += a * (x - y);
    }

    // RBJ band-pass (constant 0 dB peak).
    private sealed class BandPass
    {
        private float b0, b2, a1, a2, x1, x2, y1, y2;

        /// <summary>
        /// Call before Process, with hz below half the sample rate. The stored history is left
        /// alone, which lets Whoosh retune at every sample.
        /// </summary>
        public void Tune(float hz, float q)
        {
            float w = Tau * hz / SampleRate, alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2f * MathF.Cos(w) / a0;
            a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            // Older values are shifted before newer ones replace them. The x1 term is missing from
            // the sum above because its coefficient is zero in this filter; it is stored only to
            // become x2.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}

/// <summary>16-bit PCM WAV bytes, so the window layer can load clips from memory.</summary>
public static class WavWriter
{
    public static byte[] Encode(SynthClip clip)
    {
        int dataBytes = clip.samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the first 8 bytes: a 44-byte header less 8 is 36, plus the
        // samples.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);                   // PCM
        w.Write((short)1);                   // mono
        w.Write(clip.sampleRate);
        w.Write(clip.sampleRate * 2);        // bytes per second
        w.Write((short)2);                   // block align
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (float v in clip.samples)
        {
            // NaN is replaced first because Clamp would let it through; the clamp then keeps the
            // conversion to short from overflowing.
            float c = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            w.Write((short)MathF.Round(c * 32767f));
        }
        w.Flush();
        return ms.ToArray();
    }
}
