using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>A full-screen dark layer put behind a modal panel so nothing underneath can be touched.</summary>
public class OverlayFadeController : Behaviour
{
    public TweenAlpha_VT? fadeTween;
    public CanvasGroup? canvasGroup;
    public Image? darkImage;

    public void Darken()
    {
        if (fadeTween) fadeTween!.PlayForward();
        else PanelLog.MissingTween(this);
        Catch(true);
    }

    public void Undarken()
    {
        if (fadeTween) fadeTween!.PlayReverse();
        else PanelLog.MissingTween(this);
        Catch(false);
    }

    private void Catch(bool on)
    {
        if (canvasGroup)
        {
            canvasGroup!.blocksRaycasts = on;
            canvasGroup.interactable = on;
        }
        if (darkImage) darkImage!.raycastTarget = on;
    }
}

/// <summary>A darkening layer that only fades; whether it catches input is left to its canvas group.</summary>
public class VT_Darkener : Behaviour
{
    public TweenAlpha_VT? tween;

    public void Darken()
    {
        if (tween) tween!.PlayForward();
        else PanelLog.MissingTween(this);
    }

    public void UnDarken()
    {
        if (tween) tween!.PlayReverse();
        else PanelLog.MissingTween(this);
    }
}

/// <summary>
/// Ties a faded group's input to its alpha, so a panel takes touches exactly while any of it
/// can be seen: one fading out keeps blocking until it is fully gone.
/// </summary>
public class AlphaSetsInteractable : Behaviour
{
    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>();
        Apply();
    }

    // After the frame's tweens, so input follows the alpha the player sees this frame.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!canvasGroup) return;
        bool visible = canvasGroup!.alpha > 0f;
        canvasGroup.blocksRaycasts = visible;
        canvasGroup.interactable = visible;
    }
}
