/*
 * Turns a pointer position along a track into a number within a range and shows it through
 * anchors. A press or drag goes through MayDrag to UpdateDrag, which sets normalizedValue, then
 * value, then Set. Set is where the number is clamped, stored, drawn and, if asked, announced.
 * Changes to the range or rounding pass through Set silently.
 */
using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the slider's rectangle (the handle's or fill's container). The fill and handle
/// rectangles follow the value through their anchors.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float min, max = 1f, current;
    private bool whole;
    private Direction dir;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public GameEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Set returns early when the number stays the same, yet its place in the range may have moved,
    /// hence the separate redraw. With a value of 5, raising the maximum from 10 to 20 moves the
    /// handle from 0.5 to 0.25.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, false); UpdateVisuals(); } }
    public float maxValue { get => max; set { max = value; Set(current, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, false); UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range reads as 0, as there is no span to divide by.
        get => MathUtil.Approximately(min, max) ? 0f : MathUtil.InverseLerp(min, max, value);
        // The lerp is unclamped because Set clamps afterwards. Over 0 to 10 in whole numbers, 0.26
        // becomes 2.6 and is stored as 3.
        set => this.value = MathUtil.LerpUnclamped(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // The ends are ordered first, so a minimum above the maximum still gives a valid clamp.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = MathUtil.Clamp(v, lo, hi);
        return whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        // NaN equals nothing, itself included, so the equality test below could never stop it from
        // being stored and announced again.
        if (float.IsNaN(input)) return;
        float v = Clamp(input);
        // Compared after clamping, so dragging on beyond an end raises no further events.
        if (current == v) return;
        current = v;
        UpdateVisuals();
        // Invoked last, so a listener that reads the slider finds the new value and anchors in
        // place.
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => dir is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => dir is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect)
        {
            // Anchors are edited as copies and assigned back, with the cross axis untouched. At n
            // = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            var aMin = fillRect!.anchorMin; var aMax = fillRect.anchorMax;
            if (Reversed) { Set(ref aMin, axis, 1f - n); Set(ref aMax, axis, 1f); }
            else { Set(ref aMin, axis, 0f); Set(ref aMax, axis, n); }
            fillRect.anchorMin = aMin; fillRect.anchorMax = aMax;
        }
        if (handleRect)
        {
            var aMin = handleRect!.anchorMin; var aMax = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point on the axis, so the handle moves without stretching.
            Set(ref aMin, axis, at); Set(ref aMax, axis, at);
            handleRect.anchorMin = aMin; handleRect.anchorMax = aMax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle the value is read along: the handle's area, else the fill's, else the slider's own.</summary>
    private RectTransform? Track => (handleRect ? handleRect!.parent as RectTransform : null) ?? (fillRect ? fillRect!.parent as RectTransform : null) ?? transform as RectTransform;

    private void UpdateDrag(PointerEventData data)
    {
        var track = Track;
        if (track == null || CanvasGeometry.OfObject(track) is not { } geo) return;
        var local = geo.ScreenToLocal(track, data.position);
        var r = track.rect;
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // Measured from the track's lower edge, as local coordinates need not start there: X 30
        // with xMin -50 and width 200 gives 0.4, or 0.6 when reversed.
        float t = MathUtil.Clamp01(((Axis == 0 ? local.X : local.Y) - (Axis == 0 ? r.xMin : r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private bool MayDrag(PointerEventData data) => IsActive() && IsInteractable() && data.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Stops before the base call, so a refused press neither selects the slider nor marks it
        // as held.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each drag event, so a slider disabled during a drag stops following.
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    // A slider follows the finger from the first pixel.
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
