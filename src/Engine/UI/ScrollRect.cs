/*
 * Moves a content rectangle behind a view in answer to drags, wheel steps, set normalised
 * positions and its own velocity. The pointer handlers and LateUpdate first call UpdateBounds,
 * which measures the content in the view's local space, and then CalculateOffset, which tells how
 * far a planned move would leave a gap at an edge. Drag and wheel handlers write the content's
 * position at once. LateUpdate then adds spring and glide, samples the drag velocity, and raises
 * onValueChanged by comparing the position with the one it last saw.
 */
using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// A view onto a larger <see cref="content"/> rectangle, moved by dragging, the mouse wheel or
/// <see cref="velocity"/> (canvas units per second, decaying by <see cref="decelerationRate"/>
/// per second when <see cref="inertia"/> is on). Normalised position 0 is the left / bottom
/// edge of the content in view, 1 the right / top.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no edge holds. Elastic lets content pass
    /// an edge with growing resistance and LateUpdate springs it back. Clamped adds the offset in
    /// full, so drag, wheel and glide stop at the edge.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds handed to SmoothDamp for the spring back; smaller returns faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second: 1000 units per second becomes 135 after one
    /// second and about 367 after half a second.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public Vector2 velocity;
    public GameEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>
    /// The first is in the view's local space, the other two are anchored positions of the content;
    /// prevPosition is the one LateUpdate last handled.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    private bool dragging;
    /// <summary>
    /// These bounds share the view's local space and are only as fresh as the last UpdateBounds
    /// call, so call it before reading them.
    /// </summary>
    private Rect viewBounds;
    private Vector2 contentMin, contentMax;

    public RectTransform? viewRect => viewport ? viewport : transform as RectTransform;

    /// <summary>
    /// With no viewport set, viewRect casts this object's own transform; if that is not a
    /// RectTransform it yields null and UpdateBounds gives up.
    /// </summary>
    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Starting from the present position keeps a move made while disabled from raising a change
    /// event or counting as drag speed.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (content) prevPosition = content!.anchoredPosition;
    }

    /// <summary>
    /// Clears the drag here, since OnDrag and LateUpdate would otherwise take up the old one after
    /// the object is enabled again.
    /// </summary>
    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ------------------------------------------------------------------ bounds

    private bool UpdateBounds()
    {
        var view = viewRect;
        if (!content || view == null) return false;
        viewBounds = view.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            // All four corners are converted and boxed, so a scaled or rotated content still gives
            // an axis-aligned extent in view space.
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view behaves as if it filled the view around its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        // With a view of 0 to 100 and content of 0 to 40 at pivot 0, the excess is 60 and the
        // centre goes from 20 to 50, giving 0 to 100. The padded size is never below the view's,
        // so at most one side of an axis can show a gap.
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentMin = centre - size * 0.5f;
        contentMax = centre + size * 0.5f;
        return true;
    }

    /// <summary>How far the content must move to sit inside the view, were it moved by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentMin; var max = contentMax;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            // View 0 to 100, content 0 to 300, delta +20: the left edge would stand at 20, so the
            // offset is -20.
            if (min.X > viewBounds.xMin) offset.X = viewBounds.xMin - min.X;
            else if (max.X < viewBounds.xMax) offset.X = viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < viewBounds.yMax) offset.Y = viewBounds.yMax - max.Y;
            else if (min.Y > viewBounds.yMin) offset.Y = viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller shift that nears viewSize but never reaches it: a
    /// pull of 100 in a view of 100 gives about 35.5. The sign follows the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// A locked axis keeps its present value whatever the caller asks. Bounds are measured again
    /// after a move, so later offsets start from the new place.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (!content) return;
        var now = content!.anchoredPosition;
        if (!horizontal) position.X = now.X;
        if (!vertical) position.Y = now.Y;
        if (position != now) { content.anchoredPosition = position; UpdateBounds(); }
    }

    // ------------------------------------------------------------------ normalised position

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
        float vMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin, vSize = axis == 0 ? viewBounds.width : viewBounds.height;
        float cSize = cMax - cMin;
        // Content that fits has no hidden length to divide by, so the answer is just one end or
        // the other.
        if (cSize <= vSize + 1e-4f) return vMin > cMin ? 1f : 0f;
        // Content from -50 to 250 in a view of 0 to 100 gives 50 / 200 = 0.25. The result is not
        // clamped, so stretched content reads below 0 or above 1.
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: 0.25 with 200 units hidden puts the content's lower edge at -50.
    /// The value is not clamped and the horizontal and vertical switches are not consulted. A real
    /// move stops the glide on that axis; the change event follows in LateUpdate.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (!UpdateBounds() || float.IsNaN(value)) return;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cSize = axis == 0 ? contentMax.X - contentMin.X : contentMax.Y - contentMin.Y;
        float vMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin, vSize = axis == 0 ? viewBounds.width : viewBounds.height;
        float hidden = cSize - vSize;
        float targetMin = vMin - value * hidden;
        var p = content!.anchoredPosition;
        if (axis == 0) p.X += targetMin - cMin; else p.Y += targetMin - cMin;
        if (MathF.Abs((axis == 0 ? p.X - content.anchoredPosition.X : p.Y - content.anchoredPosition.Y)) > 0.01f)
        {
            content.anchoredPosition = p;
            if (axis == 0) velocity.X = 0f; else velocity.Y = 0f;
            UpdateBounds();
        }
    }

    // ------------------------------------------------------------------ pointer

    private bool warnedNoContent;

    /// <summary>
    /// Shared gate of the drag and wheel handlers; callers rely on it before using content with the
    /// null check suppressed. The missing-content warning is logged once per component.
    /// </summary>
    private bool Usable(PointerEventData d)
    {
        if (!content && !warnedNoContent)
        {
            warnedNoContent = true;
            gameObject.engine.Log.Warning($"Scroll view '{transform.Path}' has no content to move");
        }
        return d.button == PointerEventData.InputButton.Left && isActiveAndEnabled && content;
    }

    /// <summary>
    /// A press stops a running glide even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!Usable(eventData) || viewRect is not { } view || CanvasGeometry.OfObject(view) is not { } geo) return;
        UpdateBounds();
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        pointerStartLocal = geo.ScreenToLocal(view, eventData.pressPosition);
        contentStartPosition = content!.anchoredPosition;
        dragging = true;
    }

    /// <summary>
    /// The position is worked out from the drag's start each time, not added up, so edge
    /// corrections do not build up between events.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !Usable(eventData) || viewRect is not { } view || CanvasGeometry.OfObject(view) is not { } geo) return;
        UpdateBounds();
        var local = geo.ScreenToLocal(view, eventData.position);
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the
        // difference from there, not from the drag's start.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The position already sits at the edge here; subtracting the softened offset lets it
            // out again by part of the pull.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Does not ask Usable, so the drag ends even when the content has gone meanwhile. Velocity
    /// stays, and LateUpdate turns it into the glide.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!Usable(data) || !UpdateBounds()) return;
        // Wheel up shows what lies above: the content moves down.
        var delta = new Vector2(data.scrollDelta.X, -data.scrollDelta.Y);
        // With one axis open, the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0f; }
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may be wheeled past its edge; the spring in LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ------------------------------------------------------------------ motion

    protected internal override void LateUpdate()
    {
        if (!content || !UpdateBounds()) return;
        // Unscaled time keeps the motion independent of the game's time scale.
        float dt = gameObject.engine.Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content!.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                // A spring that has all but settled snaps home, or its last hair of offset would keep eating the velocity.
                if (MathF.Abs(off) < 0.01f) { p += off; off = 0f; }
                // While an elastic axis is out of bounds the spring alone moves it, and it takes
                // over the glide's velocity as its starting speed.
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The glide may have run past the edge within this step, so the offset is taken
                // again for the new position.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            var fresh = (content!.anchoredPosition - prevPosition) / dt;
            // Blends towards the measured speed, about 16% at a step of 0.016 s. Holding the
            // pointer still before release therefore drains the velocity and the content does not
            // fly off.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        if (content!.anchoredPosition != prevPosition)
        {
            // Stored before the event, so a handler that moves the content is noticed on the next
            // LateUpdate. Comparing positions also catches moves made by other code.
            prevPosition = content.anchoredPosition;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// Critically damped spring step; dt must be above zero, which LateUpdate checks. From 10 units
    /// away at rest, with smoothTime 0.1 and dt 0.01, omega is 20, exp about 0.819 and the new
    /// distance about 9.83.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Both comparisons agree only when the step reached or crossed the target; it then lands
        // exactly there with speed zero instead of swinging past.
        if (target - current > 0f == result > target) { result = target; speed = (result - target) / dt; }
        return result;
    }
}
