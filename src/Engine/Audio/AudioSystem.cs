using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// One sound playing: a source's main clip or one of its overlapping one-shots. The mixer keeps
/// its fields current; the output reads them in <see cref="IAudioOutput.Update"/>.
/// </summary>
public sealed class AudioVoice
{
    private static long nextId;

    public long id { get; } = System.Threading.Interlocked.Increment(ref nextId);
    public AudioClip clip { get; }
    public AudioSource? source { get; }
    public bool oneShot { get; }
    /// <summary>Unscaled engine time when it started.</summary>
    public double startTime { get; }
    /// <summary>Seconds into the clip.</summary>
    public float position { get; internal set; }
    /// <summary>Source volume × one-shot scale (the master volume is applied by the output).</summary>
    public float volume { get; internal set; }
    public float pitch { get; internal set; }
    public bool muted { get; internal set; }
    public bool loop { get; internal set; }
    /// <summary>Paused by its source or by the listener.</summary>
    public bool paused { get; internal set; }
    internal float volumeScale = 1f;
    internal bool sourcePaused;
    internal bool seeked;

    internal AudioVoice(AudioClip clip, AudioSource? source, bool oneShot, double startTime, float volumeScale)
    {
        this.clip = clip; this.source = source; this.oneShot = oneShot; this.startTime = startTime; this.volumeScale = volumeScale;
    }

    public override string ToString() => $"{clip.name}{(oneShot ? " (one-shot)" : "")} at {position:F2}s";
}

/// <summary>Where voices become sound: the window's audio device, or silence.</summary>
public interface IAudioOutput
{
    void Start(AudioVoice voice);
    /// <summary>Volume, pitch, mute, pause or position (after a seek) changed.</summary>
    void Update(AudioVoice voice);
    void Stop(AudioVoice voice);
    void SetMasterVolume(float volume);
}

/// <summary>Plays nothing; used where no audio device exists, and in tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Start(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetMasterVolume(float volume) { }
}

/// <summary>A sound that started, for tests and diagnostics.</summary>
public readonly record struct PlayedSound(string clip, double time, bool oneShot, float volume, bool muted);

/// <summary>
/// The mixer: keeps the live voices of one engine, advances them by real time × pitch after
/// LateUpdate, ends non-looping voices when their clip runs out and tells the output about each
/// change. Audio ignores the time scale, as a paused game still plays its button clicks.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioVoice> voices = new();
    private readonly List<PlayedSound> history = new();
    private IAudioOutput output = new SilentAudioOutput();
    private float masterVolume = 1f;
    private bool listenerPaused;
    private GameEngine? engine;

    /// <summary>How many started sounds <see cref="History"/> keeps.</summary>
    public int HistoryCapacity { get; set; } = 512;

    public IReadOnlyList<AudioVoice> LiveVoices => voices;
    public IReadOnlyList<PlayedSound> History => history;

    public static AudioSystem Of(GameEngine engine)
    {
        var a = engine.GetSystem<AudioSystem>();
        if (a != null) return a;
        a = new AudioSystem();
        engine.AddSystem(a, FramePhase.Late);
        return a;
    }

    /// <summary>The voices playing in the engine on this thread.</summary>
    public static IReadOnlyList<AudioVoice> Voices => Of(GameEngine.Require()).voices;

    /// <summary>Every sound started so far in the engine on this thread, oldest first.</summary>
    public static IReadOnlyList<PlayedSound> Played => Of(GameEngine.Require()).history;

    /// <summary>Replacing the output hands it the voices already playing.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            var next = value ?? new SilentAudioOutput();
            if (ReferenceEquals(next, output)) return;
            foreach (var v in voices) Safe(() => output.Stop(v));
            output = next;
            Safe(() => output.SetMasterVolume(masterVolume));
            foreach (var v in voices) Safe(() => output.Start(v));
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == masterVolume) return;
            masterVolume = v;
            Safe(() => output.SetMasterVolume(v));
        }
    }

    public bool ListenerPaused
    {
        get => listenerPaused;
        set
        {
            if (value == listenerPaused) return;
            listenerPaused = value;
            foreach (var v in voices) Refresh(v);
        }
    }

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float from)
    {
        var e = source.gameObject.engine;
        engine = e;
        var v = new AudioVoice(clip, source, oneShot, e.Time.unscaledTimeAsDouble, volumeScale)
        {
            position = Math.Clamp(from, 0f, clip.length),
        };
        Read(v);
        v.paused = listenerPaused;
        voices.Add(v);
        history.Add(new PlayedSound(clip.name, e.Time.timeAsDouble, oneShot, v.volume, v.muted));
        if (history.Count > HistoryCapacity) history.RemoveRange(0, history.Count - HistoryCapacity);
        Safe(() => output.Start(v));
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (!voices.Remove(v)) return;
        Safe(() => output.Stop(v));
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in voices.ToArray()) if (ReferenceEquals(v.source, source)) StopVoice(v);
    }

    internal void Refresh(AudioVoice v)
    {
        if (!voices.Contains(v)) return;
        float vol = v.volume, pitch = v.pitch; bool muted = v.muted, loop = v.loop, paused = v.paused;
        Read(v);
        v.paused = v.sourcePaused || listenerPaused;
        if (vol != v.volume || pitch != v.pitch || muted != v.muted || loop != v.loop || paused != v.paused || v.seeked)
        {
            v.seeked = false;
            // Not through Safe: a lambda over v would cost every voice an allocation every frame.
            try { output.Update(v); }
            catch (Exception e) { engine?.Log.Exception(e, "Audio output failed"); }
        }
    }

    private static void Read(AudioVoice v)
    {
        var s = v.source;
        if (s == null) return;
        v.volume = Math.Clamp(s.volume, 0f, 1f) * v.volumeScale;
        v.pitch = s.pitch;
        v.muted = s.mute;
        v.loop = !v.oneShot && s.loop;
    }

    public void Run(GameEngine engine, FramePhase phase)
    {
        if (phase != FramePhase.Late) return;
        this.engine = engine;
        float dt = engine.Time.unscaledDeltaTime;
        scratch.Clear();
        scratch.AddRange(voices);
        foreach (var v in scratch)
        {
            var s = v.source;
            if (s is null || s.destroyed || !s.isActiveAndEnabled) { StopVoice(v); continue; }
            Refresh(v);
            if (v.paused) continue;
            float len = v.clip.length;
            v.position += dt * MathF.Max(v.pitch, 0f);
            if (v.position < len) continue;
            if (v.loop && len > 0f) v.position %= len;
            else StopVoice(v);
        }
        scratch.Clear();
    }

    private readonly List<AudioVoice> scratch = new();

    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { engine?.Log.Exception(e, "Audio output failed"); }
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) StopVoice(v);
        (output as IDisposable)?.Dispose();
    }
}
