using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>A wait screen faded in and out by the alpha tween on its own object; it holds the pointer while shown.</summary>
public class LoadingPanel : Behaviour
{
    private TweenAlpha_VT? showTween;
    private CanvasGroup? canvasGroup;

    protected override void Awake() => FadedPanel.FindParts(this, ref showTween, ref canvasGroup);

    public void Show() => FadedPanel.SetShown(this, ref showTween, ref canvasGroup, true);

    public void Hide() => FadedPanel.SetShown(this, ref showTween, ref canvasGroup, false);
}

internal static class PanelLog
{
    public static void MissingTween(Component c)
        => c.Log.Warning($"{c.GetType().Name} on '{c.transform.Path}' has no tween; it does not move");
}
