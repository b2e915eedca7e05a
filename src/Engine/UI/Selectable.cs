/*
 * Drives the look of a control from pointer, selection and interactability state. Event handlers
 * only record flags, then call ApplyTransition, which asks currentSelectionState for the single
 * state that wins and writes a tint or an override sprite to targetGraphic. The same method runs
 * on enable and in LateUpdate, so it must stay cheap and give the same result when repeated.
 * Disabling the control clears the flags and the look it had put on the graphic.
 */
namespace Voltwarden.Engine;

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on each read, so changing a returned block does not alter the defaults.
    /// The multiplier has to be set to 1 here: a plain default struct would leave it at 0 and scale
    /// the tint by nothing.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.Rgb(255, 255, 255),
        highlightedColor = Color.Rgb(245, 245, 245),
        pressedColor = Color.Rgb(200, 200, 200),
        selectedColor = Color.Rgb(245, 245, 245),
        disabledColor = Color.Rgb(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public struct SpriteState
{
    /// <summary>
    /// A sprite left null is passed on as a null override, the same value the Normal state gives.
    /// </summary>
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// A control the pointer can press and select. Its look follows its state: disabled when it
/// (or a canvas group above) is not interactable, else pressed, selected, highlighted (hovered)
/// or normal, in that order of precedence.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableSelf = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        // Reads back only the control's own flag; IsInteractable also takes the canvas groups into
        // account, so the two can differ.
        get => interactableSelf;
        set { interactableSelf = value; ApplyTransition(); }
    }

    public Image? image
    {
        // Null when the target is some other kind of Graphic, not only when there is no target.
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable() => interactableSelf && CanvasGroup.EffectAt(transform).interactable;

    public bool IsActive() => isActiveAndEnabled;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // A press counts only while the pointer is inside. Dragging off a held control shows
            // Selected or Normal, and coming back shows Pressed again, because isPointerDown lasts
            // until the button is released.
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        // Fills in a graphic from the same object only when none was assigned, so an explicit
        // choice is kept.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTransition();

    protected internal override void OnDisable()
    {
        // Flags are dropped so that a control enabled again does not come back looking pressed,
        // hovered or selected from before.
        isPointerDown = isPointerInside = hasSelection = false;
        if (targetGraphic) { targetGraphic!.transitionTint = Color.white; if (targetGraphic is Image img) img.overrideSprite = null; }
    }

    // Canvas groups change without telling their selectables, so the look is refreshed every frame.
    protected internal override void LateUpdate() => ApplyTransition();

    protected void ApplyTransition()
    {
        if (!targetGraphic) return;
        var state = currentSelectionState;
        var g = targetGraphic!;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                g.transitionTint = c * colors.colorMultiplier;
                break;
            case Transition.SpriteSwap:
                // Resets any tint left from ColorTint, so the swapped sprite shows in its own
                // colours; a target that is not an Image gets only this reset.
                g.transitionTint = Color.white;
                if (g is Image img)
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Selected => spriteState.selectedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                break;
            // None and Animation both end here and leave the graphic untinted.
            default:
                g.transitionTint = Color.white;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        // Recorded even when the control is not interactable: should it become so during the hold,
        // it shows Pressed while the pointer is inside.
        isPointerDown = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        ApplyTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; ApplyTransition(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; ApplyTransition(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyTransition(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyTransition(); }

    public virtual void Select()
    {
        // A call made while the event system is already changing its selection is dropped, not
        // queued.
        if (EventSystem.current is { } es && !es.alreadySelecting) es.SetSelectedGameObject(gameObject);
    }
}
