/*
 * Shows, hides and labels the sign-in button. PlayState runs the clips that PlatformCanvas puts on
 * this object's animator, while the visible flag keeps a repeated call from replaying one.
 */
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>The platform sign-in button; shows the signed-in player's initials.</summary>
public class VintariButton : Behaviour
{
    public const string AppearState = "LoginButtonAppear";
    public const string DisappearState = "LoginButtonDisappear";

    public Button? _button;
    public Image? _buttonImage;
    public Text? _initialsText;
    public TweenAlpha_VT? _initialsTween;
    private bool visible;

    public bool isVisible => visible;

    /// <summary>
    /// Both are switched: without the raycast target, touches pass through the image instead of
    /// stopping at a disabled button.
    /// </summary>
    public void SetTouchable(bool touchable)
    {
        if (_button) _button!.interactable = touchable;
        if (_buttonImage) _buttonImage!.raycastTarget = touchable;
    }

    public void SetInitialsText(string initials)
    {
        if (_initialsText) _initialsText!.text = initials ?? "";
    }

    public void ShowInitials()
    {
        if (_initialsTween) _initialsTween!.PlayForward();
    }

    public void HideInitials()
    {
        if (_initialsTween) _initialsTween!.PlayReverse();
    }

    public void PlayAppearAnimation()
    {
        if (!visible) PlayState(AppearState);
        visible = true;
        SetTouchable(true);
    }

    public void PlayDisappearAnimation()
    {
        // The clip starts from full scale, so playing it on a hidden button would flash it up;
        // touch is turned off either way.
        if (visible)
        {
            PlayState(DisappearState);
            HideInitials();
        }
        visible = false;
        SetTouchable(false);
    }

    private void PlayState(string state)
    {
        var animator = GetComponent<Animator>();
        if (animator) animator!.Play(state);
        else Log.Warning($"Sign-in button '{transform.Path}' has no animator for '{state}'");
    }
}
