using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// The UI pass: the canvases' draw list in paint order, over the 3D scene. Commands arrive in
/// engine screen pixels (y up); raylib draws y down from the top-left, so every rectangle is
/// flipped against the screen height on the way in.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GameEngine engine;
    private readonly TextureCache textures;
    private readonly FontSet fonts;
    private readonly Stack<RL.Rectangle> clips = new();
    private readonly List<Vector2> fan = new();
    private readonly List<UiDrawCommand> commands = new();
    private float screenHeight;
    private readonly UiOcclusion occlusion = new();
    private readonly List<bool> hidden = new();
    private readonly Func<Texture2D, bool> isOpaque;

    public UiRenderer(GameEngine engine, TextureCache textures, FontSet fonts)
    {
        this.engine = engine; this.textures = textures; this.fonts = fonts;
        isOpaque = textures.IsOpaque;
    }

    public void Draw()
    {
        engine.MakeCurrent();
        screenHeight = engine.Screen.height;
        var list = commands;
        try { UiDrawList.Build(engine, list); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Exception(e, "Building the UI draw list failed");
            return;
        }
        clips.Clear();
        occlusion.Find(list, new Rect(0, 0, engine.Screen.width, screenHeight), isOpaque, hidden);
        RL.Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            if (hidden[i]) continue;
            var c = list[i];
            try { DrawCommand(c); }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing UI '{c.Source.transform.Path}' failed"); }
        }
        if (clips.Count > 0) RL.Raylib.EndScissorMode();
        clips.Clear();
        list.Clear();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawCommand(UiDrawCommand c)
    {
        switch (c)
        {
            case UiRectCommand r: DrawRect(r); break;
            case UiImageCommand i: DrawImage(i); break;
            case UiTextCommand t: DrawText(t); break;
            case UiPushClip p: PushClip(ToDraw(p.ScreenRect)); break;
            case UiPopClip: PopClip(); break;
        }
    }

    /// <summary>A y-up screen rectangle as raylib's y-down one.</summary>
    internal static RL.Rectangle ToDraw(Rect r, float screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private RL.Rectangle ToDraw(Rect r) => ToDraw(r, screenHeight);

    internal static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>Raylib's roundness is the corner radius as a fraction of half the shorter side.</summary>
    internal static float Roundness(float radiusPx, float width, float height)
    {
        float shorter = MathF.Min(width, height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radiusPx / shorter, 0f, 1f);
    }

    private void DrawRect(UiRectCommand r)
    {
        var color = ToRl(r.Color);
        var rect = ToDraw(r.ScreenRect);
        if (r.Fill != null) { DrawRadial(r.ScreenRect, r.Fill, RL.Rlgl.GetTextureIdDefault(), new Rect(0, 0, 1, 1), 1, 1, color); return; }
        if (r.CornerRadius >= 0.5f) RL.Raylib.DrawRectangleRounded(rect, Roundness(r.CornerRadius, rect.Width, rect.Height), 0, color);
        else RL.Raylib.DrawRectangleRec(rect, color);
    }

    private void DrawImage(UiImageCommand c)
    {
        if (!c.Texture) return;
        var tex = textures.Get(c.Texture);
        var color = ToRl(c.Color);
        if (c.Fill != null) { DrawRadial(c.ScreenRect, c.Fill, tex.Id, c.SourceRect, tex.Width, tex.Height, color); return; }
        if (c.SliceBorder != Vector4.Zero) { DrawSliced(c, tex, color); return; }
        RL.Raylib.DrawTexturePro(tex, ToRl(c.SourceRect), ToDraw(c.ScreenRect), Vector2.Zero, 0f, color);
    }

    private static RL.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Nine pieces drawn one by one: raylib's NPatch keeps corners at their texture size, but our
    /// borders are scaled with the canvas, so screen and texture edges differ.
    /// </summary>
    private void DrawSliced(UiImageCommand c, RL.Texture2D tex, RL.Color color)
    {
        var d = ToDraw(c.ScreenRect);
        var s = c.SourceRect;
        // Border vectors are (left, bottom, right, top); draw space and texture rows both run down.
        ReadOnlySpan<float> dx = stackalloc float[] { d.X, d.X + c.SliceBorder.X, d.X + d.Width - c.SliceBorder.Z, d.X + d.Width };
        ReadOnlySpan<float> dy = stackalloc float[] { d.Y, d.Y + c.SliceBorder.W, d.Y + d.Height - c.SliceBorder.Y, d.Y + d.Height };
        ReadOnlySpan<float> sx = stackalloc float[] { s.x, s.x + c.SourceBorder.X, s.xMax - c.SourceBorder.Z, s.xMax };
        ReadOnlySpan<float> sy = stackalloc float[] { s.y, s.y + c.SourceBorder.W, s.yMax - c.SourceBorder.Y, s.yMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !c.FillCenter) continue;
                var dst = new RL.Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var src = new RL.Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dst.Width <= 0f || dst.Height <= 0f || src.Width <= 0f || src.Height <= 0f) continue;
                RL.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            }
    }

    /// <summary>
    /// A pie cut of the rectangle as a triangle fan. Points are in the rectangle's unit square (y up);
    /// the texture coordinates follow from the same points inside the source rectangle.
    /// </summary>
    private void DrawRadial(Rect screen, UiRadialFill fill, uint textureId, Rect src, int texW, int texH, RL.Color color)
    {
        RadialFan(fill, fan);
        if (fan.Count < 3) return;
        RL.Rlgl.SetTexture(textureId);
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(fan[0]); Vertex(fan[i]); Vertex(fan[i + 1]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            RL.Rlgl.TexCoord2f((src.x + p.X * src.width) / texW, (src.y + (1f - p.Y) * src.height) / texH);
            RL.Rlgl.Vertex2f(screen.x + p.X * screen.width, screenHeight - (screen.y + p.Y * screen.height));
        }
    }

    /// <summary>
    /// The fan of a radial fill in the unit square: its centre first, then the boundary from the
    /// start of the sweep to its end, stepping every few degrees and stopping at every corner
    /// the sweep passes so the outline follows the square's edges exactly.
    /// </summary>
    internal static void RadialFan(UiRadialFill fill, List<Vector2> points)
    {
        points.Clear();
        float amount = Math.Clamp(fill.Amount, 0f, 1f);
        if (amount <= 0f) return;
        Vector2 centre;
        float from, span; // degrees, counter-clockwise from +x
        switch (fill.Method)
        {
            case FillMethod.Radial90:
                // Corners: bottom-left, top-left, top-right, bottom-right; the quarter that opens inward.
                centre = (fill.Origin & 3) switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                from = (fill.Origin & 3) switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                // Edges: bottom, left, top, right; the half that opens inward.
                centre = (fill.Origin & 3) switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                from = (fill.Origin & 3) switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                span = 180f;
                break;
            default:
                centre = new(0.5f, 0.5f);
                from = (fill.Origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360f;
                break;
        }
        float sweep = span * amount;
        // Counter-clockwise sweeps start where the range starts; clockwise ones at its far end,
        // except the full circle, which starts at its origin either way.
        float start = fill.Clockwise ? (span >= 360f ? from : from + span) : from;
        float dir = fill.Clockwise ? -1f : 1f;

        Span<float> corners = stackalloc float[4];
        int nc = 0;
        foreach (var q in CornerPoints)
        {
            var d = q - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float rel = ((dir * (deg - start)) % 360f + 360f) % 360f;
            if (rel > 1e-3f && rel < sweep - 1e-3f) corners[nc++] = rel;
        }
        corners[..nc].Sort();

        points.Add(centre);
        const float step = 7.5f;
        int ci = 0;
        for (float a = 0f; ; a += step)
        {
            float t = MathF.Min(a, sweep);
            while (ci < nc && corners[ci] < t - 1e-3f) points.Add(Boundary(centre, (start + dir * corners[ci++]) * MathF.PI / 180f));
            points.Add(Boundary(centre, (start + dir * t) * MathF.PI / 180f));
            if (t >= sweep) break;
        }
    }

    private static readonly Vector2[] CornerPoints = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    /// <summary>Where a ray from a point inside the unit square leaves it.</summary>
    private static Vector2 Boundary(Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private void DrawText(UiTextCommand t)
    {
        var font = t.Bold ? fonts.Bold : fonts.Regular;
        var color = ToRl(t.Color);
        var box = ToDraw(t.ScreenRect);
        int n = t.Lines.Count;
        float first = FontSet.LineHeight(t.PixelSize);
        float block = first + (n - 1) * t.LineHeight;
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float top = row == 0 ? box.Y : row == 1 ? box.Y + (box.Height - block) * 0.5f : box.Y + box.Height - block;
        float inset = FontSet.GlyphInset(t.PixelSize);
        for (int i = 0; i < n; i++)
        {
            var line = t.Lines[i];
            if (line.Length == 0) continue;
            float w = fonts.Width(line, t.PixelSize, t.Bold);
            float x = col == 0 ? box.X : col == 1 ? box.X + (box.Width - w) * 0.5f : box.X + box.Width - w;
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * t.LineHeight + inset));
            RL.Raylib.DrawTextEx(font, line, pos, t.PixelSize, FontSet.Spacing(t.PixelSize), color);
        }
    }

    private void PushClip(RL.Rectangle r)
    {
        // The list intersects nested clips already; doing it again here keeps a stray rectangle from widening one.
        if (clips.Count > 0) r = Intersect(r, clips.Peek());
        clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else RL.Raylib.EndScissorMode();
    }

    private static void Scissor(RL.Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        RL.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static RL.Rectangle Intersect(RL.Rectangle a, RL.Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RL.Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public void Dispose() { }
}
