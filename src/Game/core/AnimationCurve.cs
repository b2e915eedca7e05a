using System;

namespace Voltwarden;

/// <summary>One key of a keyframe curve: time, value and the slopes on either side.</summary>
public readonly struct Keyframe
{
    public readonly float time;
    public readonly float value;
    public readonly float inTangent;
    public readonly float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A keyframe curve evaluated by cubic Hermite interpolation between neighbouring keys. Outside
/// the keys it holds the end values. Evaluation does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] frames;

    public AnimationCurve(params Keyframe[] keys)
    {
        frames = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    /// <summary>The tweener's default: maps every t in [0, 1] to t.</summary>
    public static AnimationCurve DefaultTween() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A copy of the keys, in time order.</summary>
    public Keyframe[] keys { get => (Keyframe[])frames.Clone(); set => frames = Sorted(value ?? Array.Empty<Keyframe>()); }

    public int length => frames.Length;

    public Keyframe this[int index] => frames[index];

    public float Evaluate(float t)
    {
        var k = frames;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 1;
        while (t > k[i].time) i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static Keyframe[] Sorted(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        Array.Sort(copy, (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
