using System;
using System.Linq;

namespace Voltwarden.Engine;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, with <see cref="loop"/> and <see cref="time"/>)
/// and any number of overlapping one-shots. Volume, pitch and mute apply to all of them as they
/// change. Disabling the source or its object stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake = true;

    private AudioVoice? main;

    private AudioSystem Mixer => AudioSystem.Of(owner.engine);

    private AudioVoice? Main => main != null && Mixer.LiveVoices.Contains(main) ? main : null;

    /// <summary>Any of its sounds is playing and not paused.</summary>
    public bool isPlaying => Mixer.LiveVoices.Any(v => ReferenceEquals(v.source, this) && !v.sourcePaused);

    /// <summary>Seconds into the main clip; setting it seeks (or sets where the next Play starts).</summary>
    public float time
    {
        get => Main?.position ?? pendingTime;
        set
        {
            var m = Main;
            if (m == null) { pendingTime = Math.Max(0f, value); return; }
            m.position = Math.Clamp(value, 0f, m.clip.length);
            m.seeked = true;
            Mixer.Refresh(m);
        }
    }
    private float pendingTime;

    public void Play()
    {
        if (clip == null) { owner.engine.Log.Warning($"Audio source on '{transform.Path}' has no clip to play"); return; }
        if (!isActiveAndEnabled) { owner.engine.Log.Warning($"Audio source on '{transform.Path}' cannot play while disabled"); return; }
        var m = Main;
        if (m != null) Mixer.StopVoice(m);
        main = Mixer.StartVoice(this, clip, false, 1f, pendingTime);
        pendingTime = 0f;
    }

    /// <summary>Play a clip over whatever is playing, at volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { owner.engine.Log.Warning($"PlayOneShot on '{transform.Path}' was given no clip"); return; }
        if (!isActiveAndEnabled) { owner.engine.Log.Warning($"Audio source on '{transform.Path}' cannot play while disabled"); return; }
        Mixer.StartVoice(this, oneShot, true, Math.Max(0f, volumeScale), 0f);
    }

    public void Stop()
    {
        Mixer.StopAll(this);
        main = null;
        pendingTime = 0f;
    }

    public void Pause() => SetPaused(true);
    public void UnPause() => SetPaused(false);

    private void SetPaused(bool p)
    {
        foreach (var v in Mixer.LiveVoices.ToArray())
            if (ReferenceEquals(v.source, this)) { v.sourcePaused = p; Mixer.Refresh(v); }
    }

    protected internal override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Mixer.StopAll(this);

    protected internal override void OnDestroy() => Mixer.StopAll(this);
}

/// <summary>The ears of the scene; its static volume (0..1) and pause apply to every sound of the engine on this thread.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem Mixer => AudioSystem.Of(GameEngine.Require());

    public static float volume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }
    public static bool pause { get => Mixer.ListenerPaused; set => Mixer.ListenerPaused = value; }
}
