using System.Numerics;
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>
/// Shows one awarded badge. Continuing confirms it to the badge queue unless it was shown
/// offline: then it stays queued to be shown again once the platform has it.
/// </summary>
public class VTBadgePopup : Behaviour
{
    public VintariUIManager? VTManager;
    public SimplePanel? popupPanel;
    public Image? badgeImage;
    public Text? badgeTitleLabel;
    public Text? badgeDescLabel;
    private Badge? currentBadge;
    private bool lastBadgeWasOfflineMode;

    public Badge? shownBadge => currentBadge;

    public void ShowBadge(Badge newBadge, bool offline)
    {
        currentBadge = newBadge;
        if (newBadge == null)
        {
            Log.Warning("Badge popup asked to show no badge; nothing shown");
            return;
        }
        ShowPicture(newBadge);
        bool spanish = KVTLocalizationManager.instance && KVTLocalizationManager.instance!.GameLanguage == Language.SPANISH;
        if (badgeTitleLabel) badgeTitleLabel!.text = spanish ? newBadge.title_sp : newBadge.title;
        if (badgeDescLabel) badgeDescLabel!.text = spanish ? newBadge.desc_sp : newBadge.desc;
        lastBadgeWasOfflineMode = offline;
        if (popupPanel) popupPanel!.Show();
        else Log.Warning($"Badge popup '{transform.Path}' has no panel; {newBadge} not shown");
    }

    private void ShowPicture(Badge badge)
    {
        if (!badgeImage) return;
        var image = badgeImage!;
        var picture = badge.image;
        if (picture == null)
        {
            // No picture could be had: the plain medallion behind stands in.
            image.sprite = null;
            image.enabled = false;
            return;
        }
        var whole = new Rect(0f, 0f, picture.width, picture.height);
        var rect = image.sprite?.rect ?? whole;
        // A frame larger than this picture would read outside it.
        if (rect.xMax > picture.width || rect.yMax > picture.height) rect = whole;
        image.sprite = Sprite.Create(picture, rect, new Vector2(0.5f, 0.5f));
        image.enabled = true;
    }

    public void ContinueButton_OnTap()
    {
        if (lastBadgeWasOfflineMode) return;
        BadgeController.ConfirmedViewedBadge(currentBadge);
        currentBadge = null;
    }

    public void Hide()
    {
        if (popupPanel) popupPanel!.Hide();
    }
}
