using System;

namespace Voltwarden.Engine;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] data;

    public int frequency { get; }
    public int channels => 1;
    /// <summary>The sample data itself (not a copy); the window converts it once per clip.</summary>
    public float[] samples => data;
    public int sampleCount => data.Length;
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? data.Length / (float)frequency : 0f;

    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        data = samples;
        this.frequency = frequency;
    }

    /// <summary>A clip from samples (kept, not copied) at a sample rate in Hz.</summary>
    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        if (samples == null) throw new ArgumentNullException(nameof(samples));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a positive sample rate");
        return new AudioClip(name ?? "", samples, frequency);
    }

    /// <summary>Copy samples from a sample offset into a buffer; returns false when the offset is outside the clip.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > data.Length) return false;
        int n = Math.Min(buffer.Length, data.Length - offsetSamples);
        Array.Copy(data, offsetSamples, buffer, 0, n);
        return true;
    }
}
