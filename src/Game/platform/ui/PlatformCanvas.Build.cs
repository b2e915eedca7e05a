/*
 * Builds the platform canvas in code: Build runs BuildAll inside one engine batch, and BuildAll
 * makes the root, adds the PlatformCanvas component and stores in its fields what the part
 * builders return. The builders share the small helpers at the end, where Fader gives a panel its
 * canvas group and alpha tween, and Window, Label and TextButton make its contents. PlatformCanvas
 * goes on before the builders run, because the error and badge panels wire their buttons to its
 * methods. Everything starts invisible; the show and hide calls elsewhere in the class drive the
 * tweens made here.
 */
using System;
using System.Numerics;
using Voltwarden;
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

public partial class PlatformCanvas
{
    private static readonly Color PanelColor = Color.Rgb(30, 35, 41, 245);
    private static readonly Color InsetColor = Color.Rgb(46, 52, 60);
    private static readonly Color Orange = Color.Rgb(255, 106, 19);
    private static readonly Color TextColor = Color.Rgb(242, 242, 242);
    private static readonly Color SubTextColor = Color.Rgb(200, 205, 210);
    private static readonly Color OnOrange = Color.Rgb(24, 24, 24);
    /// <summary>
    /// Alpha 170 of 255 lets about a third of the game show through at full fade; the group's alpha
    /// scales it down from there.
    /// </summary>
    private static readonly Color Shade = Color.Rgb(0, 0, 0, 170);

    private const float FadeSeconds = 0.25f;

    /// <summary>Builds the platform canvas under <paramref name="parent"/> (or at the scene root) and returns its object.</summary>
    public static SceneObject Build(Transform? parent)
    {
        var engine = GameEngine.Require();
        SceneObject root = null!;
        // The lambda fills root, so the label loop below relies on the batch having run it before
        // returning.
        engine.Batch(() => root = BuildAll(parent));
        // Labels built into a scene that already had a localisation manager take its language now.
        foreach (var label in root.GetComponentsInChildren<KVTLocalizedText>(true))
            if (KVTLocalizationManager.instance) label.SetText();
        return root;
    }

    /// <summary>
    /// Each builder takes the parent transform and hangs its own subtree there. The overlay comes
    /// first because it has to lie behind the panels made after it.
    /// </summary>
    private static SceneObject BuildAll(Transform? parent)
    {
        var root = SceneObject.CreateUI("PlatformCanvas", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var platform = root.AddComponent<PlatformCanvas>();

        platform.overlay = BuildOverlay(root.transform);
        platform.loadingPanel = BuildLoading(root.transform);
        platform.errorPanel = BuildError(root.transform, platform);
        platform.messageBanner = BuildBanner(root.transform);
        (platform.badgePopup, platform.badgePanel) = BuildBadgePopup(root.transform, platform);
        platform.signInButton = BuildSignInButton(root.transform);
        root.AddComponent<VintariUIManager>();

        // One table per scene: the canvas brings its own only where the scene has none.
        if (!KVTLocalizationManager.instance)
        {
            var loc = SceneObject.CreateUI("Localisation", root.transform);
            loc.AddComponent<KVTLocalizationManager>().canvas = root;
        }
        return root;
    }

    private static OverlayFadeController BuildOverlay(Transform parent)
    {
        var go = UiKit.Node("Darkener", parent);
        go.rectTransform!.Stretch();
        var image = go.AddComponent<Image>();
        image.color = Shade;
        var (group, tween) = Fader(go);
        var overlay = go.AddComponent<OverlayFadeController>();
        overlay.fadeTween = tween;
        overlay.canvasGroup = group;
        overlay.darkImage = image;
        // Matches the group's off state, so the invisible full-screen image takes no touches until
        // Darken turns both on.
        image.raycastTarget = false;
        // Works the same tween as the overlay, so a call to either moves the one fade; this one
        // leaves input alone.
        go.AddComponent<VT_Darkener>().tween = tween;
        return overlay;
    }

    private static LoadingPanel BuildLoading(Transform parent)
    {
        var go = UiKit.Node("LoadingPanel", parent);
        go.rectTransform!.Stretch();
        Fader(go, interactable: true);
        var window = Window(go.transform, new Vector2(760f, 300f));
        Label(window, "Title", "Loading", "Loading…", 48, new Vector2(680f, 70f), new Vector2(0f, 45f), TextColor, FontStyle.Bold);
        Label(window, "Message", "PleaseWait", "Please wait a moment.", 34, new Vector2(680f, 60f), new Vector2(0f, -45f), SubTextColor);
        // Added after Fader, so the tween and group the panel looks for on waking are already on
        // its object.
        return go.AddComponent<LoadingPanel>();
    }

    private static ErrorPanel BuildError(Transform parent, PlatformCanvas platform)
    {
        var go = UiKit.Node("ErrorPanel", parent);
        go.rectTransform!.Stretch();
        Fader(go, interactable: true);
        var window = Window(go.transform, new Vector2(1040f, 640f));
        Label(window, "Title", "ErrorTitle", "Something went wrong", 46, new Vector2(940f, 70f), new Vector2(0f, 225f), Orange, FontStyle.Bold);
        // No key, because the text arrives at run time through ShowError and must not be replaced
        // when the language changes.
        var message = Label(window, "Message", null, "", 36, new Vector2(920f, 240f), new Vector2(0f, 40f), TextColor);
        var ok = TextButton(window, "OkButton", "ErrorOk", "OK", new Vector2(320f, 96f), new Vector2(0f, -150f));
        // Goes through the platform rather than straight to the panel, so errorShown drops and the
        // overlay can lift.
        ok.onClick.AddListener(platform.HideError);

        var link = UiKit.Node("WebsiteLink", window, UiKit.Centre, new Vector2(0f, -255f), new Vector2(700f, 60f));
        var hit = link.AddComponent<Image>();
        // A clear image draws nothing but still gives the button a 700 by 60 area to be tapped,
        // wider than the words alone.
        hit.color = Color.clear;
        var linkButton = link.AddComponent<Button>();
        linkButton.transition = Selectable.Transition.None;
        Label(link.transform, "Label", "OpenWebsite", "Open the learning platform", 34, new Vector2(700f, 60f), Vector2.Zero, Orange);
        var opener = link.AddComponent<OpenURL>();
        platform.websiteLink = opener;
        // The address is read when tapped, so a later setting still counts.
        linkButton.onClick.AddListener(() => { opener.URL = WebsiteUrl; opener.Launch(); });

        var panel = go.AddComponent<ErrorPanel>();
        panel.errorLabel = message;
        return panel;
    }

    private static VTMessageBanner BuildBanner(Transform parent)
    {
        var go = UiKit.Node("MessageBanner", parent);
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(1240f, 190f);
        rt.anchoredPosition = new Vector2(0f, -140f);
        var bg = go.AddComponent<Image>();
        bg.color = PanelColor;
        bg.cornerRadius = 28f;
        Fader(go);
        var panel = go.AddComponent<SimplePanel>();
        // SimplePanel only runs the tween, so this component is what turns the banner's input on
        // and off, following its alpha.
        go.AddComponent<AlphaSetsInteractable>();

        // Left edge at -595 - 7 = -602, which is 18 px inside the banner's own edge at -620.
        var accent = UiKit.Node("Accent", go.transform, UiKit.Centre, new Vector2(-595f, 0f), new Vector2(14f, 150f));
        var accentImage = accent.AddComponent<Image>();
        accentImage.color = Orange;
        accentImage.cornerRadius = 7f;
        accentImage.raycastTarget = false;

        // Both labels need a key from the start so that Label gives them a localiser; ShowMessage
        // then swaps in its own keys.
        var mainLabel = Label(go.transform, "Main", "Offline", "", 42, new Vector2(1120f, 64f), new Vector2(20f, 36f), TextColor, FontStyle.Bold);
        var subLabel = Label(go.transform, "Sub", "OfflineSub", "", 32, new Vector2(1120f, 56f), new Vector2(20f, -38f), SubTextColor);
        var banner = go.AddComponent<VTMessageBanner>();
        banner.thisPanel = panel;
        banner.mainTextLabel = mainLabel;
        banner.subTextLabel = subLabel;
        banner.main = mainLabel.GetComponent<KVTLocalizedText>();
        banner.sub = subLabel.GetComponent<KVTLocalizedText>();
        banner.showTime = 4f;
        return banner;
    }

    private static (VTBadgePopup, SimplePanel) BuildBadgePopup(Transform parent, PlatformCanvas platform)
    {
        var go = UiKit.Node("BadgePopup", parent);
        go.rectTransform!.Stretch();
        Fader(go);
        var panel = go.AddComponent<SimplePanel>();
        go.AddComponent<AlphaSetsInteractable>();
        var window = Window(go.transform, new Vector2(920f, 800f));
        Label(window, "Header", "BadgeEarned", "Badge earned!", 48, new Vector2(820f, 70f), new Vector2(0f, 320f), Orange, FontStyle.Bold);

        var medal = UiKit.Node("Medallion", window, UiKit.Centre, new Vector2(0f, 120f), new Vector2(280f, 280f));
        var medalImage = medal.AddComponent<Image>();
        medalImage.color = Orange;
        // Half of 280, so the square is drawn as a full disc; the 240 px picture area sits inside
        // it with a 20 px rim.
        medalImage.cornerRadius = 140f;
        medalImage.raycastTarget = false;
        var pic = UiKit.Node("BadgeImage", medal.transform, UiKit.Centre, Vector2.Zero, new Vector2(240f, 240f));
        var badgeImage = pic.AddComponent<Image>();
        badgeImage.preserveAspect = true;
        badgeImage.raycastTarget = false;
        // An Image without a sprite draws as a flat block, like the panels here, so it stays off
        // until ShowPicture has a picture for it.
        badgeImage.enabled = false;

        // Title and description take no key: ShowBadge picks the English or Spanish text from the
        // badge itself.
        var title = Label(window, "Title", null, "", 42, new Vector2(820f, 64f), new Vector2(0f, -60f), TextColor, FontStyle.Bold);
        var desc = Label(window, "Description", null, "", 34, new Vector2(820f, 150f), new Vector2(0f, -170f), SubTextColor);
        var cont = TextButton(window, "ContinueButton", "Continue", "Continue", new Vector2(360f, 100f), new Vector2(0f, -320f));
        // Confirms the badge before hiding the popup, except one shown offline, which is only
        // hidden and stays queued.
        cont.onClick.AddListener(platform.ContinueFromBadge);

        var popup = go.AddComponent<VTBadgePopup>();
        popup.popupPanel = panel;
        popup.badgeImage = badgeImage;
        popup.badgeTitleLabel = title;
        popup.badgeDescLabel = desc;
        // The panel goes back to the platform as well, which reads its showing flag to decide
        // whether the overlay is still needed.
        return (popup, panel);
    }

    private static VintariButton BuildSignInButton(Transform parent)
    {
        var go = UiKit.Node("SignInButton", parent);
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(330f, 96f);
        rt.anchoredPosition = new Vector2(-215f, -78f);
        var image = go.AddComponent<Image>();
        image.color = Orange;
        image.cornerRadius = 48f;
        var button = go.AddComponent<Button>();
        // Centred at 45 with width 220, the caption box starts at -65; the initials disc ends at
        // -115 + 38 = -77, leaving 12 px between them.
        Label(go.transform, "Label", "SignIn", "Sign in", 36, new Vector2(220f, 80f), new Vector2(45f, 0f), OnOrange, FontStyle.Bold);

        var initials = UiKit.Node("Initials", go.transform, UiKit.Centre, new Vector2(-115f, 0f), new Vector2(76f, 76f));
        var disc = initials.AddComponent<Image>();
        disc.color = PanelColor;
        disc.cornerRadius = 38f;
        // Disc and group both let touches through, so a tap on the initials reaches the button
        // beneath.
        disc.raycastTarget = false;
        var initialsGroup = initials.AddComponent<CanvasGroup>();
        initialsGroup.alpha = 0f;
        initialsGroup.blocksRaycasts = false;
        var initialsTween = initials.AddComponent<TweenAlpha_VT>();
        initialsTween.from = 0f;
        initialsTween.to = 1f;
        initialsTween.duration = FadeSeconds;
        initialsTween.enabled = false;
        var initialsText = Label(initials.transform, "Text", null, "", 32, new Vector2(76f, 76f), Vector2.Zero, Orange, FontStyle.Bold);

        // Hidden (scaled to nothing) until the platform calls for it.
        var animator = go.AddComponent<Animator>();
        // One key at time zero holds the scale at nothing, and as the default state it applies
        // before any clip is played.
        animator.AddState("LoginButtonHidden", new AnimationClip("LoginButtonHidden").Scale("", (0f, Vector3.Zero)));
        // Grows from nothing to 1.08 in 0.25 s, then settles to full size by 0.35 s. The state
        // name is the constant VintariButton plays, so the two cannot drift apart.
        animator.AddState(VintariButton.AppearState, new AnimationClip(VintariButton.AppearState)
            .Scale("", (0f, Vector3.Zero), (0.25f, new Vector3(1.08f)), (0.35f, Vector3.One)));
        animator.AddState(VintariButton.DisappearState, new AnimationClip(VintariButton.DisappearState)
            .Scale("", (0f, Vector3.One), (0.25f, Vector3.Zero)));
        animator.defaultState = "LoginButtonHidden";

        var vb = go.AddComponent<VintariButton>();
        vb._button = button;
        vb._buttonImage = image;
        vb._initialsText = initialsText;
        vb._initialsTween = initialsTween;
        // Must follow the assignments above: SetTouchable skips a button or image that is not yet
        // set, and both would stay live under a button nobody can see.
        vb.SetTouchable(false);
        return vb;
    }

    // ---- pieces ----

    /// <summary>A group faded from nothing by its tween; hidden and letting input through until shown.</summary>
    /// <param name="interactable">Off where something else (the overlay, an alpha follower) switches it on; panels that gate only on blocking keep it on.</param>
    private static (CanvasGroup, TweenAlpha_VT) Fader(SceneObject go, bool interactable = false)
    {
        // Alpha starts at the tween's from value, so PlayForward takes the panel up from 0 without
        // a jump and PlayReverse brings it back.
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = interactable;
        var tween = go.AddComponent<TweenAlpha_VT>();
        tween.from = 0f;
        tween.to = 1f;
        tween.duration = FadeSeconds;
        tween.method = UZEzozier_VT.Method.EaseOut;
        // Until called: a tween left running would fade the panel in on the first frame.
        tween.enabled = false;
        return (group, tween);
    }

    private static Transform Window(Transform parent, Vector2 size)
    {
        var go = UiKit.Node("Window", parent, UiKit.Centre, Vector2.Zero, size);
        var bg = go.AddComponent<Image>();
        bg.color = PanelColor;
        bg.cornerRadius = 32f;
        // Centred 18 px below the top edge.
        var accent = UiKit.Node("Accent", go.transform, UiKit.Top, new Vector2(0f, -13f), new Vector2(size.X - 96f, 10f));
        UiKit.Image(accent, Orange, 5f).raycastTarget = false;
        return go.transform;
    }

    /// <summary>A centred label; with a key (even an empty one, filled in later) it follows the language.</summary>
    private static Text Label(Transform parent, string name, string? key, string english, int fontSize, Vector2 size, Vector2 position, Color color, FontStyle style = FontStyle.Normal)
    {
        // The font may shrink to three fifths of its size, in whole numbers and not below 12: 48
        // gives 28 (144 / 5), while 18 would give 10 and is held at 12.
        var text = UiKit.Label(parent, name, english, fontSize, color, TextAnchor.MiddleCenter, UiKit.Centre, position, size, style == FontStyle.Bold);
        text.fontStyle = style;
        // Spanish runs longer than English; shrink rather than spill out of the box.
        UiKit.ShrinkToFit(text, Math.Max(12, fontSize * 3 / 5));
        // Null is for text that code fills in or that must read the same in both languages.
        if (key != null) UiKit.Localize(text, key);
        return text;
    }

    private static Button TextButton(Transform parent, string name, string key, string english, Vector2 size, Vector2 position)
    {
        var go = UiKit.Node(name, parent, UiKit.Centre, position, size);
        var image = go.AddComponent<Image>();
        image.color = Orange;
        // Half the height rounds the ends fully: a 96 px button gets a radius of 48.
        image.cornerRadius = size.Y * 0.5f;
        var button = go.AddComponent<Button>();
        Label(go.transform, "Label", key, english, 40, size, Vector2.Zero, OnOrange, FontStyle.Bold);
        return button;
    }
}
