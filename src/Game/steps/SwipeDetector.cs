/*
 * Passes a pointer release to the running job's advanceStep without measuring any travel, so a
 * plain tap counts as a swipe.
 */
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The swipe prompt: every release of the pointer on it moves the field job on, whatever the direction.</summary>
public sealed class SwipeDetector : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    protected override void OnEnable()
    {
        // With no transition, a Button on the same object shows no hover or press tint.
        if (GetComponent<Button>() is { } b) b.transition = Selectable.Transition.None;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var log = GameEngine.Require().Log;
        log.Info("swiped");
        var logic = GameLogic.myInstance;
        // Without a running job the release is logged, then dropped.
        if (logic == null) { log.Warning("SwipeDetector: no field job is running; the swipe does nothing"); return; }
        logic.advanceStep();
    }

    /// <summary>
    /// The class's interfaces require these empty handlers; acting here too would advance the job
    /// twice per tap.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
    public void OnPointerClick(PointerEventData eventData) { }
}
