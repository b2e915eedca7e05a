/*
 * Puts a message on a label and leaves fading and pointer blocking to FadedPanel, which looks up
 * missing parts on demand, so Show also works before Start.
 */
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>Shows a platform error message; it holds the pointer while shown.</summary>
public class ErrorPanel : Behaviour
{
    private TweenAlpha_VT? showTween;
    private CanvasGroup? canvasGroup;
    public Text? errorLabel;

    protected override void Start() => FadedPanel.FindParts(this, ref showTween, ref canvasGroup);

    public void Show(string errorMessage)
    {
        // Without a label only the text is lost; the panel still appears.
        if (errorLabel) errorLabel!.text = errorMessage ?? "";
        else Log.Warning($"Error panel '{transform.Path}' has no label; message not shown: {errorMessage}");
        FadedPanel.SetShown(this, ref showTween, ref canvasGroup, true);
    }

    public void Hide() => FadedPanel.SetShown(this, ref showTween, ref canvasGroup, false);
}
