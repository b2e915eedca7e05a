using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>A panel shown and hidden by the tween on its own object; its visible state is that tween's factor.</summary>
public class SimplePanel : Behaviour
{
    private UZEzozier_VT? showTween;
    public bool showing;

    protected override void Start() => SetTween();

    public void SetTween()
    {
        if (showTween == null) showTween = GetComponent<UZEzozier_VT>();
    }

    public void Show()
    {
        SetTween();
        showing = true;
        if (Tween()) showTween!.PlayForward();
    }

    public void Hide()
    {
        SetTween();
        showing = false;
        if (Tween()) showTween!.PlayReverse();
    }

    public void Toggle()
    {
        SetTween();
        showing = !showing;
        if (Tween()) showTween!.Toggle();
    }

    private bool Tween()
    {
        if (showTween) return true;
        Log.Warning($"Panel '{transform.Path}' has no show tween; nothing moves");
        return false;
    }
}
