/*
 * Moves a button's label down while the pointer is pressed and puts it back on release. OnEnable
 * finds the label and stores its resting position, which both handlers rely on; without a
 * RectTransform as first child they do nothing.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>A pressed look for a button: its label (the first child) drops while the pointer is held on it.</summary>
public sealed class ClickDetector : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private RectTransform? buttonText;
    private Vector2 origTextLoc;
    public float textDistance = 10f;

    protected override void OnEnable()
    {
        if (transform.childCount == 0 || transform.GetChild(0) is not RectTransform label)
        {
            GameEngine.Require().Log.Warning($"ClickDetector on '{transform.Path}': the button has no label as its first child; no pressed look");
            buttonText = null;
            return;
        }
        buttonText = label;
        // Replaces whatever distance was set before, including one assigned from outside.
        if (label.name.Contains("SmallGraphic")) textDistance = 6.5f;
        origTextLoc = label.anchoredPosition;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Measured from the stored position, so repeated presses do not add up: a label resting at
        // Y 20 goes to 10 with the default distance.
        if (buttonText != null) buttonText.anchoredPosition = new Vector2(origTextLoc.X, origTextLoc.Y - textDistance);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (buttonText != null) buttonText.anchoredPosition = origTextLoc;
    }

    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
    public void OnPointerClick(PointerEventData eventData) { }
}
