using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.Tests.Shell;

/// <summary>
/// Checks a table of layering rules on every frame of a run: two things that must not share the
/// screen (a panel and a figure's head, a card and a card) are measured where the player sees
/// them, and the first frame that breaks a rule is kept with what was measured.
/// </summary>
public sealed class LayerWatch : Behaviour
{
    public sealed record Rule(string name, Func<string?> check);

    public readonly List<Rule> rules = new();
    public readonly Dictionary<string, string> broken = new();
    public readonly HashSet<string> checkedRules = new();

    public static LayerWatch Start(params Rule[] rules)
    {
        var go = new SceneObject("LayerWatch");
        DontDestroyOnLoad(go);
        var w = go.AddComponent<LayerWatch>();
        w.rules.AddRange(rules);
        return w;
    }

    protected override void LateUpdate()
    {
        foreach (var r in rules)
        {
            if (broken.ContainsKey(r.name)) continue;
            string? fault = r.check();
            if (fault == null) continue;
            if (fault.Length == 0) { checkedRules.Add(r.name); continue; }
            broken[r.name] = $"frame {Time.frameCount}: {fault}";
        }
    }

    /// <summary>What a rule returns: null when it does not apply this frame, "" when it holds, else the fault.</summary>
    public static string? Apart(string what, Rect? a, Rect? b, float margin = 0f)
    {
        if (a is not { } x || b is not { } y) return null;
        bool overlap = x.xMin < y.xMax - margin && y.xMin < x.xMax - margin && x.yMin < y.yMax - margin && y.yMin < x.yMax - margin;
        return overlap ? $"{what}: {x} overlaps {y}" : "";
    }

    /// <summary>The screen rectangle of a UI object while it is shown, in pixels (y up).</summary>
    public static Rect? UiRect(SceneObject? go)
    {
        if (go == null || !go.activeInHierarchy || go.rectTransform is not { } rt) return null;
        var geo = CanvasGeometry.OfObject(rt);
        return geo?.ScreenRect(rt);
    }

    /// <summary>The screen rectangle of everything a 3D object and its children draw, as the main camera sees it.</summary>
    public static Rect? WorldRect(SceneObject? go)
    {
        var cam = Camera.main;
        if (go == null || cam == null || !go.activeInHierarchy) return null;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var r in go.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(c);
                if (s.Z <= 0f) continue;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        return any ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    /// <summary>
    /// Leftovers a player can see beside a panel: draws of the chosen objects that lie outside the
    /// panel's rectangle and that no later opaque draw covers.
    /// </summary>
    public static string? NothingBeside(Rect? panel, Func<SceneObject, bool> leftover)
    {
        if (panel is not { } p) return null;
        var list = UiDrawList.Build(GameEngine.Require());
        for (int i = 0; i < list.Count; i++)
        {
            if (Drawn(list[i]) is not { } d || d.colour.a < 0.05f || !leftover(list[i].Source)) continue;
            var r = d.rect;
            // What lies off the window (a control slid away) is not seen.
            float x0 = MathF.Max(r.xMin, 0f), y0 = MathF.Max(r.yMin, 0f), x1 = MathF.Min(r.xMax, Screen.width), y1 = MathF.Min(r.yMax, Screen.height);
            if (x1 - x0 < 1f || y1 - y0 < 1f) continue;
            r = new Rect(x0, y0, x1 - x0, y1 - y0);
            if (r.xMin >= p.xMin - 1f && r.xMax <= p.xMax + 1f && r.yMin >= p.yMin - 1f && r.yMax <= p.yMax + 1f) continue;
            bool covered = false;
            for (int j = i + 1; j < list.Count && !covered; j++)
                if (list[j] is not UiTextCommand && Drawn(list[j]) is { } over && over.colour.a >= 0.99f
                    && over.rect.xMin <= r.xMin && over.rect.xMax >= r.xMax && over.rect.yMin <= r.yMin && over.rect.yMax >= r.yMax)
                    covered = true;
            if (!covered) return $"{list[i].Source.name} at {r} shows beside {p}";
        }
        return "";
    }

    private static (Rect rect, Color colour)? Drawn(UiDrawCommand c) => c switch
    {
        UiRectCommand r => (r.ScreenRect, r.Color),
        UiImageCommand i => (i.ScreenRect, i.Color),
        UiTextCommand t => (t.ScreenRect, t.Color),
        _ => null,
    };

    public static bool Under(SceneObject go, string ancestorName)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.name == ancestorName) return true;
        return false;
    }

    /// <summary>The names of the given objects that are on screen now.</summary>
    public static string? NoneShown(bool when, string what, IEnumerable<SceneObject?> objects)
    {
        if (!when) return null;
        var shown = objects.Where(o => o != null && o.activeInHierarchy).Select(o => o!.name).ToList();
        return shown.Count == 0 ? "" : $"{what}: {string.Join(", ", shown)} still shown";
    }
}
