/*
 * Builds UI trees for tests and supplies helpers that answer or record input. A canvas comes
 * first, because the other builders hang their node under a parent's transform. They stack: a
 * button is a panel with a click component, and a panel is a placed rectangle with an image. The
 * picker and the recorder cover the world side, so a test can check which object the pointer
 * reached and in what order its callbacks ran.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.Engine.Tests.UI;

/// <summary>Builds small UI trees: rectangles placed from their parent's bottom-left corner, in canvas units.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = SceneObject.CreateUI(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static RectTransform Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = SceneObject.CreateUI(name, parent.transform).rectTransform!;
        // With both anchors on one point, sizeDelta is the size itself; stretched anchors would
        // add it to the parent's size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Panel(string name, Component parent, float x, float y, float w, float h)
        => Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    public static Button Button(string name, Component parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var img = Panel(name, parent, x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>A vertical scroll view: viewport (masked) of 400x300 at (100, 100) over content of 400x1000 shown from its top.</summary>
    public static (ScrollRect view, RectTransform content) ScrollView(Component parent, ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped)
    {
        var view = Panel("Scroll", parent, 100, 100, 400, 300);
        var sr = view.gameObject.AddComponent<ScrollRect>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = SceneObject.CreateUI("Content", view.transform).rectTransform!;
        // Anchored along the viewport's top edge, so a sizeDelta of 0 keeps its 400 width. With
        // the pivot on top, Y 0 shows the start and Y 700 (1000 - 300) the end.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.Zero;
        sr.content = content;
        sr.horizontal = false;
        sr.movementType = movement;
        // Without inertia a drag leaves the content where the pointer let go, so tests can expect
        // exact positions.
        sr.inertia = false;
        return (sr, content);
    }
}

/// <summary>Stands in for the 3D world: a fixed screen area maps to one object.</summary>
internal sealed class FakePicker : IWorldPicker
{
    public SceneObject? target;
    public Rect area;
    public SceneObject? Pick(Vector2 screenPoint) => area.Contains(screenPoint) ? target : null;
}

/// <summary>
/// Mouse messages and the pointer click go into one list, which keeps their relative order.
/// </summary>
public sealed class MouseRecorder : Behaviour, IPointerClickHandler
{
    public readonly List<string> calls = new();
    protected override void OnMouseDown() => calls.Add("down");
    protected override void OnMouseDrag() => calls.Add("drag");
    protected override void OnMouseUp() => calls.Add("up");
    protected override void OnMouseUpAsButton() => calls.Add("upAsButton");
    public void OnPointerClick(PointerEventData eventData) => calls.Add("click");
}
