using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public enum ScreenTextKind
{
    /// <summary>A label on a canvas.</summary>
    Ui,
    /// <summary>Text on a quad in space.</summary>
    World,
    /// <summary>Words painted into a texture that is on screen (a sign, a plate, a tag).</summary>
    Painted,
}

/// <summary>What of a text on screen is wrong, beside its fit in its own box.</summary>
[Flags]
public enum ScreenTextFault
{
    None = 0,
    /// <summary>A mask or clip cuts part of the glyphs off.</summary>
    Clipped = 1,
    /// <summary>Something drawn after it in the same group (an icon, a button, another text) lies over its glyphs.</summary>
    Covered = 2,
}

/// <summary>One text as the player sees it: its lines joined by " | " as they break on screen.</summary>
public readonly record struct ScreenText(ScreenTextKind Kind, string Path, string Text, TextFit Fit, ScreenTextFault Fault)
{
    /// <summary>Runs past its box, is cut, or is covered.</summary>
    public bool Overflows => Fit != TextFit.Fits || Fault != ScreenTextFault.None;

    public override string ToString()
    {
        string kind = Kind switch { ScreenTextKind.Ui => "ui", ScreenTextKind.World => "world", _ => "painted" };
        var line = $"{kind} {Path} \"{Text}\"";
        if (!Overflows) return line;
        var why = new List<string>();
        if (Fit.HasFlag(TextFit.TooWide)) why.Add("wide");
        if (Fit.HasFlag(TextFit.TooTall)) why.Add("tall");
        if (Fit.HasFlag(TextFit.LinesCut)) why.Add("lines-cut");
        if (Fit.HasFlag(TextFit.WordSplit)) why.Add("word-split");
        if (Fault.HasFlag(ScreenTextFault.Clipped)) why.Add("clipped");
        if (Fault.HasFlag(ScreenTextFault.Covered)) why.Add("covered");
        return line + " OVERFLOW " + string.Join(",", why);
    }
}

/// <summary>
/// Reads every word on screen back as text: the UI labels as they are laid out, the texts in
/// space and the painted words of textures in the main camera's view or on the canvases. The
/// same headless as in the window, since both lay text out with the same measure.
/// </summary>
public static class ScreenTexts
{
    // Less than this much of a glyph box past an edge is rounding, not an overflow.
    private const float Slack = 0.5f;

    public static List<ScreenText> Collect(GameEngine engine)
    {
        var result = new List<ScreenText>();
        CollectUi(engine, result);
        CollectWorld(engine, result);
        return result;
    }

    private readonly record struct Drawn(UiDrawCommand Command, Rect Ink, Rect Clip, int Index);

    private static void CollectUi(GameEngine engine, List<ScreenText> result)
    {
        var screen = new Rect(0, 0, engine.Screen.width, engine.Screen.height);
        var list = UiDrawList.Build(engine);
        var clips = new Stack<Rect>();
        var drawn = new List<Drawn>();
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiPushClip p: clips.Push(p.ScreenRect); break;
                case UiPopClip: if (clips.Count > 0) clips.Pop(); break;
                case UiTextCommand t: drawn.Add(new Drawn(t, InkOf(t), clips.Count > 0 ? clips.Peek() : screen, i)); break;
                case UiImageCommand img: drawn.Add(new Drawn(img, img.ScreenRect, clips.Count > 0 ? clips.Peek() : screen, i)); break;
                case UiRectCommand r: drawn.Add(new Drawn(r, r.ScreenRect, clips.Count > 0 ? clips.Peek() : screen, i)); break;
            }
        }
        foreach (var d in drawn)
        {
            var seen = Intersect(d.Ink, Intersect(d.Clip, screen));
            if (seen.width <= 0f || seen.height <= 0f) continue;
            var path = d.Command.Source.transform.Path;
            if (d.Command is UiImageCommand image)
            {
                AddPainted(result, path, image.Texture);
                continue;
            }
            if (d.Command is not UiTextCommand text) continue;
            var fault = ScreenTextFault.None;
            // Only glyphs that leave a box the clip holds: a box the clip cuts is scrolled or sliding, not overflowing.
            if (!Inside(d.Ink, d.Clip) && Inside(text.ScreenRect, d.Clip)) fault |= ScreenTextFault.Clipped;
            if (IsCovered(d, drawn)) fault |= ScreenTextFault.Covered;
            var fit = text.Source.GetComponent<Text>() is { } label ? label.fit : TextFit.Fits;
            result.Add(new ScreenText(ScreenTextKind.Ui, path, string.Join(" | ", text.Lines), fit, fault));
        }
    }

    /// <summary>
    /// Covered: a later draw under the same parent overlaps the glyphs (a later text anywhere in
    /// that group, or a picture or block that is not behind the label by hierarchy). Overlays
    /// elsewhere, a fader for instance, are not the label's fault.
    /// </summary>
    private static bool IsCovered(Drawn d, List<Drawn> drawn)
    {
        var group = d.Command.Source.transform.parent;
        if (group == null) return false;
        foreach (var o in drawn)
        {
            if (o.Index <= d.Index) continue;
            var src = o.Command.Source.transform;
            if (!src.IsChildOf(group) || src == group) continue;
            if (o.Command is UiImageCommand { Color.a: < 0.3f } or UiRectCommand { Color.a: < 0.3f }) continue;
            var overlap = Intersect(Shrink(d.Ink, 1f), Intersect(o.Ink, o.Clip));
            if (overlap.width > 0f && overlap.height > 0f) return true;
        }
        return false;
    }

    /// <summary>Where the glyphs of a text command land: each line's width, placed as the window places it.</summary>
    public static Rect InkOf(UiTextCommand t)
    {
        var box = t.ScreenRect;
        int n = t.Lines.Count;
        float glyphs = t.PixelSize;
        float block = TextMeasure.LineHeight(t.PixelSize) + (n - 1) * t.LineHeight;
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        // y up: the top of the block, then the glyphs sit one inset below each line's top.
        float top = row == 0 ? box.y + box.height : row == 1 ? box.y + (box.height + block) * 0.5f : box.y + block;
        float inset = (TextMeasure.LineHeight(t.PixelSize) - glyphs) * 0.5f;
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var line in t.Lines)
        {
            if (line.Length == 0) continue;
            float w = TextMeasure.Measure(line, t.PixelSize, t.Bold).X;
            float x = col == 0 ? box.x : col == 1 ? box.x + (box.width - w) * 0.5f : box.x + box.width - w;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + w);
        }
        if (x0 > x1) return new Rect(box.x, box.y, 0f, 0f);
        float yTop = top - inset, yBottom = top - inset - ((n - 1) * t.LineHeight + glyphs);
        return new Rect(x0, yBottom, x1 - x0, yTop - yBottom);
    }

    private static void CollectWorld(GameEngine engine, List<ScreenText> result)
    {
        var cam = Camera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;
        foreach (var r in engine.FindObjectsOfType<Renderer>(false))
        {
            if (!r.isVisible || !InView(cam, r.bounds)) continue;
            var path = r.transform.Path;
            if (r is TextMesh tm)
            {
                if (string.IsNullOrWhiteSpace(tm.text)) continue;
                var fault = WhollyInView(cam, tm) ? ScreenTextFault.None : ScreenTextFault.Clipped;
                result.Add(new ScreenText(ScreenTextKind.World, path, tm.text.Replace("\r", "").Replace("\n", " | "), TextFit.Fits, fault));
                continue;
            }
            for (int i = 0; r.DrawMaterialAt(i) is { } m; i++)
                if (m.mainTexture is { } tex) AddPainted(result, path, tex);
        }
    }

    private static void AddPainted(List<ScreenText> result, string path, Texture2D tex)
    {
        var words = tex.paintedWords;
        for (int i = 0; i < words.Count; i++)
            result.Add(new ScreenText(ScreenTextKind.Painted, path, words[i], TextFit.Fits, tex.PaintedWordsCut(i) ? ScreenTextFault.Clipped : ScreenTextFault.None));
    }

    /// <summary>
    /// Not cut by the view's edge: every corner of the block projects inside the view. Only a text
    /// whose middle the view holds well inside counts as cut; one at the edge of a view aimed
    /// elsewhere is passed by, not read.
    /// </summary>
    private static bool WhollyInView(Camera cam, TextMesh tm)
    {
        var (o, size) = tm.LocalRect();
        var t = tm.transform;
        var mid = cam.WorldToViewportPoint(t.TransformPoint(new Vector3(o + size / 2f, 0f)));
        if (mid.Z <= cam.nearClipPlane || mid.X < 0.15f || mid.X > 0.85f || mid.Y < 0.15f || mid.Y > 0.85f) return true;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(o.X + ((i & 1) == 0 ? 0f : size.X), o.Y + ((i & 2) == 0 ? 0f : size.Y), 0f);
            var p = cam.WorldToViewportPoint(t.TransformPoint(corner));
            if (p.Z <= cam.nearClipPlane || p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f) return false;
        }
        return true;
    }

    /// <summary>Some of the box is inside the view: not all its corners lie beyond one side of the frustum.</summary>
    private static bool InView(Camera cam, Bounds b)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        var lo = b.min; var hi = b.max;
        for (int i = 0; i < 8; i++)
            v[i] = cam.WorldToViewportPoint(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
        bool allBehind = true, allFar = true, allLeft = true, allRight = true, allBelow = true, allAbove = true;
        foreach (var p in v)
        {
            bool front = p.Z > cam.nearClipPlane;
            allBehind &= !front;
            allFar &= p.Z > cam.farClipPlane;
            // Behind the camera the projection flips, so only points in front say which side they are on.
            allLeft &= front && p.X < 0f; allRight &= front && p.X > 1f;
            allBelow &= front && p.Y < 0f; allAbove &= front && p.Y > 1f;
        }
        return !(allBehind || allFar || allLeft || allRight || allBelow || allAbove);
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.x >= outer.x - Slack && inner.y >= outer.y - Slack
        && inner.x + inner.width <= outer.x + outer.width + Slack && inner.y + inner.height <= outer.y + outer.height + Slack;

    private static Rect Shrink(Rect r, float by) => new(r.x + by, r.y + by, MathF.Max(0f, r.width - 2 * by), MathF.Max(0f, r.height - 2 * by));

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// Appends the words on screen to a file for every frame whose words differ from the last one
/// written: one line per text, the frame number first. A file that cannot be written is said once
/// in the log and the game goes on without the dump.
/// </summary>
public sealed class ScreenTextDump : IEngineSystem
{
    public const string Variable = "VOLTWARDEN_TEXT_DUMP";

    private readonly string path;
    private string[] last = Array.Empty<string>();
    private bool failed;

    public ScreenTextDump(string path) { this.path = path; }

    /// <summary>Adds a dump to the engine when <see cref="Variable"/> names a file.</summary>
    public static ScreenTextDump? FromEnvironment(GameEngine engine)
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(file)) return null;
        var dump = new ScreenTextDump(file);
        engine.AddSystem(dump, FramePhase.Late);
        engine.Log.Info($"Writing the words on screen to '{file}'");
        return dump;
    }

    public void Run(GameEngine engine, FramePhase phase)
    {
        if (failed) return;
        var texts = ScreenTexts.Collect(engine);
        var lines = new string[texts.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = texts[i].ToString();
        if (lines.AsSpan().SequenceEqual(last)) return;
        last = lines;
        var sb = new System.Text.StringBuilder();
        int frame = engine.Time.frameCount;
        foreach (var l in lines) sb.Append(frame).Append(' ').Append(l).Append('\n');
        if (lines.Length == 0) sb.Append(frame).Append(" (no text)\n");
        try { System.IO.File.AppendAllText(path, sb.ToString()); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failed = true;
            engine.Log.Error($"Screen text dump '{path}' cannot be written ({e.Message}); the dump stops, the game goes on");
        }
    }
}
