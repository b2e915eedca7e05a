using System;

namespace Voltwarden.Engine;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip : EngineObject
{
    // Made on first read when the clip was created from a recipe: a run that never plays a clip
    // (every headless one) then never pays for making it.
    private readonly Lazy<float[]> data;

    public int frequency { get; }
    public int channels => 1;
    /// <summary>The sample data itself (not a copy); the window converts it once per clip. Made here on first read for a clip from a recipe.</summary>
    public float[] samples => data.Value;
    /// <summary>Known without making the samples.</summary>
    public int sampleCount { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? sampleCount / (float)frequency : 0f;
    /// <summary>The samples exist (a clip from a recipe that nothing has read yet has none).</summary>
    public bool samplesMade => data.IsValueCreated;

    private AudioClip(string name, Lazy<float[]> samples, int sampleCount, int frequency)
    {
        this.name = name;
        data = samples;
        this.sampleCount = sampleCount;
        this.frequency = frequency;
    }

    /// <summary>A clip from samples (kept, not copied) at a sample rate in Hz.</summary>
    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        if (samples == null) throw new ArgumentNullException(nameof(samples));
        CheckFrequency(frequency);
        return new AudioClip(name ?? "", new Lazy<float[]>(samples), samples.Length, frequency);
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> makes when they are first read (once, whichever
    /// thread asks first; the others wait for it). Its length is known before: the recipe must make
    /// exactly <paramref name="sampleCount"/> samples, or reading them throws.
    /// </summary>
    public static AudioClip Create(string name, int sampleCount, int frequency, Func<float[]> make)
    {
        if (make == null) throw new ArgumentNullException(nameof(make));
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "A clip cannot have fewer than no samples");
        CheckFrequency(frequency);
        name ??= "";
        return new AudioClip(name, new Lazy<float[]>(() =>
        {
            var s = make() ?? throw new InvalidOperationException($"Clip '{name}' was made without samples");
            if (s.Length != sampleCount)
                throw new InvalidOperationException($"Clip '{name}' was made with {s.Length} samples, not the {sampleCount} it was declared with");
            return s;
        }, System.Threading.LazyThreadSafetyMode.ExecutionAndPublication), sampleCount, frequency);
    }

    private static void CheckFrequency(int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a positive sample rate");
    }

    /// <summary>Copy samples from a sample offset into a buffer; returns false when the offset is outside the clip.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > sampleCount) return false;
        var s = samples;
        int n = Math.Min(buffer.Length, s.Length - offsetSamples);
        Array.Copy(s, offsetSamples, buffer, 0, n);
        return true;
    }
}
