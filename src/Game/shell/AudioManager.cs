using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Persistent player of every effect, owner of the music source's mute, and keeper of the two
/// stored mute flags ("SoundMuted", "MusicMuted"). The first manager made lives for the whole
/// run; later copies destroy their objects.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string SoundMutedKey = "SoundMuted";
    public const string MusicMutedKey = "MusicMuted";
    public const string IgnoreSoundTag = "IgnoreSound";
    public const string SfxImageTag = "SFXButtonImage";
    public const string MusicImageTag = "MusicButtonImage";

    private AudioSource? sfxAudio;
    private AudioSource? sfxAudioPitchable;
    public AudioSource? musicSource;
    public bool muteMusic;
    public bool muteSFX;
    public float sfxVolume = 1f;
    public AudioClip? buttonClickClip;
    public static AudioManager? instance;
    [Voltwarden.StaticReset] internal static void ResetStatics() => instance = null;
    public List<Image> sfxButtonImages = new();
    public Sprite? sfxOnIcon, sfxOffIcon;
    public List<Image> musicButtonImages = new();
    public Sprite? musicOnIcon, musicOffIcon;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);

        if (sfxAudio == null) sfxAudio = gameObject.AddComponent<AudioSource>();
        if (sfxAudioPitchable == null) sfxAudioPitchable = gameObject.AddComponent<AudioSource>();
        sfxAudio.playOnAwake = false;
        sfxAudioPitchable.playOnAwake = false;
        DontDestroyOnLoad(gameObject);

        if (PlayerPrefs.GetInt(SoundMutedKey, 0) == 1) ToggleMute();
        if (PlayerPrefs.GetInt(MusicMutedKey, 0) == 1) MusicButton_OnClick();
    }

    /// <summary>The effects source at normal pitch (tests and the window read what it plays).</summary>
    public AudioSource? EffectsSource => sfxAudio;

    public void SetupButtonClickSounds()
    {
        foreach (var go in GameEngine.Require().AllObjects(false))
        {
            if (go.GetComponent<Button>() == null) continue;
            if (go.GetComponent<PlayButtonSound>() != null || go.CompareTag(IgnoreSoundTag)) continue;
            go.AddComponent<PlayButtonSound>().Setup();
        }
    }

    public void PlayButtonClick() => PlaySFXClip(buttonClickClip);

    public void PlaySFXClip(AudioClip? clip, bool randomPitch = false)
    {
        if (clip == null)
        {
            Log.Warning($"AudioManager on '{transform.Path}' was asked to play a missing clip; nothing played");
            return;
        }
        var source = sfxAudio;
        if (randomPitch)
        {
            source = sfxAudioPitchable;
            if (source != null) source.pitch = Rng.Range(0.9f, 1.1f);
        }
        if (source == null) return;
        source.volume = sfxVolume;
        source.PlayOneShot(clip);
    }

    public void PlaySFXClip(AudioClip? clip, float _pitch)
    {
        if (sfxAudio == null || clip == null) { PlaySFXClip(clip); return; }
        float before = sfxAudio.pitch;
        sfxAudio.pitch = _pitch;
        PlaySFXClip(clip);
        var source = sfxAudio;
        Task.DeferredCall(clip.length, () => { if (source != null) source.pitch = before; });
    }

    public void ToggleMute()
    {
        muteSFX = !muteSFX;
        if (sfxAudio != null) sfxAudio.mute = muteSFX;
        if (sfxAudioPitchable != null) sfxAudioPitchable.mute = muteSFX;
        foreach (var img in sfxButtonImages) if (img != null) img.sprite = SfxIcon;
        PlayerPrefs.SetInt(SoundMutedKey, muteSFX ? 1 : 0);
    }

    public void MusicButton_OnClick()
    {
        muteMusic = !muteMusic;
        if (musicSource != null) musicSource.mute = muteMusic;
        foreach (var img in musicButtonImages) if (img != null) img.sprite = MusicIcon;
        PlayerPrefs.SetInt(MusicMutedKey, muteMusic ? 1 : 0);
    }

    /// <summary>Mute both effect sources only; the flag, the icons and the stored key stay as they are.</summary>
    public void Mute(bool mute)
    {
        if (sfxAudio != null) sfxAudio.mute = mute;
        if (sfxAudioPitchable != null) sfxAudioPitchable.mute = mute;
    }

    // Muted shows the "on" icon, playing the "off" one.
    private Sprite? SfxIcon => muteSFX ? sfxOnIcon : sfxOffIcon;
    private Sprite? MusicIcon => muteMusic ? musicOnIcon : musicOffIcon;

    protected override void Update()
    {
        if (muteSFX)
        {
            if (sfxAudio != null) sfxAudio.volume = 0f;
            if (sfxAudioPitchable != null) sfxAudioPitchable.volume = 0f;
        }
        // The manager outlives the scenes whose icons it shows; pick up the new scene's icons.
        // A scene without icons is searched once per load, not every frame.
        if (sfxButtonImages.Count > 0 && sfxButtonImages[0] != null) return;
        int loads = Engine?.Scenes.loadCount ?? 0;
        if (loads == searchedAtLoad && sfxButtonImages.Count == 0) return;
        searchedAtLoad = loads;
        Collect(sfxButtonImages, SfxImageTag, SfxIcon);
        Collect(musicButtonImages, MusicImageTag, MusicIcon);
    }

    private int searchedAtLoad = -1;

    private static void Collect(List<Image> into, string tag, Sprite? icon)
    {
        into.Clear();
        foreach (var go in SceneObject.FindGameObjectsWithTag(tag))
        {
            var img = go.GetComponent<Image>();
            if (img == null) continue;
            img.sprite = icon;
            into.Add(img);
        }
    }
}

/// <summary>Added at run time to a button: plays the click through the audio manager.</summary>
public sealed class PlayButtonSound : Behaviour
{
    private bool hooked;

    public void Setup()
    {
        var button = GetComponent<Button>();
        if (button == null || hooked) return;
        hooked = true;
        button.onClick.AddListener(PlayClick);
    }

    public void PlayClick()
    {
        if (AudioManager.instance != null) AudioManager.instance.PlayButtonClick();
    }
}

/// <summary>Toggle button for the music.</summary>
public sealed class MusicButton : Behaviour
{
    public void ToggleMusic()
    {
        if (AudioManager.instance != null) AudioManager.instance.MusicButton_OnClick();
    }
}

/// <summary>Toggle button for the effects.</summary>
public sealed class SFXButton : Behaviour
{
    public void ToggleSFX()
    {
        if (AudioManager.instance != null) AudioManager.instance.ToggleMute();
    }
}

/// <summary>Master mute pair: silences everything through the listener's volume, stored as "Muted".</summary>
public sealed class MuteControl : Behaviour
{
    public const string MutedKey = "Muted";

    public SceneObject? muteButton;
    public SceneObject? unmuteButton;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(MutedKey, 0) == 1) Mute();
        else Unmute();
    }

    public void Mute() => Apply(true);
    public void Unmute() => Apply(false);

    private void Apply(bool mute)
    {
        PlayerPrefs.SetInt(MutedKey, mute ? 1 : 0);
        if (muteButton != null) muteButton.SetActive(!mute);
        if (unmuteButton != null) unmuteButton.SetActive(mute);
        if (AudioManager.instance != null) AudioManager.instance.Mute(mute);
        AudioListener.volume = mute ? 0f : 1f;
    }
}
