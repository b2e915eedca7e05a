/*
 * Checks the generated sounds by measuring their samples: level, length, pitch, and how the music
 * loop closes. The clips are synthesised once into a static array, and most tests pick theirs from
 * it by name. Two further tests cover what is built on the clips: the bytes WavWriter produces,
 * and the SoundLibrary entries, which must match the synthesiser sample for sample.
 */
using System;
using System.Buffers.Binary;
using System.Linq;
using System.Text;
using Xunit;

namespace Voltwarden.Engine.Tests;

public class SoundSynthTests
{
    private static readonly SynthClip[] Clips = SoundSynth.All().ToArray();

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var c in Clips) d.Add(c.name);
        return d;
    }

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a renamed clip fails here.
    /// </summary>
    private static SynthClip Clip(string name) => Clips.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_finite_and_in_range(string name)
    {
        var clip = Clip(name);
        Assert.Equal(44100, clip.sampleRate);
        Assert.NotEmpty(clip.samples);
        // Checked before the peak, because Max ranks NaN below every other number and would hide
        // it.
        Assert.DoesNotContain(clip.samples, v => !float.IsFinite(v));
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void All_lists_each_sound_once_and_is_the_same_every_time()
    {
        Assert.Equal(new[] { "Click", "WhooshIn", "WhooshOut", "Beep", "Explosion", "Buzz", "Cry", "Success", "Failure", "MusicLoop" },
            Clips.Select(c => c.name));
        // Index 4 is Explosion in the list above. Generating it again must give the same samples,
        // so any noise in it has to be repeatable.
        Assert.Equal(Clips[4].samples, SoundSynth.Explosion().samples);
    }

    /// <summary>
    /// Lengths are compared after rounding to two decimals.
    /// </summary>
    [Theory]
    [InlineData("Click", 0.03)]
    [InlineData("Beep", 0.15)]
    [InlineData("Explosion", 1.6)]
    [InlineData("Buzz", 1.2)]
    [InlineData("MusicLoop", 16.0)]
    public void Lengths_match_their_use(string name, double seconds) =>
        Assert.Equal(seconds, Clip(name).lengthSeconds, 2);

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        float[] s = Clip("MusicLoop").samples;
        double meanStep = 0;
        // The average step between neighbouring samples serves as the yardstick, so the limits
        // below adapt to how loud and busy the music is.
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // When the clip repeats, the last sample is followed directly by the first, and a large
        // step there would be heard as a click.
        float joinStep = Math.Abs(s[0] - s[^1]);
        Assert.True(joinStep <= 4 * meanStep, $"join step {joinStep} vs mean step {meanStep}");
        // The slope carries over too: the wrap looks like any other neighbouring pair.
        float slopeBefore = s[^1] - s[^2], slopeAcross = s[0] - s[^1];
        Assert.True(Math.Abs(slopeAcross - slopeBefore) <= 4 * meanStep);
    }

    [Fact]
    public void Beep_is_880_hertz()
    {
        float[] s = Clip("Beep").samples;
        int crossings = 0;
        // Counts only rising crossings, one per cycle. 880 Hz over 0.15 seconds gives 132, and the
        // accepted range allows about 3 either way.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings / 0.15, 860, 900);
    }

    [Fact]
    public void Wav_bytes_carry_a_pcm_header_and_the_samples()
    {
        // The last two samples are out of range and not a number, to show what the writer does
        // with them.
        var clip = new SynthClip("t", 22050, new[] { 0f, 1f, -1f, 0.5f, 2f, float.NaN });
        byte[] wav = WavWriter.Encode(clip);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short[] pcm = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        // Full scale is 32767 in both directions, so -1 gives -32767. 0.5 gives 16383.5 and rounds
        // up, 2 is clamped, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, pcm);
    }

    [Fact]
    public void The_library_knows_each_length_before_making_it_and_makes_the_synthesisers_samples()
    {
        // The library uses its own name for the music and may differ in letter case elsewhere.
        var byName = Clips.ToDictionary(c => c.name.Replace("MusicLoop", "music"), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(byName.Count, SoundLibrary.All.Count);
        foreach (var clip in SoundLibrary.All)
        {
            var synth = byName[clip.name];
            // The count is read before the samples are asked for, so it has to be known in
            // advance.
            Assert.Equal(synth.samples.Length, clip.sampleCount);
            Assert.Equal(synth.sampleRate, clip.frequency);
            // Hashing the raw bytes demands bit-identical samples and keeps a failure message
            // short.
            Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(synth.samples.AsSpan()))),
                Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.samples.AsSpan()))));
        }
    }
}
