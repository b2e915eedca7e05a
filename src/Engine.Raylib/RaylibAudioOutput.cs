using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one raylib sound, loaded on first use;
/// every voice plays through its own alias of it, so one-shots of the same clip overlap. Where no
/// device exists the engine keeps its silent output and this says so once.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, RL.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, RL.Sound> playing = new();
    private bool disposed;

    private RaylibAudioOutput() { }

    /// <summary>Open the device and route the engine's audio to it; null (engine stays silent) without a device.</summary>
    public static RaylibAudioOutput? Open(GameEngine engine, bool tryDevice = true)
    {
        bool ready = false;
        if (tryDevice)
        {
            RL.Raylib.InitAudioDevice();
            ready = RL.Raylib.IsAudioDeviceReady();
        }
        var audio = AudioSystem.Of(engine);
        if (!ready)
        {
            engine.Log.Warning("Audio device unavailable; running silent");
            audio.Output = new SilentAudioOutput();
            return null;
        }
        var output = new RaylibAudioOutput();
        audio.Output = output;
        return output;
    }

    private unsafe RL.Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.samples;
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new RL.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.frequency), SampleSize = 16, Channels = 1, Data = p };
            s = RL.Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void Start(AudioVoice voice)
    {
        if (disposed || voice.clip.sampleCount == 0) return;
        var alias = RL.Raylib.LoadSoundAlias(SoundOf(voice.clip));
        playing[voice.id] = alias;
        Apply(voice, alias);
        RL.Raylib.PlaySound(alias);
    }

    public void Update(AudioVoice voice)
    {
        if (disposed || !playing.TryGetValue(voice.id, out var s)) return;
        Apply(voice, s);
        if (voice.paused) RL.Raylib.PauseSound(s);
        else if (!RL.Raylib.IsSoundPlaying(s)) RL.Raylib.ResumeSound(s);
    }

    private static void Apply(AudioVoice v, RL.Sound s)
    {
        RL.Raylib.SetSoundVolume(s, v.muted ? 0f : Math.Clamp(v.volume, 0f, 1f));
        RL.Raylib.SetSoundPitch(s, Math.Clamp(v.pitch, 0.05f, 4f));
    }

    public void Stop(AudioVoice voice)
    {
        if (disposed || !playing.Remove(voice.id, out var s)) return;
        RL.Raylib.StopSound(s);
        RL.Raylib.UnloadSoundAlias(s);
    }

    public void SetMasterVolume(float volume)
    {
        if (!disposed) RL.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in playing.Values) { RL.Raylib.StopSound(s); RL.Raylib.UnloadSoundAlias(s); }
        foreach (var s in sounds.Values) RL.Raylib.UnloadSound(s);
        playing.Clear(); sounds.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
