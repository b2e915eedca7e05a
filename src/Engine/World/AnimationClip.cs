using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public enum AnimatedProperty { LocalPosition, LocalRotation, LocalScale, Active }

/// <summary>How a key moves on to the next one.</summary>
public enum KeyInterpolation { Linear, Smooth, Step }

public readonly record struct Keyframe(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear);

/// <summary>
/// Keys of one property of one transform, addressed by its path below the animator's object
/// ("" for the object itself). Rotations are Euler angles in degrees, interpolated as such, so
/// a key of 350 after one of 10 turns the long way round: author the angles you mean.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe> keys = new();

    public string path { get; }
    public AnimatedProperty property { get; }
    public IReadOnlyList<Keyframe> Keys => keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keyframes)
    {
        this.path = path ?? "";
        this.property = property;
        keys.AddRange(keyframes);
        keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public float endTime => keys.Count == 0 ? 0f : keys[^1].time;

    public Vector3 Evaluate(float t)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var k0 = keys[i]; var k1 = keys[i + 1];
            if (t >= k1.time) continue;
            float span = k1.time - k0.time;
            float u = span <= 0f ? 1f : (t - k0.time) / span;
            u = k0.interpolation switch
            {
                KeyInterpolation.Smooth => u * u * (3f - 2f * u),
                KeyInterpolation.Step => 0f,
                _ => u,
            };
            return Vector3.Lerp(k0.value, k1.value, u);
        }
        return keys[^1].value;
    }
}

/// <summary>
/// A procedural animation: tracks of poses of named child parts. Its length is the last key's
/// time unless set; a looping clip wraps, a non-looping one holds its last pose.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    // The animator walks this every frame; through the read-only interface each walk would box an enumerator.
    internal readonly List<AnimationTrack> tracks = new();
    private float? lengthOverride;
    private float lastKey = -1f;

    /// <summary>Counts changes to the tracks, for those that keep what they found from them.</summary>
    internal int version { get; private set; }

    public bool loop;
    /// <summary>Interpolation of keys added through the tuple helpers.</summary>
    public KeyInterpolation interpolation = KeyInterpolation.Smooth;

    public AnimationClip(string name = "Clip", bool loop = false) { this.name = name; this.loop = loop; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public float length
    {
        get
        {
            if (lengthOverride is { } l) return l;
            if (lastKey < 0f)
            {
                float m = 0f;
                foreach (var t in tracks) m = MathF.Max(m, t.endTime);
                lastKey = m;
            }
            return lastKey;
        }
        set => lengthOverride = value > 0f ? value : null;
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        tracks.RemoveAll(t => t.path == track.path && t.property == track.property);
        tracks.Add(track);
        version++;
        lastKey = -1f;
        return this;
    }

    public AnimationClip AddTrack(string path, AnimatedProperty property, params Keyframe[] keys)
        => AddTrack(new AnimationTrack(path, property, keys));

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalPosition, keys);
    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) => Add(path, AnimatedProperty.LocalRotation, keys);
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalScale, keys);

    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        var list = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) list[i] = new Keyframe(keys[i].time, keys[i].active ? Vector3.One : Vector3.Zero, KeyInterpolation.Step);
        return AddTrack(path, AnimatedProperty.Active, list);
    }

    private AnimationClip Add(string path, AnimatedProperty p, (float time, Vector3 value)[] keys)
    {
        var list = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) list[i] = new Keyframe(keys[i].time, keys[i].value, interpolation);
        return AddTrack(path, p, list);
    }
}
