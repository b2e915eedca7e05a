/*
 * Exercises the platform canvas through taps and stepped time, and reads the results from the
 * scene objects by path. The test framework makes a new instance per test, so each one starts with
 * a fresh fixture, a menu with its Play button, and a canvas built after them. A test calls the
 * canvas or one of its parts, steps long enough for the fades to run, then checks alpha, raycast
 * blocking, texts or clicks. Input blocking and visibility are checked separately, since they do
 * not change at the same moment. Dispose puts back the statics a test may have replaced.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Kelvaro.Vintari;
using Kelvaro.Vintari.UI;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Platform;

/// <summary>The platform canvas as the player meets it: over a menu with one button, on a 1280×720 screen.</summary>
[Collection("engine statics")]
public sealed class PlatformPanelTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, before the constructor body runs, so the statics are reset
    /// before any scene object exists.
    /// </summary>
    private readonly PlatformFixture f = new();
    private readonly SceneObject menu;
    private readonly SceneObject canvas;
    private readonly PlatformCanvas platform;
    /// <summary>
    /// Counts the taps that really reach Play, which shows whether the overlay let them through.
    /// </summary>
    private int menuClicks;

    public PlatformPanelTests()
    {
        menu = SceneObject.CreateUI("Menu");
        menu.AddComponent<Canvas>();
        var play = SceneObject.CreateUI("Play", menu.transform);
        var rt = play.rectTransform!;
        // Bottom-left corner: outside every platform window, so only the overlay can cover it.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.anchoredPosition = new Vector2(120f, 70f);
        play.AddComponent<Image>();
        play.AddComponent<Button>().onClick.AddListener(() => menuClicks++);

        canvas = PlatformCanvas.Build(null);
        platform = canvas.GetComponent<PlatformCanvas>()!;
        // One frame, so that the new components have started before a test looks at them.
        f.Host.Step();
    }

    public void Dispose()
    {
        // The opener and the site address are static and would carry over into later tests.
        DeviceServices.Opener = null;
        PlatformCanvas.WebsiteUrl = PlatformCanvas.DefaultWebsiteUrl;
        f.Dispose();
    }

    /// <summary>
    /// Paths are relative to the canvas, with slashes between names. A missing object throws with
    /// its path, which says more than a null reference would.
    /// </summary>
    private SceneObject At(string path) => canvas.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException(path);

    private CanvasGroup Group(string path) => At(path).GetComponent<CanvasGroup>()!;

    private Text LabelAt(string path) => At(path).GetComponent<Text>()!;

    /// <summary>
    /// Aims at Play, but the click counts only if nothing above it takes the tap.
    /// </summary>
    private void ClickMenu() => f.Host.Tap(menu.transform.Find("Play")!.sceneObject);

    [Fact]
    public void Everything_starts_hidden_and_the_loading_panel_fades_in_and_out_through_its_tween()
    {
        foreach (var name in new[] { "Darkener", "LoadingPanel", "ErrorPanel", "MessageBanner", "BadgePopup" })
        {
            // Hidden panels stay active and are only transparent and open to taps, so being active
            // does not tell whether a panel is shown.
            Assert.True(At(name).activeInHierarchy, name);
            Assert.Equal(0f, Group(name).alpha);
            Assert.False(Group(name).blocksRaycasts, name);
        }
        // The sign-in button is hidden by a scale of zero, not by its alpha.
        Assert.Equal(Vector3.Zero, At("SignInButton").transform.localScale);
        Assert.Equal("Loading…", LabelAt("LoadingPanel/Window/Title").text);

        var loading = Group("LoadingPanel");
        platform.ShowLoading();
        // Checked before any frame: the panel takes input from the moment of the call, while it is
        // still invisible.
        Assert.True(loading.blocksRaycasts);
        f.Host.StepSeconds(0.1f);
        // After 0.1 s the alpha must lie strictly between its ends, which rules out a jump; by 0.4
        // s in all the fade has finished.
        Assert.InRange(loading.alpha, 0.05f, 0.95f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1f, loading.alpha);
        Assert.Equal(1f, Group("Darkener").alpha);
        Assert.True(platform.isDarkened);

        platform.HideLoading();
        // Hiding gives input back at once, while the picture is still fading. The badge popup
        // differs: it blocks until its fade ends.
        Assert.False(loading.blocksRaycasts);
        f.Host.StepSeconds(0.1f);
        Assert.InRange(loading.alpha, 0.05f, 0.95f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(0f, loading.alpha);
        Assert.Equal(0f, Group("Darkener").alpha);
        Assert.True(At("LoadingPanel").activeInHierarchy);
    }

    [Fact]
    public void The_overlay_keeps_the_menu_untouchable_while_any_modal_panel_is_up()
    {
        ClickMenu();
        Assert.Equal(1, menuClicks);

        platform.ShowLoading();
        f.Host.StepSeconds(0.5f);
        ClickMenu();
        // An error on top of the wait, then the wait ends: the error still holds the overlay.
        platform.ShowError("No answer from the platform.");
        platform.HideLoading();
        f.Host.StepSeconds(0.5f);
        ClickMenu();
        // Still 1 from the first click: the taps under the loading panel and under the error alone
        // were both swallowed.
        Assert.Equal(1, menuClicks);

        platform.HideError();
        f.Host.StepSeconds(0.5f);
        ClickMenu();
        // With the last modal panel gone the overlay no longer covers Play, so exactly one more
        // click arrives.
        Assert.Equal(2, menuClicks);
    }

    [Fact]
    public void The_error_panel_shows_its_message_its_button_closes_it_and_its_link_opens_the_site()
    {
        var opened = new List<string>();
        // Records the address instead of opening a browser, and returns true to report success.
        DeviceServices.Opener = url => { opened.Add(url); return true; };
        PlatformCanvas.WebsiteUrl = "https://learn.example.org/voltwarden";

        platform.ShowError("The platform did not answer in time.");
        // Lets the fade finish, so that the alpha is exactly 1 and the taps meet a settled panel.
        f.Host.StepSeconds(0.5f);
        Assert.Equal("The platform did not answer in time.", LabelAt("ErrorPanel/Window/Message").text);
        Assert.Equal("OK", LabelAt("ErrorPanel/Window/OkButton/Label").text);
        Assert.Equal(1f, Group("ErrorPanel").alpha);

        f.Host.Tap(At("ErrorPanel/Window/WebsiteLink"));
        Assert.Equal(new[] { "https://learn.example.org/voltwarden" }, opened);

        // The link has left the panel open, so its OK button can still be tapped.
        f.Host.Tap(At("ErrorPanel/Window/OkButton"));
        Assert.False(Group("ErrorPanel").blocksRaycasts);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0f, Group("ErrorPanel").alpha);
        Assert.False(platform.isDarkened);
    }

    /// <summary>
    /// A badge shown online leaves the queue when the player continues; one shown offline stays
    /// there. The Spanish row checks that title, description and button text follow the language.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Safe isolation", "You proved absence of voltage.")]
    [InlineData(true, false, "Safe isolation", "You proved absence of voltage.")]
    [InlineData(false, true, "Aislamiento seguro", "Comprobaste la ausencia de tensión.")]
    public void Continuing_from_a_badge_confirms_it_unless_it_was_shown_offline(bool offline, bool spanish, string title, string desc)
    {
        // Four bytes for each pixel: 64 × 64 × 4 = 16384.
        var picture = new Texture2D(64, 64, new byte[64 * 64 * 4], "badge");
        var badge = new Badge("Safe isolation", "You proved absence of voltage.", "Aislamiento seguro", "Comprobaste la ausencia de tensión.", picture);
        var later = new Badge("Arc flash aware", "", "Arco eléctrico", "", null);
        // The queue hangs on the controller's instance, so this has to come before it is filled.
        BadgeController.CreateInstance();
        BadgeController.instance!.currentBadgesQueue.AddRange(new[] { badge, later });
        if (spanish) KVTLocalizationManager.SetGameLanguage(1);

        Assert.True(platform.ShowNextQueuedBadge(offline));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(title, LabelAt("BadgePopup/Window/Title").text);
        Assert.Equal(desc, LabelAt("BadgePopup/Window/Description").text);
        Assert.Equal(spanish ? "Continuar" : "Continue", LabelAt("BadgePopup/Window/ContinueButton/Label").text);
        var image = At("BadgePopup/Window/Medallion/BadgeImage").GetComponent<Image>()!;
        Assert.True(image.enabled);
        // The sprite must wrap the very texture the badge carries, with its pivot in the middle.
        Assert.Same(picture, image.sprite!.texture);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.sprite.pivot);

        f.Host.Tap(At("BadgePopup/Window/ContinueButton"));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0f, Group("BadgePopup").alpha);
        Assert.False(Group("BadgePopup").blocksRaycasts);
        // Offline, both badges remain and the first is taken out by hand below. Otherwise it is
        // already gone and that removal finds nothing, so "later" is next in either case.
        Assert.Equal(offline ? new[] { badge, later } : new[] { later }, BadgeController.instance.currentBadgesQueue);

        // The next one has no picture: the plain medallion shows, not the last badge's picture.
        BadgeController.instance.currentBadgesQueue.Remove(badge);
        platform.ShowNextQueuedBadge(false);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(spanish ? "Arco eléctrico" : "Arc flash aware", LabelAt("BadgePopup/Window/Title").text);
        // The disabled image is what keeps the previous badge's picture from showing.
        Assert.False(image.enabled);
    }

    /// <summary>
    /// Input stays blocked through the whole fade-out, so a quick tap cannot fall through a
    /// half-visible popup to what lies below.
    /// </summary>
    [Fact]
    public void A_fading_popup_blocks_until_its_alpha_reaches_nothing()
    {
        platform.ShowBadge(new Badge("T", "D", "T", "D", null), false);
        f.Host.StepSeconds(0.5f);
        platform.HideBadge();
        f.Host.StepSeconds(0.1f);
        Assert.InRange(Group("BadgePopup").alpha, 0.01f, 0.99f);
        // After 0.1 s the popup is partly faded and still blocks; after 0.4 s in all it is gone
        // and no longer does.
        Assert.True(Group("BadgePopup").blocksRaycasts);
        f.Host.StepSeconds(0.3f);
        Assert.False(Group("BadgePopup").blocksRaycasts);
    }

    [Fact]
    public void The_language_switch_relabels_live_panels_and_marks_the_chosen_language()
    {
        var sw = PlatformCanvas.BuildLanguageSwitch(menu.transform);
        // Moves the switch up, away from the middle of the screen.
        sw.rectTransform!.anchoredPosition = new Vector2(0f, 300f);
        platform.ShowError("x");
        f.Host.StepSeconds(0.5f);
        Assert.Equal("Something went wrong", LabelAt("ErrorPanel/Window/Title").text);

        // The error panel's overlay covers the switch; the switch is for the menu, so clear it first.
        platform.HideError();
        f.Host.StepSeconds(0.5f);
        f.Host.Tap(sw.transform.Find("Spanish")!.sceneObject);
        f.Host.Step();
        // The panel is hidden by now, yet its texts change: hidden panels are still active, so
        // they follow the language too.
        Assert.Equal("Algo salió mal", LabelAt("ErrorPanel/Window/Title").text);
        Assert.Equal("Aceptar", LabelAt("ErrorPanel/Window/OkButton/Label").text);
        Assert.Equal("Iniciar sesión", LabelAt("SignInButton/Label").text);
        Assert.Equal(1, PlayerPrefs.GetInt("Language"));
        Assert.NotEqual(sw.transform.Find("English")!.sceneObject.GetComponent<Image>()!.color, sw.transform.Find("Spanish")!.sceneObject.GetComponent<Image>()!.color);

        // Going back to English proves that the switch works both ways and that the stored number
        // returns to 0.
        f.Host.Tap(sw.transform.Find("English")!.sceneObject);
        Assert.Equal("Something went wrong", LabelAt("ErrorPanel/Window/Title").text);
        Assert.Equal(0, PlayerPrefs.GetInt("Language"));
    }

    /// <summary>
    /// The first message starts at 0 s and the second at 1.5 s, with a show time of 2 s. At 2.3 s
    /// the banner is already closing, whereas a timer of its own would have kept the second message
    /// up until 3.5 s.
    /// </summary>
    [Fact]
    public void A_second_banner_message_is_cut_short_by_the_first_timer()
    {
        var banner = platform.messageBanner!;
        banner.showTime = 2f;
        // The two flags say, for the main and the second line in turn, whether the text is a table
        // key or is shown as written.
        platform.ShowMessage("Offline", "OfflineSub", true, true);
        f.Host.StepSeconds(0.5f);
        Assert.Equal("You are offline", LabelAt("MessageBanner/Main").text);
        Assert.Equal("Your results will be sent when you are back online.", LabelAt("MessageBanner/Sub").text);

        f.Host.StepSeconds(1f);
        platform.ShowMessage("SignInSuccess", "ana@example.org", true, false);
        Assert.Equal("Signed in", LabelAt("MessageBanner/Main").text);
        Assert.Equal("ana@example.org", LabelAt("MessageBanner/Sub").text);
        // The first timer ends 2 s after the first message, half a second from now.
        f.Host.StepSeconds(0.8f);
        Assert.False(platform.messageBanner!.thisPanel!.showing);
        // Now 2.7 s after the first message, which leaves the fade-out time to finish.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0f, Group("MessageBanner").alpha);

        // The literal second line is not overwritten by a language change.
        KVTLocalizationManager.SetGameLanguage(1);
        // The main line was given as a key, so it is translated even though the banner has faded
        // out.
        Assert.Equal("Sesión iniciada", LabelAt("MessageBanner/Main").text);
        Assert.Equal("ana@example.org", LabelAt("MessageBanner/Sub").text);
    }

    [Fact]
    public void The_sign_in_button_appears_once_and_is_touchable_only_while_shown()
    {
        var vb = platform.signInButton!;
        int taps = 0;
        vb._button!.onClick.AddListener(() => taps++);
        var animator = At("SignInButton").GetComponent<Animator>()!;

        // Asking a hidden button to disappear must leave it in its hidden state and not play the
        // animation.
        vb.PlayDisappearAnimation();
        Assert.Equal("LoginButtonHidden", animator.GetCurrentStateName());
        Assert.False(vb._button.interactable);

        vb.PlayAppearAnimation();
        f.Host.StepSeconds(0.2f);
        // A repeated call halfway through: 0.2 s have passed, and the 0.3 s below complete the
        // first run.
        vb.PlayAppearAnimation();
        Assert.True(vb._button.interactable);
        f.Host.StepSeconds(0.3f);
        // Not restarted by the second call, so the pop has settled.
        Assert.Equal(Vector3.One, At("SignInButton").transform.localScale);
        // The tap lands only because the button has reached full size and is interactable.
        f.Host.Tap(At("SignInButton"));
        Assert.Equal(1, taps);

        vb.SetInitialsText("AG");
        vb.ShowInitials();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Group("SignInButton/Initials").alpha);
        Assert.Equal("AG", LabelAt("SignInButton/Initials/Text").text);

        // Disappearing also takes the initials with it, so a later appearance starts without them.
        vb.PlayDisappearAnimation();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, At("SignInButton").transform.localScale);
        Assert.Equal(0f, Group("SignInButton/Initials").alpha);
        Assert.False(vb._button.interactable);
    }
}
