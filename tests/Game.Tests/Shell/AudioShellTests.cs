/*
 * Drives the menu's sound controls through taps and checks the result at several levels: stored
 * flags, icons, audio sources, live voices and the listener volume. The mute tests open or return
 * to the menu a second time to show that the state comes back from what was stored. The click test
 * adds its own buttons with AddButton and reads the play history through Clicks to see which taps
 * made a sound.
 */
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

[Collection("engine statics")]
public sealed class AudioShellTests : ShellFixture
{
    private const string SfxIcon = "MenuCanvas/SoundBar/SFXButton/Icon";
    private const string MusicIcon = "MenuCanvas/SoundBar/MusicButton/Icon";

    [Fact]
    public void Effects_and_music_toggles_store_their_flags_icons_follow_and_a_restart_keeps_them()
    {
        OpenMenu();
        var sfxIcon = Get<Image>(SfxIcon);
        var musicIcon = Get<Image>(MusicIcon);
        Assert.Same(ShellArt.SpeakerIcon, sfxIcon.sprite);
        Assert.Same(ShellArt.NoteIcon, musicIcon.sprite);
        Assert.Contains(AudioSystem.Of(Engine).LiveVoices, v => v.clip == SoundLibrary.Music && v.loop && !v.muted);

        host.Tap("MenuCanvas/SoundBar/SFXButton");
        host.Tap("MenuCanvas/SoundBar/MusicButton");
        // A stored 1 means muted and 0 means audible, for effects, music and the master switch
        // alike.
        Assert.Equal(1, Engine.Prefs.GetInt("SoundMuted"));
        Assert.Equal(1, Engine.Prefs.GetInt("MusicMuted"));
        Assert.Same(ShellArt.SpeakerMutedIcon, sfxIcon.sprite);
        Assert.Same(ShellArt.NoteMutedIcon, musicIcon.sprite);
        Assert.True(AudioManager.instance!.EffectsSource!.mute);
        Assert.True(AudioManager.instance.musicSource!.mute);
        Assert.Equal(0f, AudioManager.instance.EffectsSource.volume);
        // The music voice is still live while muted, so muting silences the track without stopping
        // it.
        Assert.Contains(AudioSystem.Of(Engine).LiveVoices, v => v.clip == SoundLibrary.Music && v.muted);

        // The menu is opened again with both flags stored. The manager and the icons are looked up
        // afresh, since the earlier references belong to the previous menu.
        OpenMenu();
        Assert.True(AudioManager.instance!.muteSFX);
        Assert.True(AudioManager.instance.muteMusic);
        Assert.Same(ShellArt.SpeakerMutedIcon, Get<Image>(SfxIcon).sprite);
        Assert.Same(ShellArt.NoteMutedIcon, Get<Image>(MusicIcon).sprite);

        // Only effects are switched back on here, which shows that the toggle works in both
        // directions after a reopened menu.
        host.Tap("MenuCanvas/SoundBar/SFXButton");
        Assert.Equal(0, Engine.Prefs.GetInt("SoundMuted"));
        Assert.Same(ShellArt.SpeakerIcon, Get<Image>(SfxIcon).sprite);
        Assert.False(AudioManager.instance.EffectsSource!.mute);
    }

    [Fact]
    public void Icons_of_a_returning_menu_are_picked_up_by_the_surviving_manager()
    {
        StartApp();
        host.Tap("MenuCanvas/SoundBar/SFXButton");
        host.Tap("MenuCanvas/MainPanel/FieldJobButton");
        host.Step();
        LeaveFieldJob();
        // Leaving the job does not bring the menu back at once, so the test steps until the intro
        // scene is loaded, with 60 as the limit, then steps once more before reading the icon.
        Assert.True(host.StepUntil(() => IsLoaded(IntroScene.Name), 60));
        host.Step();
        // The copy in the new menu read the stored flag but is gone; the survivor shows its state.
        Assert.True(AudioManager.instance!.muteSFX);
        Assert.Same(ShellArt.SpeakerMutedIcon, Get<Image>(SfxIcon).sprite);
    }

    [Fact]
    public void Master_mute_silences_everything_through_the_listener_and_swaps_its_buttons()
    {
        OpenMenu();
        Assert.Equal(1f, AudioListener.volume);
        host.Tap("MenuCanvas/SoundBar/MasterMute/MuteButton");
        Assert.Equal(1, Engine.Prefs.GetInt("Muted"));
        // Master mute acts on the listener volume, so it needs no change to the separate effects
        // and music flags.
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(Find("MenuCanvas/SoundBar/MasterMute/MuteButton").activeSelf);
        Assert.True(Find("MenuCanvas/SoundBar/MasterMute/UnmuteButton").activeSelf);

        OpenMenu();
        Assert.Equal(0f, AudioListener.volume);
        // The unmute button is shown only while muted, so this tap also relies on the reopened
        // menu having restored the swapped pair.
        host.Tap("MenuCanvas/SoundBar/MasterMute/UnmuteButton");
        Assert.Equal(0, Engine.Prefs.GetInt("Muted"));
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Buttons_click_once_each_except_those_tagged_IgnoreSound()
    {
        OpenMenu();
        var canvas = Find("MenuCanvas").transform;
        var plain = AddButton(canvas, "Plain", new Vector2(-300f, 0f), "Untagged");
        var quiet = AddButton(canvas, "Quiet", new Vector2(300f, 0f), "IgnoreSound");
        // Repeated set-ups (the step runner calls it after every step) must not stack clicks.
        AudioManager.instance!.SetupButtonClickSounds();
        AudioManager.instance.SetupButtonClickSounds();
        // Assert.Single fails on none as well as on two, so it proves that the component was added
        // and that the second set-up did not add another.
        Assert.Single(plain.GetComponents<PlayButtonSound>());
        Assert.Null(quiet.GetComponent<PlayButtonSound>());

        // A button hidden during a set-up is found by the first one that sees it shown.
        var later = AddButton(canvas, "Later", new Vector2(0f, -200f), "Untagged");
        later.SetActive(false);
        AudioManager.instance.SetupButtonClickSounds();
        Assert.Null(later.GetComponent<PlayButtonSound>());
        later.SetActive(true);
        AudioManager.instance.SetupButtonClickSounds();
        Assert.Single(later.GetComponents<PlayButtonSound>());

        // The history may already hold clicks, so the checks count from here: the plain button
        // brings before + 1, the quiet one leaves it there, and the menu's own music button makes
        // it before + 2.
        int before = Clicks();
        host.Tap(plain);
        Assert.Equal(before + 1, Clicks());
        host.Tap(quiet);
        Assert.Equal(before + 1, Clicks());

        host.Tap("MenuCanvas/SoundBar/MusicButton");
        Assert.Equal(before + 2, Clicks());
    }

    /// <summary>
    /// Counts plays by clip name, because the history is compared with the name of the click sound
    /// and not with the clip itself.
    /// </summary>
    private int Clicks() => AudioSystem.Of(Engine).History.Count(p => p.clip == SoundLibrary.Click.name);

    /// <summary>
    /// Builds a tappable button with an Image as its visible face. The callers place the buttons at
    /// least 300 units apart in x while each is 200 wide, so a tap on one cannot land on another.
    /// </summary>
    private static SceneObject AddButton(Transform parent, string name, Vector2 pos, string tag)
    {
        var go = SceneObject.CreateUI(name, parent);
        go.tag = tag;
        var rt = go.rectTransform!;
        rt.sizeDelta = new Vector2(200f, 80f);
        rt.anchoredPosition = pos;
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go;
    }
}
