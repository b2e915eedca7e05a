using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/>, on the transforms below its object.
/// Poses are written in LateUpdate, after the game's own updates. Enabling the animator (and its
/// first frame) starts <see cref="defaultState"/> (else the first state added) from its start;
/// <see cref="speed"/> 0 holds the current pose. A cross-fade blends linearly from the pose of
/// the state it leaves, which keeps playing during the fade, to the new state.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class State
    {
        public readonly string name;
        public readonly AnimationClip clip;
        public State(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
    }

    private List<State> states = new();
    private State? current, previous;
    private float currentTime, previousTime;
    private float fadeDuration, fadeElapsed;
    private bool fading;
    private Dictionary<(string, AnimatedProperty), Vector3>? fadeFrom;
    private Dictionary<string, Transform?>? pathCache;
    private HashSet<string>? reportedPaths;
    // The current clip's parts by track, as last found: a steady frame then looks nothing up by name.
    private Transform?[] parts = System.Array.Empty<Transform?>();
    private AnimationClip? partsOf;
    private int partsVersion;
    // The engine's hierarchy change count when the kept parts were last checked.
    [System.NonSerialized] private int partsCheckedAt = int.MinValue;
    // By track, the Euler angles a rotation track last wrote and the rotation made of them: a held pose costs no trigonometry.
    [System.NonSerialized] private Vector3[] eulerOf = System.Array.Empty<Vector3>();
    [System.NonSerialized] private Quaternion[] rotationOf = System.Array.Empty<Quaternion>();
    private bool restartDue = true;

    public float speed = 1f;
    /// <summary>State played when the animator is enabled; null: the first state added.</summary>
    public string? defaultState;

    public void AddState(string name, AnimationClip clip)
    {
        if (string.IsNullOrEmpty(name) || clip == null) { owner.engine.Log.Warning($"Animator on '{transform.Path}': a state needs a name and a clip"); return; }
        states.RemoveAll(s => s.name == name);
        states.Add(new State(name, clip));
    }

    public bool HasState(string name) => Find(name) != null;

    public string? GetCurrentStateName() => current?.name;

    public bool IsInTransition => fading;

    /// <summary>Time into the current state over its length (beyond 1 once a non-looping state has ended; loops count up).</summary>
    public float normalizedTime => current == null ? 0f : current.clip.length <= 0f ? 1f : currentTime / current.clip.length;

    /// <summary>A state is set and has not reached the end of a non-looping clip.</summary>
    public bool IsPlaying => current != null && (current.clip.loop || currentTime < current.clip.length);

    public void Play(string name) => Play(name, 0f);

    public void Play(string name, float normalizedStart)
    {
        var s = Resolve(name);
        if (s == null) return;
        restartDue = false;
        current = s;
        currentTime = MathF.Max(0f, normalizedStart) * s.clip.length;
        previous = null;
        fading = false;
        fadeFrom = null;
    }

    /// <summary>Blend from the present pose to a state over a time in seconds (scaled by <see cref="speed"/>).</summary>
    public void CrossFade(string name, float seconds)
    {
        var s = Resolve(name);
        if (s == null) return;
        if (seconds <= 0f || current == null) { Play(name); return; }
        restartDue = false;
        // Fading again mid-fade starts from the blended pose as it stands.
        previous = fading ? null : current;
        previousTime = currentTime;
        fadeFrom = new Dictionary<(string, AnimatedProperty), Vector3>();
        foreach (var clip in new[] { current.clip, s.clip })
            foreach (var t in clip.Tracks)
                if (!fadeFrom.ContainsKey((t.path, t.property)) && Part(t.path) is { } part)
                    fadeFrom[(t.path, t.property)] = Read(part, t.property);
        current = s;
        currentTime = 0f;
        fadeDuration = seconds;
        fadeElapsed = 0f;
        fading = true;
    }

    private State? Resolve(string name)
    {
        var s = Find(name);
        if (s == null) owner.engine.Log.Warning($"Animator on '{transform.Path}' has no state '{name}'");
        return s;
    }

    private State? Find(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    protected internal override void OnEnable() => restartDue = true;

    protected internal override void LateUpdate()
    {
        if (restartDue)
        {
            restartDue = false;
            var d = (defaultState != null ? Find(defaultState) : null) ?? (states.Count > 0 ? states[0] : null);
            if (defaultState != null && Find(defaultState) == null)
                owner.engine.Log.Warning($"Animator on '{transform.Path}' has no default state '{defaultState}'");
            if (d != null) { current = d; currentTime = 0f; previous = null; fading = false; fadeFrom = null; }
            else restartDue = true; // states may still be added
        }
        if (current == null) return;

        float dt = Time.deltaTime * speed;
        currentTime = MathF.Max(0f, currentTime + dt);
        if (fading)
        {
            previousTime = MathF.Max(0f, previousTime + dt);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration - 1e-6f) { fading = false; previous = null; fadeFrom = null; }
        }
        Apply();
    }

    private void Apply()
    {
        var cur = current!;
        if (!fading)
        {
            var clip = cur.clip;
            var tracks = clip.tracks;
            if (!ReferenceEquals(partsOf, clip) || partsVersion != clip.version || parts.Length != tracks.Count)
            {
                (partsOf, partsVersion) = (clip, clip.version);
                if (parts.Length != tracks.Count) parts = new Transform?[tracks.Count];
                else System.Array.Clear(parts);
            }
            if (eulerOf.Length != tracks.Count)
            {
                (eulerOf, rotationOf) = (new Vector3[tracks.Count], new Quaternion[tracks.Count]);
                System.Array.Fill(eulerOf, new Vector3(float.NaN));
            }
            float at = SampleTime(clip, currentTime);
            // A kept part can only have left or gone when the hierarchy has changed since it was last checked.
            int shape = owner.engine.uiShape;
            bool check = shape != partsCheckedAt;
            partsCheckedAt = shape;
            for (int i = 0; i < tracks.Count; i++)
            {
                var t = tracks[i];
                var part = parts[i];
                if (part is null || (check && (part.destroyed || !part.IsChildOf(transform)))) parts[i] = part = Part(t.path);
                if (part is null) continue;
                var v = t.Evaluate(at);
                if (t.property == AnimatedProperty.LocalRotation) part.localRotation = RotationFor(i, v);
                else Write(part, t.property, v, null, 1f);
            }
            return;
        }
        float w = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        foreach (var ((path, prop), from) in fadeFrom!)
        {
            var a = Sample(previous, previousTime, path, prop) ?? from;
            var b = Sample(cur, currentTime, path, prop) ?? from;
            Write(path, prop, b, a, w);
        }
    }

    // Each slot holds a pair that belongs together, whatever clip wrote it; NaN never equals itself, so an empty slot works its rotation out.
    private Quaternion RotationFor(int track, Vector3 euler)
    {
        if (eulerOf[track] == euler) return rotationOf[track];
        eulerOf[track] = euler;
        return rotationOf[track] = MathUtil.Euler(euler);
    }

    private static Vector3? Sample(State? s, float time, string path, AnimatedProperty prop)
    {
        if (s == null) return null;
        foreach (var t in s.clip.tracks)
            if (t.path == path && t.property == prop) return t.Evaluate(SampleTime(s.clip, time));
        return null;
    }

    private static float SampleTime(AnimationClip clip, float t)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        return clip.loop ? t % len : MathF.Min(t, len);
    }

    private void Write(string path, AnimatedProperty prop, Vector3 to, Vector3? from, float w)
    {
        var part = Part(path);
        if (part != null) Write(part, prop, to, from, w);
    }

    private void Write(Transform part, AnimatedProperty prop, Vector3 to, Vector3? from, float w)
    {
        switch (prop)
        {
            case AnimatedProperty.LocalPosition:
                part.localPosition = from is { } fp ? Vector3.Lerp(fp, to, w) : to;
                break;
            case AnimatedProperty.LocalScale:
                part.localScale = from is { } fs ? Vector3.Lerp(fs, to, w) : to;
                break;
            case AnimatedProperty.LocalRotation:
                var q = MathUtil.Euler(to);
                part.localRotation = from is { } fr ? Quaternion.Slerp(MathUtil.Euler(fr), q, w) : q;
                break;
            case AnimatedProperty.Active:
                var v = from is { } fa && w < 0.5f ? fa : to;
                // The animator's own object stays as it is: switching it off would stop the animator.
                if (!ReferenceEquals(part, transform)) part.sceneObject.SetActive(v.X > 0.5f);
                break;
        }
    }

    private static Vector3 Read(Transform t, AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPosition => t.localPosition,
        AnimatedProperty.LocalScale => t.localScale,
        AnimatedProperty.LocalRotation => t.localEulerAngles,
        _ => t.sceneObject.activeSelf ? Vector3.One : Vector3.Zero,
    };

    private Transform? Part(string path)
    {
        if (string.IsNullOrEmpty(path)) return transform;
        pathCache ??= new Dictionary<string, Transform?>();
        if (pathCache.TryGetValue(path, out var t) && t is not null && !t.destroyed && t.IsChildOf(transform)) return t;
        t = transform.Find(path);
        pathCache[path] = t;
        if (t == null && (reportedPaths ??= new HashSet<string>()).Add(path))
            owner.engine.Log.Warning($"Animator on '{transform.Path}' has no part '{path}'");
        return t;
    }
}
