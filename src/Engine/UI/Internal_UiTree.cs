using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// The UI as painted: canvas layers in paint order and, per layer, its graphics and clip
/// pushes in draw order. Pointer hits read the same walk backwards, so what is drawn on top
/// is what the pointer hits first.
/// </summary>
internal static class UiTree
{
    internal sealed class Layer
    {
        public Canvas canvas = null!;
        public int sortingOrder;
        // Scene order, then the sibling index at each level from the root down: hierarchy order.
        public readonly List<int> hierarchyPath = new();
        public CanvasGeometry geometry;
        public readonly List<Node> nodes = new();
        /// <summary>False in a tree that is only hit: its graphics' rectangles are left out and worked out by the hit itself.</summary>
        public bool graphicRects = true;
        /// <summary>Whether a mask clips anything in the layer: without one, a tree only hit has nothing to resize in it.</summary>
        public bool clips;
    }

    internal enum NodeKind { Graphic, PushClip, PopClip }

    internal readonly struct Node
    {
        public readonly NodeKind kind;
        public readonly Graphic? graphic;
        /// <summary>The graphic's screen rectangle, or the clip rectangle (already intersected with outer clips).</summary>
        public readonly Rect rect;
        public readonly Rect? clip;
        /// <summary>The object whose mask opened a clip.</summary>
        public readonly SceneObject? owner;
        public Node(NodeKind kind, Graphic? graphic, Rect rect, Rect? clip, SceneObject? owner = null)
        { this.kind = kind; this.graphic = graphic; this.rect = rect; this.clip = clip; this.owner = owner; }
    }

    /// <summary>
    /// Storage a tree is rebuilt into, so a frame's walk reuses the last frame's lists. A tree
    /// read while another is built into the same buffer would change under the reader, so each
    /// reader that keeps a tree across calls owns its own buffer.
    /// </summary>
    internal sealed class Buffer
    {
        public readonly List<Layer> layers = new();
        private readonly List<Layer> spare = new();
        internal readonly List<RectTransform> above = new();
        // The engine and change count the tree was built at; null when it holds none.
        internal GameEngine? builtFor;
        /// <summary>
        /// False for a tree only hit, never drawn: most graphics take no hits (labels, icons) or
        /// are never under the pointer, so their rectangles are worked out only when a hit asks.
        /// </summary>
        internal bool graphicRects = true;
        internal int builtAt, rectsAt;
        internal readonly List<Rect> clips = new();

        internal Layer Rent()
        {
            Layer l;
            if (spare.Count > 0) { l = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else l = new Layer();
            l.nodes.Clear();
            l.clips = false;
            return l;
        }

        /// <summary>Drop the tree, keeping its storage; the nodes let go of their graphics.</summary>
        internal void Clear()
        {
            foreach (var l in layers) { l.nodes.Clear(); l.canvas = null!; l.geometry = default; spare.Add(l); }
            layers.Clear();
            above.Clear();
            clips.Clear();
            builtFor = null;
        }
    }

    /// <summary>A fresh tree for callers that keep it (queries outside the frame).</summary>
    public static List<Layer> Build(GameEngine engine)
    {
        var b = new Buffer();
        Build(engine, b);
        return b.layers;
    }

    /// <summary>
    /// Bring the tree in <paramref name="into"/> up to date: built again only when something it
    /// is worked out from has changed since (or the window's size has), else kept as it is.
    /// </summary>
    public static void Refresh(GameEngine engine, Buffer into)
    {
        if (!ReferenceEquals(into.builtFor, engine) || !MappingsHold(into) || into.builtAt != engine.uiShape) Build(engine, into);
        else if (into.rectsAt != engine.uiRects) Resize(engine, into);
    }

    // Working out a mapping lays its root canvas out again, which counts as a change if it moved anything.
    private static bool MappingsHold(Buffer tree)
    {
        foreach (var l in tree.layers)
        {
            var now = CanvasGeometry.Of(l.canvas);
            if (now.scale != l.geometry.scale || now.offset != l.geometry.offset) return false;
        }
        return true;
    }

    public static void Build(GameEngine engine, Buffer into)
    {
        into.Clear();
        var canvases = engine.EnabledCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.destroyed || !(c.isRootCanvas || c.overrideSorting) || !VisibleCanvasChain(c)) continue;
            var l = into.Rent();
            l.canvas = c; l.sortingOrder = c.sortingOrder; l.geometry = CanvasGeometry.Of(c); l.graphicRects = into.graphicRects;
            HierarchyPath(engine.Scenes, c.transform, l.hierarchyPath);
            into.layers.Add(l);
        }
        into.layers.Sort(ByPaintOrder);
        foreach (var l in into.layers) Walk(l, into.above);
        into.builtFor = engine;
        into.builtAt = engine.uiShape;
        into.rectsAt = engine.uiRects;
    }

    // The same nodes in the same order with their rectangles worked out again, clips intersected as the walk does.
    private static void Resize(GameEngine engine, Buffer tree)
    {
        var clips = tree.clips;
        foreach (var l in tree.layers)
        {
            if (!l.graphicRects && !l.clips) continue;
            clips.Clear();
            var nodes = l.nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                Rect? clip = clips.Count > 0 ? clips[^1] : null;
                switch (n.kind)
                {
                    case NodeKind.Graphic:
                        var rect = l.graphicRects ? l.geometry.ScreenRect((RectTransform)n.graphic!.transform) : default;
                        nodes[i] = new Node(NodeKind.Graphic, n.graphic, rect, clip);
                        break;
                    case NodeKind.PushClip:
                        var r = l.geometry.ScreenRect((RectTransform)n.owner!.transform);
                        var c = clip is { } outer ? CanvasGeometry.Intersect(outer, r) : r;
                        nodes[i] = new Node(NodeKind.PushClip, null, c, c, n.owner);
                        clips.Add(c);
                        break;
                    default:
                        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                        break;
                }
            }
        }
        clips.Clear();
        tree.rectsAt = engine.uiRects;
    }

    private static readonly Comparison<Layer> ByPaintOrder = (a, b) =>
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        List<int> x = a.hierarchyPath, y = b.hierarchyPath;
        for (int i = 0; i < x.Count && i < y.Count; i++)
            if (x[i] != y[i]) return x[i].CompareTo(y[i]);
        return x.Count.CompareTo(y.Count); // an ancestor paints before what lies under it
    };

    private static void HierarchyPath(SceneRegistry scenes, Transform t, List<int> into)
    {
        into.Clear();
        for (; t.parentTransform is { } p; t = p) into.Add(IndexIn(p.children, t));
        var root = t.sceneObject;
        var loaded = scenes.LoadedScenes;
        int scene = loaded.Count; // the persistent scene paints last
        for (int i = 0; i < loaded.Count; i++) if (ReferenceEquals(loaded[i], root.sceneRef)) scene = i;
        into.Add(root.rootOf is { } s ? IndexIn(s.roots, t) : 0);
        into.Add(scene);
        into.Reverse();
    }

    private static int IndexIn(List<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }

    // A disabled canvas hides everything below it, nested override canvases included.
    private static bool VisibleCanvasChain(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } up && !up.enabled) return false;
        return true;
    }

    private static void Walk(Layer layer, List<RectTransform> above)
    {
        // A nested canvas starts inside the clips of the masks above it.
        Rect? clip = null;
        above.Clear();
        for (var t = layer.canvas.transform.parent; t != null; t = t.parent)
            if (t is RectTransform rt && ClipsChildren(t.sceneObject)) above.Add(rt);
        for (int i = above.Count - 1; i >= 0; i--)
        {
            var r = layer.geometry.ScreenRect(above[i]);
            clip = clip is { } c ? CanvasGeometry.Intersect(c, r) : r;
            layer.nodes.Add(new Node(NodeKind.PushClip, null, clip.Value, clip, above[i].gameObject));
            layer.clips = true;
        }
        Visit(layer, layer.canvas.transform, clip, true);
        for (int i = 0; i < above.Count; i++) layer.nodes.Add(new Node(NodeKind.PopClip, null, default, null));
        above.Clear();
    }

    private static void Visit(Layer layer, Transform t, Rect? clip, bool isLayerRoot)
    {
        var go = t.sceneObject;
        if (go.destroyed || !go.activeInHierarchy) return;
        if (!isLayerRoot && go.GetComponent<Canvas>() is { } nested && (nested.overrideSorting || !nested.enabled)) return;
        var rt = t as RectTransform;
        if (rt != null)
            foreach (var comp in go.components)
                if (comp is Graphic g && g.enabled && !g.destroyed)
                    layer.nodes.Add(new Node(NodeKind.Graphic, g, layer.graphicRects ? layer.geometry.ScreenRect(rt) : default, clip));
        bool pushed = false;
        if (rt != null && ClipsChildren(go))
        {
            var r = layer.geometry.ScreenRect(rt);
            clip = clip is { } c ? CanvasGeometry.Intersect(c, r) : r;
            layer.nodes.Add(new Node(NodeKind.PushClip, null, clip.Value, clip, go));
            layer.clips = pushed = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(layer, children[i], clip, false);
        if (pushed) layer.nodes.Add(new Node(NodeKind.PopClip, null, default, null));
    }

    private static bool ClipsChildren(SceneObject go)
    {
        foreach (var c in go.components)
            if ((c is Mask || c is RectMask2D) && ((Behaviour)c).enabled && !c.destroyed) return true;
        return false;
    }

    /// <summary>The top graphic that takes a hit at a screen pixel, with its layer; null when none.</summary>
    public static (Graphic graphic, Layer layer)? Hit(List<Layer> layers, System.Numerics.Vector2 p)
    {
        for (int li = layers.Count - 1; li >= 0; li--)
        {
            var nodes = layers[li].nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (n.kind != NodeKind.Graphic) continue;
                var g = n.graphic!;
                if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (n.clip is { } c && !c.Contains(p)) continue;
                var rect = n.rect;
                if (!layers[li].graphicRects)
                {
                    if (g.transform is not RectTransform rt) continue;
                    rect = layers[li].geometry.ScreenRect(rt);
                }
                if (!g.HitsShape(rect, p)) continue;
                if (!CanvasGroup.EffectAt(g.transform).blocksRaycasts) continue;
                return (g, layers[li]);
            }
        }
        return null;
    }
}
