using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>
/// The platform layer's own canvas, drawn above the game: a dark overlay, the loading and error
/// panels, the message banner, the badge popup and the sign-in button, all hidden until called.
/// The methods here are what the platform flows call; they keep the overlay behind whichever
/// modal panel is up.
/// </summary>
public partial class PlatformCanvas : Behaviour
{
    public const int SortingOrder = 1000;

    /// <summary>Opened by the error panel's link; set from the app's settings at start-up.</summary>
    public static string WebsiteUrl = DefaultWebsiteUrl;
    public const string DefaultWebsiteUrl = "https://learn.kelvaro.example";

    public OverlayFadeController? overlay;
    public LoadingPanel? loadingPanel;
    public ErrorPanel? errorPanel;
    public VTMessageBanner? messageBanner;
    public VTBadgePopup? badgePopup;
    public SimplePanel? badgePanel;
    public VintariButton? signInButton;
    public OpenURL? websiteLink;

    private bool loadingShown, errorShown, darkened;

    public bool isDarkened => darkened;

    public void ShowLoading() { loadingShown = true; loadingPanel?.Show(); FollowModals(); }

    public void HideLoading() { loadingShown = false; loadingPanel?.Hide(); FollowModals(); }

    public void ShowError(string message) { errorShown = true; errorPanel?.Show(message); FollowModals(); }

    public void HideError() { errorShown = false; errorPanel?.Hide(); FollowModals(); }

    public void ShowBadge(Badge badge, bool offline) { badgePopup?.ShowBadge(badge, offline); FollowModals(); }

    public void HideBadge() { badgePopup?.Hide(); FollowModals(); }

    public void ShowMessage(string mainTextKey, string subTextKey, bool autoHide, bool useKeyForSub)
        => messageBanner?.ShowMessage(mainTextKey, subTextKey, autoHide, useKeyForSub);

    /// <summary>The next badge waiting in the queue, if any; false when there is none to show.</summary>
    public bool ShowNextQueuedBadge(bool offline)
    {
        if (!BadgeController.CheckForQueuedBadges()) return false;
        var badge = BadgeController.GetLatestBadge();
        if (badge == null) return false;
        ShowBadge(badge, offline);
        return true;
    }

    // Overlapping modals (loading then an error) share one overlay: it lifts with the last.
    private void FollowModals()
    {
        bool want = loadingShown || errorShown || (badgePanel && badgePanel!.showing);
        if (want == darkened || !overlay) return;
        darkened = want;
        if (want) overlay!.Darken();
        else overlay!.Undarken();
    }

    private void ContinueFromBadge()
    {
        badgePopup?.ContinueButton_OnTap();
        HideBadge();
    }
}
