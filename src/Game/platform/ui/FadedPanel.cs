using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>Showing and hiding of a panel faded by the alpha tween on its own object, which holds the pointer while shown.</summary>
internal static class FadedPanel
{
    // The panel keeps the fields itself so that copying its object re-points them at the copy.
    // Show may come before the first frame, so the parts are also looked up on demand.
    public static void FindParts(Component panel, ref TweenAlpha_VT? showTween, ref CanvasGroup? canvasGroup)
    {
        if (showTween == null) showTween = panel.GetComponent<TweenAlpha_VT>();
        if (canvasGroup == null) canvasGroup = panel.GetComponent<CanvasGroup>();
    }

    public static void SetShown(Component panel, ref TweenAlpha_VT? showTween, ref CanvasGroup? canvasGroup, bool shown)
    {
        FindParts(panel, ref showTween, ref canvasGroup);
        if (canvasGroup) canvasGroup!.blocksRaycasts = shown;
        if (!showTween) PanelLog.MissingTween(panel);
        else if (shown) showTween!.PlayForward();
        else showTween!.PlayReverse();
    }
}
