using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Glides a scroll view at a steady velocity; rests at the top for <see cref="delayToRestart"/>
/// seconds after creation, a reset or the last drag.
/// </summary>
public sealed class AutoScroll : Behaviour, IDragHandler
{
    public Vector2 targetVelocity = new(0f, 1f);
    public float delayToRestart = 2f;
    private ScrollRect? sr;
    private bool paused;
    private float pausedTime;

    protected override void Awake()
    {
        sr = GetComponent<ScrollRect>();
        paused = false;
        ResetScroll();
    }

    public void ResetScroll()
    {
        if (sr != null) sr.verticalNormalizedPosition = 1f;
        paused = true;
        pausedTime = 0f;
    }

    public void PauseOnDrag()
    {
        paused = true;
        pausedTime = 0f;
    }

    public void OnDrag(PointerEventData eventData) => PauseOnDrag();

    protected override void Update()
    {
        if (paused)
        {
            pausedTime += Time.deltaTime;
            if (pausedTime >= delayToRestart) paused = false;
            return;
        }
        if (sr != null && (sr.velocity - targetVelocity).LengthSquared() >= 1e-10f) sr.velocity = targetVelocity;
    }
}
