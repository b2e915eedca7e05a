/*
 * Turns left-button pointer clicks into a press event or a flipped on/off state, ignoring them
 * while the control is inactive or not interactable. Each change of the toggle's state goes
 * through Set, which updates the graphic before it raises the event, so listeners find both
 * already changed.
 */
namespace Voltwarden.Engine;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;
    public Graphic? graphic;
    public GameEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An equal value raises no event, but the graphic is still refreshed because it may have
        // been assigned since the last change.
        if (on == value) { ShowGraphic(); return; }
        on = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic) graphic!.crossFadeAlpha = on ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Assigning graphic does not touch its alpha, so enabling brings it in line with the
        // state.
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
