using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Routes pointers to the UI and, where no UI element is hit, to the 3D world. Runs in the
/// input phase of each frame, so behaviours see this frame's clicks in their Update.
///
/// Per pointer (each touch, the mouse standing in as touch 0):
/// press → pointer-down on the first handler up the hit object's chain (that becomes the
/// pressed object), selection moves to the pressed selectable or is cleared; movement past
/// <see cref="pixelDragThreshold"/> begins a drag on the first drag handler up the chain, which
/// cancels the press of another object; release → pointer-up on the pressed object, click
/// when the click handler under the pointer is that same object. World hits also get
/// OnMouseDown / OnMouseDrag / OnMouseUpAsButton / OnMouseUp.
/// </summary>
public sealed class PointerRouter : IEngineSystem
{
    // The engine core knows nothing of the UI; loading this assembly is what installs routing.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => GameEngine.AddInstaller(e => e.AddSystem(new PointerRouter(e), FramePhase.Input));
#pragma warning restore CA2255

    private sealed class Pointer
    {
        public readonly PointerEventData data;
        public bool down;
        public bool touched;
        public SceneObject? worldPressed;
        public Pointer(EventSystem es, int id) { data = new PointerEventData(es) { pointerId = id }; }
    }

    private readonly GameEngine engine;
    private readonly Dictionary<int, Pointer> pointers = new();
    private readonly List<SceneObject> chain = new();
    // Hits of one routing pass read one tree, so a panel a click handler opens only takes hits from the next frame;
    // the tree is kept from frame to frame while nothing it is worked out from changes.
    private readonly UiTree.Buffer frameTree = new() { graphicRects = false };
    private bool frameTreeBuilt;
    private readonly List<Pointer> snapshot = new();
    private bool pickerFailureLogged;

    internal readonly EventSystem eventSystem;
    internal SceneObject? selected;
    internal bool selecting;
    internal int pixelDragThreshold = 10;

    /// <summary>Presses this close together in time on the same object count up <see cref="PointerEventData.clickCount"/>.</summary>
    public float doubleClickTime = 0.3f;

    public PointerRouter(GameEngine engine)
    {
        this.engine = engine;
        eventSystem = new EventSystem { detachedRouter = this };
    }

    public void Run(GameEngine e, FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        frameTreeBuilt = false;
        var input = engine.Input;
        // A press or a selection in a scene since left would otherwise keep that scene's objects alive.
        if (selected is { IsAlive: false }) selected = null;
        foreach (var p in pointers.Values) { p.touched = false; if (p.data.lastPress is { IsAlive: false }) (p.data.lastPress, p.data.pointerPressRaycast) = (null, default); }

        int n = input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = input.GetTouch(i);
            var p = Get(t.fingerId);
            p.touched = true;
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began && p.down) Process(p, p.data.position, false, true); // its end was never seen
            Process(p, t.position, began, ended);
        }
        // A pointer that vanished while down (a press and release inside one frame, a lost touch) is released where it was.
        snapshot.Clear();
        snapshot.AddRange(pointers.Values);
        try
        {
            foreach (var p in snapshot)
                if (p.down && !p.touched) Process(p, p.data.position, false, true);
        }
        finally { snapshot.Clear(); }

        var mouse = Get(0);
        if (!mouse.touched && !mouse.down) Hover(mouse, input.mousePosition);

        if (input.mouseScrollDelta != 0f) Scroll(input.mousePosition, input.mouseScrollDelta);
        frameTreeBuilt = false;
    }

    private Pointer Get(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new Pointer(eventSystem, id);
        return p;
    }

    // ------------------------------------------------------------------ hits

    private List<UiTree.Layer> Layers
    {
        get
        {
            if (!frameTreeBuilt)
            {
                UiTree.Refresh(engine, frameTree);
                frameTreeBuilt = true;
            }
            return frameTree.layers;
        }
    }

    /// <summary>What a player would hit at a screen pixel: the top UI graphic, else the picked world object.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        if (UiTree.Hit(Layers, screen) is { } hit)
            return new RaycastResult { gameObject = hit.graphic.gameObject, screenPosition = screen, sortingOrder = hit.layer.sortingOrder, isUI = true };
        var world = PickWorld(screen);
        return new RaycastResult { gameObject = world, screenPosition = screen, sortingOrder = int.MinValue, isUI = false };
    }

    internal void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var layers = UiTree.Build(engine);
        for (int li = layers.Count - 1; li >= 0; li--)
            for (int i = layers[li].nodes.Count - 1; i >= 0; i--)
            {
                var node = layers[li].nodes[i];
                if (node.kind != UiTree.NodeKind.Graphic) continue;
                // One-node slice so the hit rules stay in one place.
                var single = new UiTree.Layer { canvas = layers[li].canvas, sortingOrder = layers[li].sortingOrder, geometry = layers[li].geometry };
                single.nodes.Add(node);
                if (UiTree.Hit(new List<UiTree.Layer> { single }, screen) != null)
                    results.Add(new RaycastResult { gameObject = node.graphic!.gameObject, screenPosition = screen, sortingOrder = single.sortingOrder, isUI = true });
            }
        if (PickWorld(screen) is { } w) results.Add(new RaycastResult { gameObject = w, screenPosition = screen, sortingOrder = int.MinValue, isUI = false });
    }

    private SceneObject? PickWorld(Vector2 screen)
    {
        var picker = engine.WorldPicker;
        if (picker == null) return null;
        try
        {
            var go = picker.Pick(screen);
            pickerFailureLogged = false;
            return go == null || !go.activeInHierarchy ? null : go;
        }
        catch (Exception ex)
        {
            // Once per run of failures: a broken picker would otherwise log every frame.
            if (!pickerFailureLogged) engine.Log.Exception(ex, "World picking failed; the pointer hits nothing in the world");
            pickerFailureLogged = true;
            return null;
        }
    }

    internal bool IsOverUI(int pointerId)
        => pointers.TryGetValue(pointerId, out var p) && p.data.pointerCurrentRaycast.isUI && p.data.pointerCurrentRaycast.gameObject != null;

    // ------------------------------------------------------------------ pointer steps

    private void Process(Pointer p, Vector2 position, bool pressed, bool released)
    {
        var d = p.data;
        d.delta = pressed ? Vector2.Zero : position - d.position;
        d.position = position;
        d.button = PointerEventData.InputButton.Left;
        d.Reset();
        var hit = Raycast(position);
        d.pointerCurrentRaycast = hit;
        EnterExit(d, hit.gameObject);
        if (pressed) Press(p, hit);
        else if (p.down) Drag(p, released);
        if (released && p.down) Release(p, hit);
        // Touches other than the mouse stop hovering when lifted.
        if (released && d.pointerId != 0) EnterExit(d, null);
    }

    private void Hover(Pointer p, Vector2 position)
    {
        var d = p.data;
        d.delta = position - d.position;
        d.position = position;
        var hit = Raycast(position);
        d.pointerCurrentRaycast = hit;
        EnterExit(d, hit.gameObject);
    }

    private void Press(Pointer p, RaycastResult hit)
    {
        var d = p.data;
        var go = hit.gameObject;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        p.down = true;

        if (ExecuteEvents.GetEventHandler<ISelectHandler>(go) != selected) Select(null, d);

        var pressed = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = engine.Time.unscaledTime;
        if (pressed != null && pressed == d.lastPress && now - d.clickTime < doubleClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = go;

        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);

        if (!hit.isUI && go != null)
        {
            p.worldPressed = go;
            SendMouse(go, b => b.OnMouseDown(), "OnMouseDown");
        }
    }

    private void Drag(Pointer p, bool releasing)
    {
        var d = p.data;
        // The release frame still moves a UI drag to where the pointer let go, but a world object only hears of the release.
        if (!releasing && p.worldPressed is { } w)
        {
            if (w) SendMouse(w, b => b.OnMouseDrag(), "OnMouseDrag");
            else p.worldPressed = null;
        }
        if (d.pointerDrag == null || !d.IsPointerMoving()) return;
        if (!d.dragging && ShouldStartDrag(d))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData d)
        => !d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    private void Release(Pointer p, RaycastResult hit)
    {
        var d = p.data;
        var go = hit.gameObject;
        p.down = false;
        ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        else if (d.pointerDrag != null && d.dragging)
            ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.dropHandler);
        d.eligibleForClick = false;
        d.lastPress = d.pointerPress;
        d.pointerPress = null;
        d.rawPointerPress = null;
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.dragging = false;
        d.pointerDrag = null;

        if (p.worldPressed is { } w)
        {
            p.worldPressed = null;
            if (w)
            {
                if (!hit.isUI && go == w) SendMouse(w, b => b.OnMouseUpAsButton(), "OnMouseUpAsButton");
                SendMouse(w, b => b.OnMouseUp(), "OnMouseUp");
            }
        }
    }

    private void Scroll(Vector2 position, float wheel)
    {
        var d = Get(0).data;
        d.scrollDelta = new Vector2(0f, wheel);
        var go = Raycast(position).gameObject;
        ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.scrollHandler);
        d.scrollDelta = Vector2.Zero;
    }

    /// <summary>Exit every hovered object not above the new one (deepest first), enter the new chain's rest.</summary>
    private void EnterExit(PointerEventData d, SceneObject? now)
    {
        // By reference: a hovered object destroyed with its scene equals null, and would be kept.
        if (ReferenceEquals(d.pointerEnter, now) && (now == null || d.hovered.Count > 0)) return;
        ExecuteEvents.Chain(now, chain);
        foreach (var old in d.hovered.ToArray())
        {
            if (chain.Contains(old)) continue;
            d.hovered.Remove(old);
            if (old) ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler);
        }
        d.hovered.RemoveAll(h => !h);
        d.pointerEnter = now;
        foreach (var go in chain.ToArray())
        {
            if (d.hovered.Contains(go)) continue;
            d.hovered.Add(go);
            ExecuteEvents.Execute(go, d, ExecuteEvents.pointerEnterHandler);
        }
    }

    private void SendMouse(SceneObject go, Action<Behaviour> call, string what)
    {
        foreach (var c in new List<Component>(go.Components))
            if (c is Behaviour b && b.isActiveAndEnabled) engine.Invoke(b, call, what);
    }

    // ------------------------------------------------------------------ selection

    internal void Select(SceneObject? go, BaseEventData? data)
    {
        if (selecting)
        {
            engine.Log.Warning($"Selecting '{go?.name}' while a selection change is running; ignored");
            return;
        }
        if (go == selected) return;
        selecting = true;
        try
        {
            var ev = data ?? new BaseEventData(eventSystem);
            var old = selected;
            selected = go;
            if (old) ExecuteEvents.Execute(old, ev, ExecuteEvents.deselectHandler);
            if (go) ExecuteEvents.Execute(go, ev, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }
}
