/*
 * Checks that matrices, rectangles and screen rectangles read from transforms stay right after
 * each listed change. A Rig builds a small scene, Read asks for the derived values so that they
 * are worked out and kept, an entry of Changes alters the scene, and Check compares new reads with
 * the Fresh methods. Those recompute recursively from local values, anchors and pivots and must
 * not use a kept world value, or a stale one would agree with itself. Reading has to come before
 * the change, or there would be nothing old to find.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

/// <summary>
/// World poses and UI rectangles are kept between changes: every way of changing a transform must
/// reach what was worked out from it, here and below, so each read matches one worked out afresh.
/// </summary>
[Collection("engine statics")]
public sealed class TransformCacheTests : IDisposable
{
    private readonly HeadlessHost host = new(width: 1280, height: 720);
    public void Dispose() => host.Dispose();

    /// <summary>A chain of three objects beside a fourth, and a canvas holding a stretched panel holding a corner button.</summary>
    private sealed class Rig
    {
        public readonly Transform A, B, C, D;
        public readonly Canvas Canvas;
        public readonly RectTransform Panel, Button;

        public Rig()
        {
            A = new SceneObject("A").transform;
            B = new SceneObject("B", A).transform;
            C = new SceneObject("C", B).transform;
            D = new SceneObject("D").transform;
            A.localPosition = new Vector3(1, 2, 3); A.localEulerAngles = new Vector3(0, 30, 0); A.localScale = new Vector3(2, 2, 2);
            B.localPosition = new Vector3(0, 1, 0); B.localEulerAngles = new Vector3(10, 0, 0);
            C.localPosition = new Vector3(0.5f, 0, 0.25f); C.localScale = new Vector3(1, 3, 1);
            D.localPosition = new Vector3(-4, 0, 0); D.localEulerAngles = new Vector3(0, 0, 45);
            Canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
            Panel = SceneObject.CreateUI("Panel", Canvas.transform).rectTransform!;
            // The panel's size follows its parent: under a 1920 x 1080 canvas it would be 0.8 x
            // 1920 - 20 = 1516 wide and 0.6 x 1080 - 10 = 638 high.
            Panel.anchorMin = new Vector2(0.1f, 0.2f); Panel.anchorMax = new Vector2(0.9f, 0.8f); Panel.sizeDelta = new Vector2(-20, -10);
            Button = SceneObject.CreateUI("Button", Panel).rectTransform!;
            Button.anchorMin = Button.anchorMax = new Vector2(1, 0); Button.pivot = new Vector2(1, 0);
            Button.anchoredPosition = new Vector2(-8, 8); Button.sizeDelta = new Vector2(120, 40);
        }

        public IEnumerable<Transform> All => new[] { A, B, C, D, Canvas.transform, Panel, Button };
    }

    /// <summary>
    /// Each key names a test case, and its action runs on a rig whose values have been read. "zero
    /// scale" leaves a matrix without an inverse, "deactivated and back" moves A while B is
    /// inactive, and "made a rectangle" replaces B's transform. The last entry alters no transform:
    /// it reads the button through a mapping for another window size, and that result must not be
    /// handed back for the canvas's own mapping.
    /// </summary>
    private static readonly Dictionary<string, Action<Rig>> Changes = new()
    {
        ["position"] = r => r.A.position = new Vector3(5, 0, 0),
        ["local position"] = r => r.B.localPosition = new Vector3(0, 2, 1),
        ["rotation"] = r => r.B.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
        ["local rotation"] = r => r.A.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0),
        ["local Euler angles"] = r => r.A.localEulerAngles = new Vector3(0, 90, 0),
        ["Euler angles"] = r => r.B.eulerAngles = new Vector3(5, 6, 7),
        ["scale"] = r => r.A.localScale = new Vector3(1, 0.5f, 4),
        ["zero scale"] = r => r.B.localScale = new Vector3(1, 0, 1),
        ["rotate"] = r => r.A.Rotate(0, 15, 0),
        ["rotate around"] = r => r.B.RotateAround(Vector3.Zero, Vector3.UnitY, 40),
        ["look at"] = r => r.B.LookAt(new Vector3(9, 9, 9)),
        ["translate"] = r => r.B.Translate(new Vector3(1, 0, 0)),
        ["forward"] = r => r.A.forward = new Vector3(1, 0, 1),
        ["position and rotation"] = r => r.C.SetPositionAndRotation(new Vector3(3, 3, 3), Quaternion.Identity),
        ["parent, world pose kept"] = r => r.B.SetParent(r.D, true),
        ["parent, local pose kept"] = r => r.B.SetParent(r.D, false),
        ["no parent"] = r => r.C.SetParent(null),
        ["sibling order"] = r => { new SceneObject("E", r.A); r.B.SetAsLastSibling(); r.B.SetAsFirstSibling(); },
        ["deactivated and back"] = r => { r.B.gameObject.SetActive(false); r.A.position += Vector3.One; r.B.gameObject.SetActive(true); },
        ["anchor min"] = r => r.Panel.anchorMin = new Vector2(0, 0),
        ["anchor max"] = r => r.Panel.anchorMax = new Vector2(0.5f, 0.5f),
        ["pivot"] = r => r.Panel.pivot = new Vector2(0, 1),
        ["size"] = r => r.Panel.sizeDelta = new Vector2(30, 40),
        ["anchored position"] = r => r.Panel.anchoredPosition = new Vector2(12, -7),
        ["anchored position with depth"] = r => r.Button.anchoredPosition3D = new Vector3(1, 2, 3),
        ["offset min"] = r => r.Panel.offsetMin = new Vector2(5, 5),
        ["offset max"] = r => r.Panel.offsetMax = new Vector2(-5, -5),
        ["size with anchors"] = r => r.Panel.SetSizeWithCurrentAnchors(new Vector2(300, 200)),
        ["stretch"] = r => r.Panel.Stretch(),
        ["rect local position"] = r => r.Panel.localPosition = new Vector3(40, 30, 0),
        ["rect moved to the canvas"] = r => r.Button.SetParent(r.Canvas.transform, false),
        ["canvas resolution"] = r => { r.Canvas.referenceResolution = new Vector2(1280, 720); CanvasGeometry.Of(r.Canvas); },
        ["made a rectangle"] = r => r.B.gameObject.AddComponent<RectTransform>(),
        ["canvas put under an object"] = r => { r.Canvas.transform.SetParent(r.D, false); r.D.localPosition = new Vector3(7, 1, 0); },
        ["window resized"] = r => (GameEngine.Require().Screen.width, GameEngine.Require().Screen.height) = (800, 600),
        ["rect read through a bare mapping"] = r => CanvasGeometry.For(new Vector2(640, 360), new Vector2(1280, 720)).ScreenRect(r.Button),
    };

    /// <summary>
    /// Only the names go to the theory, which looks the action up again, so a new entry in Changes
    /// becomes a case by itself.
    /// </summary>
    public static IEnumerable<object[]> ChangeNames() => Changes.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Every_change_reaches_what_was_kept_below_it(string change)
    {
        var rig = new Rig();
        foreach (var t in rig.All) Read(t);
        Changes[change](rig);
        // Live objects only: a replaced transform is no longer the object's.
        foreach (var t in new[] { rig.A, rig.B.gameObject.transform, rig.C, rig.D, rig.Canvas.transform, rig.Panel, rig.Button })
            Check(change, t);
    }

    /// <summary>
    /// No transform is set between the two reads, so the new result must come from the window size.
    /// Going from 1280 x 720 to 2560 x 1440 doubles both the width and the right edge.
    /// </summary>
    [Fact]
    public void A_rectangle_follows_the_window_it_is_shown_in()
    {
        var rig = new Rig();
        var before = CanvasGeometry.Of(rig.Canvas).ScreenRect(rig.Button);
        (host.Engine.Screen.width, host.Engine.Screen.height) = (2560, 1440);
        var after = CanvasGeometry.Of(rig.Canvas).ScreenRect(rig.Button);
        Assert.Equal(before.width * 2, after.width, 3);
        Assert.Equal(before.xMax * 2, after.xMax, 3);
    }

    /// <summary>
    /// The results are thrown away, as asking for them is what counts. A rectangle without a canvas
    /// geometry has no screen rectangle to ask for.
    /// </summary>
    private static void Read(Transform t)
    {
        _ = t.localToWorldMatrix; _ = t.worldToLocalMatrix; _ = t.position; _ = t.rotation; _ = t.InverseTransformPoint(Vector3.One);
        if (t is RectTransform rt)
        {
            _ = rt.rect;
            if (CanvasGeometry.OfObject(rt) is { } g) _ = g.ScreenRect(rt);
        }
    }

    private static void Check(string change, Transform t)
    {
        var fresh = FreshWorld(t);
        Near(change, t, "matrix", fresh, t.localToWorldMatrix);
        var p = new Vector3(0.3f, -0.7f, 1.1f);
        Near(change, t, "point", Vector3.Transform(p, fresh), t.TransformPoint(p));
        Near(change, t, "position", fresh.Translation, t.position);
        // TransformNormal leaves out the translation, and normalising takes out the scale. "zero
        // scale" flattens only y, so the x axis still has a length to divide by.
        Near(change, t, "right", Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, fresh)), t.right);
        // Invert returns false for a flattened matrix, as for B and C in "zero scale", and there
        // is then no inverse to compare.
        if (Matrix4x4.Invert(fresh, out var inv))
        {
            Near(change, t, "inverse point", Vector3.Transform(p, inv), t.InverseTransformPoint(p));
            Near(change, t, "inverse matrix", inv, t.worldToLocalMatrix);
        }
        if (t is RectTransform rt)
        {
            var r = FreshRect(rt);
            Near(change, t, "rect", new Vector4(r.x, r.y, r.width, r.height), new Vector4(rt.rect.x, rt.rect.y, rt.rect.width, rt.rect.height));
            if (rt.gameObject.GetComponentInParent<Canvas>() is { } canvas)
            {
                var g = CanvasGeometry.Of(canvas);
                var s = FreshScreenRect(rt, (RectTransform)canvas.rootCanvas.transform, g);
                var got = g.ScreenRect(rt);
                Near(change, t, "screen rect", new Vector4(s.x, s.y, s.width, s.height), new Vector4(got.x, got.y, got.width, got.height));
            }
        }
    }

    /// <summary>
    /// Takes the four corners to world space, then into the root canvas's space, then to the
    /// screen. The result is the upright box around them, so a turned rectangle gets a box wide
    /// enough for its corners.
    /// </summary>
    private static Rect FreshScreenRect(RectTransform rt, RectTransform root, CanvasGeometry g)
    {
        var r = FreshRect(rt);
        var rootRect = FreshRect(root);
        // Undoes the canvas's whole world matrix, so hanging it under the turned D does not move
        // the expected screen rectangles.
        Matrix4x4.Invert(FreshWorld(root), out var toRoot);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin) })
        {
            var local = Vector3.Transform(Vector3.Transform(new Vector3(corner, 0), FreshWorld(rt)), toRoot);
            // Local positions count from the root's pivot, and subtracting min makes them count
            // from its corner. With a width of 1920 and a pivot of 0.5, min.X is -960, so local
            // -960 becomes 0.
            var screen = g.CanvasToScreen(new Vector2(local.X, local.Y) - rootRect.min);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Compares element by element so that a failure names the one that differs; the limit leaves
    /// room for float rounding.
    /// </summary>
    private static void Near(string change, Transform t, string what, Matrix4x4 want, Matrix4x4 got)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.True(MathF.Abs(want[i, j] - got[i, j]) < 1e-3f, $"{change}: {t.name} {what} [{i},{j}] is {got[i, j]}, afresh {want[i, j]}");
    }

    private static void Near(string change, Transform t, string what, Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{change}: {t.name} {what} is {got}, afresh {want}");

    private static void Near(string change, Transform t, string what, Vector4 want, Vector4 got) =>
        Assert.True(Vector4.Distance(want, got) < 1e-3f, $"{change}: {t.name} {what} is {got}, afresh {want}");

    // Worked out from the local values alone, as if nothing had been kept.
    private static Matrix4x4 FreshWorld(Transform t)
    {
        // System.Numerics uses row vectors, so the leftmost matrix acts first: scale, rotation,
        // translation, then the parent's matrix on the right. In the rig as built, C's world
        // matrix is C * B * A, and the recursion ends at a null parent.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(FreshLocalPosition(t));
        return t.parent == null ? m : m * FreshWorld(t.parent);
    }

    /// <summary>
    /// A plain transform uses localPosition. A rectangle whose parent is not a rectangle, such as
    /// the canvas, uses anchoredPosition3D as it is. A rectangle inside another is placed from its
    /// anchors.
    /// </summary>
    private static Vector3 FreshLocalPosition(Transform t)
    {
        if (t is not RectTransform rt || rt.parent is not RectTransform parent) return t is RectTransform r0 ? r0.anchoredPosition3D : t.localPosition;
        var pr = FreshRect(parent);
        // The reference point lies between the two anchors in the ratio of the pivot. The button
        // has anchors and pivot at (1, 0), so it starts at the panel's lower right corner and
        // moves by (-8, 8).
        var a = rt.anchorMin + (rt.anchorMax - rt.anchorMin) * rt.pivot;
        var at = pr.min + pr.size * a + rt.anchoredPosition;
        return new Vector3(at, rt.anchoredPosition3D.Z);
    }

    /// <summary>
    /// The size is the anchor span's share of the parent's size plus sizeDelta; without a rectangle
    /// as parent the share is zero. The corner counts from the rectangle's own pivot, so the 120 x
    /// 40 button with pivot (1, 0) runs from x -120 to 0.
    /// </summary>
    private static Rect FreshRect(RectTransform rt)
    {
        var ps = rt.parent is RectTransform p ? FreshRect(p).size : Vector2.Zero;
        var s = ps * (rt.anchorMax - rt.anchorMin) + rt.sizeDelta;
        return new Rect(-rt.pivot.X * s.X, -rt.pivot.Y * s.Y, s.X, s.Y);
    }
}
