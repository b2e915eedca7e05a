using System;
using System.Collections.Generic;

namespace Voltwarden.Engine
{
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
            public int hierarchyIndex;
            public CanvasGeometry geometry;
            public readonly List<Node> nodes = new();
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

        public static List<Layer> Build(GameEngine engine)
        {
            var layers = new List<Layer>();
            int index = 0;
            foreach (var go in engine.AllObjects(false))
            {
                index++;
                var c = go.GetComponent<Canvas>();
                if (c == null || !c.enabled) continue;
                if (!c.isRootCanvas && !c.overrideSorting) continue;
                if (!VisibleCanvasChain(c)) continue;
                layers.Add(new Layer { canvas = c, sortingOrder = c.sortingOrder, hierarchyIndex = index, geometry = CanvasGeometry.Of(c) });
            }
            layers.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.hierarchyIndex.CompareTo(b.hierarchyIndex));
            foreach (var l in layers) Walk(l);
            return layers;
        }

        // A disabled canvas hides everything below it, nested override canvases included.
        private static bool VisibleCanvasChain(Canvas c)
        {
            for (var t = c.transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { } up && !up.enabled) return false;
            return true;
        }

        private static void Walk(Layer layer)
        {
            // A nested canvas starts inside the clips of the masks above it.
            Rect? clip = null;
            var above = new List<RectTransform>();
            for (var t = layer.canvas.transform.parent; t != null; t = t.parent)
                if (t is RectTransform rt && ClipsChildren(t.sceneObject)) above.Add(rt);
            for (int i = above.Count - 1; i >= 0; i--)
            {
                var r = layer.geometry.ScreenRect(above[i]);
                clip = clip is { } c ? CanvasGeometry.Intersect(c, r) : r;
                layer.nodes.Add(new Node(NodeKind.PushClip, null, clip.Value, clip, above[i].gameObject));
            }
            Visit(layer, layer.canvas.transform, clip, true);
            for (int i = 0; i < above.Count; i++) layer.nodes.Add(new Node(NodeKind.PopClip, null, default, null));
        }

        private static void Visit(Layer layer, Transform t, Rect? clip, bool isLayerRoot)
        {
            var go = t.sceneObject;
            if (go.destroyed || !go.activeInHierarchy) return;
            if (!isLayerRoot && go.GetComponent<Canvas>() is { } nested && (nested.overrideSorting || !nested.enabled)) return;
            var rt = t as RectTransform;
            if (rt != null)
                foreach (var comp in go.Components)
                    if (comp is Graphic g && g.enabled && !g.destroyed)
                        layer.nodes.Add(new Node(NodeKind.Graphic, g, layer.geometry.ScreenRect(rt), clip));
            bool pushed = false;
            if (rt != null && ClipsChildren(go))
            {
                var r = layer.geometry.ScreenRect(rt);
                clip = clip is { } c ? CanvasGeometry.Intersect(c, r) : r;
                layer.nodes.Add(new Node(NodeKind.PushClip, null, clip.Value, clip, go));
                pushed = true;
            }
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) Visit(layer, children[i], clip, false);
            if (pushed) layer.nodes.Add(new Node(NodeKind.PopClip, null, default, null));
        }

        private static bool ClipsChildren(SceneObject go)
        {
            foreach (var c in go.Components)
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
                    if (!g.HitsShape(n.rect, p)) continue;
                    if (!CanvasGroup.EffectAt(g.transform).blocksRaycasts) continue;
                    return (g, layers[li]);
                }
            }
            return null;
        }
    }
}
