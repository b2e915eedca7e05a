using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// One step of painting the UI. Screen rectangles are pixels with the origin at the bottom-left
/// of the window and y up (a window with y down flips them: top = screen height - yMax).
/// </summary>
public abstract record UiDrawCommand(SceneObject Source);

/// <summary>A pie fill the window has to cut (linear fills arrive already cropped).</summary>
public sealed record UiRadialFill(FillMethod Method, int Origin, float Amount, bool Clockwise);

/// <summary>A plain colour rectangle, rounded by <paramref name="CornerRadius"/> pixels.</summary>
public sealed record UiRectCommand(SceneObject Source, Rect ScreenRect, Color Color, float CornerRadius, UiRadialFill? Fill) : UiDrawCommand(Source)
{
    public Rect ScreenRect { get; internal set; } = ScreenRect;
}

/// <summary>
/// A picture: <paramref name="SourceRect"/> is the part of the texture in texture pixels, x from
/// the left and y from the top row (as <see cref="Texture2D.pixels"/> are stored). With a
/// non-zero <paramref name="SliceBorder"/> (left, bottom, right, top, in screen pixels) the
/// picture is nine-sliced: <paramref name="SourceBorder"/> gives the same edges in texture pixels.
/// </summary>
public sealed record UiImageCommand(
    SceneObject Source, Rect ScreenRect, Color Color, Texture2D Texture, Rect SourceRect,
    Vector4 SliceBorder, Vector4 SourceBorder, bool FillCenter, float CornerRadius, UiRadialFill? Fill) : UiDrawCommand(Source)
{
    public Rect ScreenRect { get; internal set; } = ScreenRect;
}

/// <summary>
/// Text already broken into lines: the window draws each line at <paramref name="PixelSize"/>,
/// one <paramref name="LineHeight"/> below the last, aligned inside the rectangle.
/// </summary>
public sealed record UiTextCommand(
    SceneObject Source, Rect ScreenRect, IReadOnlyList<string> Lines, float PixelSize, float LineHeight,
    Color Color, TextAnchor Alignment, bool Bold, bool Italic) : UiDrawCommand(Source)
{
    public Rect ScreenRect { get; internal set; } = ScreenRect;

    /// <summary>
    /// Moves on when <see cref="Lines"/> are refilled in place with other words (a text changed
    /// to as many lines as it had), so a copy kept from before no longer equals this command.
    /// </summary>
    public int Version { get; internal set; }
}

/// <summary>Clip what follows to this rectangle (already intersected with any outer clip) until the matching pop.</summary>
public sealed record UiPushClip(SceneObject Source, Rect ScreenRect) : UiDrawCommand(Source)
{
    public Rect ScreenRect { get; internal set; } = ScreenRect;
}

public sealed record UiPopClip(SceneObject Source) : UiDrawCommand(Source);

/// <summary>The UI as the window paints it, back to front: canvases by sorting order, then hierarchy order.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Build(GameEngine engine)
    {
        var list = new List<UiDrawCommand>();
        Build(engine, list);
        return list;
    }

    [ThreadStatic] private static Scratch? scratch;

    private sealed class Scratch
    {
        public readonly UiTree.Buffer tree = new();
        public readonly Stack<SceneObject> clipOwners = new();
        public bool busy;
        public int serial;
    }

    [ThreadStatic] private static int lastSerial;

    /// <summary>
    /// Fill <paramref name="into"/> (cleared first) with this frame's commands. A graphic or clip
    /// whose command would come out the same as last frame hands back the same command object, and
    /// one that has only moved hands it back with its <c>ScreenRect</c> updated, so a UI that does
    /// not change, or only slides about, builds its list without allocating; a text changed to as
    /// many lines as it had comes back with its lines refilled and its <c>Version</c> moved on. A
    /// command therefore holds until the next build; keep a copy (<c>with { }</c>) to compare across
    /// builds (a copy of a text command keeps its version, not its words).
    /// </summary>
    public static void Build(GameEngine engine, List<UiDrawCommand> into)
    {
        into.Clear();
        var s = scratch ??= new Scratch();
        // A measurer or graphic that builds a list of its own while this one is built gets its own storage.
        if (s.busy) s = new Scratch();
        s.busy = true;
        // Never 0, the serial a scene object starts with.
        s.serial = ++lastSerial == 0 ? ++lastSerial : lastSerial;
        try { Fill(engine, into, s); }
        finally
        {
            // The tree stays for the next build, which keeps it while nothing it was worked out from changes.
            if (!ReferenceEquals(s, scratch)) s.tree.Clear();
            s.clipOwners.Clear();
            s.busy = false;
        }
    }

    private static void Fill(GameEngine engine, List<UiDrawCommand> list, Scratch s)
    {
        var clipOwners = s.clipOwners;
        UiTree.Refresh(engine, s.tree);
        foreach (var layer in s.tree.layers)
        {
            float scale = layer.geometry.scale;
            foreach (var n in layer.nodes)
            {
                switch (n.kind)
                {
                    case UiTree.NodeKind.PushClip:
                        var owner = n.owner ?? layer.canvas.gameObject;
                        list.Add(PushClip(owner, n.rect, s.serial));
                        clipOwners.Push(owner);
                        break;
                    case UiTree.NodeKind.PopClip:
                        var from = clipOwners.Count > 0 ? clipOwners.Pop() : layer.canvas.gameObject;
                        list.Add(from.popClipCommand ??= new UiPopClip(from));
                        break;
                    default:
                        try { Add(list, n.graphic!, n.rect, scale); }
                        catch (Exception e) { engine.Log.Exception(e, $"Drawing '{n.graphic!.transform.Path}' failed"); }
                        break;
                }
            }
        }
    }

    private static UiPushClip PushClip(SceneObject owner, Rect rect, int serial)
    {
        // A mask above a nested canvas clips in that canvas's layer too; its first push is already
        // in the list and must keep its rectangle.
        if (owner.pushClipServed == serial)
            return owner.pushClipCommand is UiPushClip same && Same(same.ScreenRect, rect) ? same : new UiPushClip(owner, rect);
        owner.pushClipServed = serial;
        if (owner.pushClipCommand is UiPushClip pc) pc.ScreenRect = rect;
        else owner.pushClipCommand = pc = new UiPushClip(owner, rect);
        return pc;
    }

    private static bool Same(Rect a, Rect b) => a.x.Equals(b.x) && a.y.Equals(b.y) && a.width.Equals(b.width) && a.height.Equals(b.height);

    private static void Add(List<UiDrawCommand> list, Graphic g, Rect rect, float scale)
    {
        if (rect.width <= 0f || rect.height <= 0f) return;
        if (g.GetComponent<Mask>() is { } mask && mask.enabled && !mask.showMaskGraphic) return;
        var color = g.drawColor;
        if (color.a <= 0f) return;
        switch (g)
        {
            case Text t:
                var (lines, px, lineHeight) = t.Layout(scale);
                if (lines.Count == 0 || (lines.Count == 1 && lines[0].Length == 0)) return;
                bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
                bool italic = t.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
                list.Add(TextCommand(t, rect, lines, t.linesVersion, px, lineHeight, color, t.alignment, bold, italic));
                break;
            case Image img:
                AddImage(list, img, rect, color, scale);
                break;
            case RawImage raw:
                if (raw.texture is { } tex && tex)
                {
                    var uv = raw.uvRect;
                    var src = new Rect(uv.x * tex.width, (1f - uv.y - uv.height) * tex.height, uv.width * tex.width, uv.height * tex.height);
                    list.Add(ImageCommand(raw, rect, color, tex, src, Vector4.Zero, Vector4.Zero, true, 0f, null));
                }
                else list.Add(RectCommand(raw, rect, color, 0f, null));
                break;
        }
    }

    // Each maker hands back the graphic's last command, moved to the new rectangle, when every other
    // field matches, else records a new one.

    private static UiTextCommand TextCommand(Graphic g, Rect rect, List<string> lines, int version, float px, float lineHeight, Color color, TextAnchor alignment, bool bold, bool italic)
    {
        if (g.drawCommand is UiTextCommand c && ReferenceEquals(c.Lines, lines) && c.PixelSize.Equals(px)
            && c.LineHeight.Equals(lineHeight) && c.Color == color && c.Alignment == alignment && c.Bold == bold && c.Italic == italic)
        {
            c.ScreenRect = rect;
            c.Version = version;
            return c;
        }
        var made = new UiTextCommand(g.gameObject, rect, lines, px, lineHeight, color, alignment, bold, italic) { Version = version };
        g.drawCommand = made;
        return made;
    }

    private static UiRectCommand RectCommand(Graphic g, Rect rect, Color color, float radius, UiRadialFill? fill)
    {
        if (g.drawCommand is UiRectCommand c && c.Color == color && c.CornerRadius.Equals(radius) && ReferenceEquals(c.Fill, fill))
        {
            c.ScreenRect = rect;
            return c;
        }
        var made = new UiRectCommand(g.gameObject, rect, color, radius, fill);
        g.drawCommand = made;
        return made;
    }

    private static UiImageCommand ImageCommand(Graphic g, Rect rect, Color color, Texture2D tex, Rect src, Vector4 slice, Vector4 srcBorder, bool fillCenter, float radius, UiRadialFill? fill)
    {
        if (g.drawCommand is UiImageCommand c && ReferenceEquals(c.Texture, tex) && Same(c.SourceRect, src) && c.Color == color
            && c.SliceBorder.Equals(slice) && c.SourceBorder.Equals(srcBorder) && c.FillCenter == fillCenter && c.CornerRadius.Equals(radius) && ReferenceEquals(c.Fill, fill))
        {
            c.ScreenRect = rect;
            return c;
        }
        var made = new UiImageCommand(g.gameObject, rect, color, tex, src, slice, srcBorder, fillCenter, radius, fill);
        g.drawCommand = made;
        return made;
    }

    private static UiRadialFill RadialFill(Graphic g, FillMethod method, int origin, float amount, bool clockwise)
    {
        var last = g.drawCommand switch { UiRectCommand r => r.Fill, UiImageCommand i => i.Fill, _ => null };
        if (last != null && last.Method == method && last.Origin == origin && last.Amount.Equals(amount) && last.Clockwise == clockwise) return last;
        return new UiRadialFill(method, origin, amount, clockwise);
    }

    private static void AddImage(List<UiDrawCommand> list, Image img, Rect rect, Color color, float scale)
    {
        var sprite = img.activeSprite;
        var tex = sprite != null && sprite ? sprite.texture : null;
        // Sprite rectangles count y from the bottom of the texture; the window wants it from the top.
        Rect src = tex == null ? default : new Rect(sprite!.rect.x, tex.height - sprite.rect.y - sprite.rect.height, sprite.rect.width, sprite.rect.height);
        UiRadialFill? fill = null;
        if (img.type == ImageType.Filled)
        {
            float amount = MathUtil.Clamp01(img.fillAmount);
            if (amount <= 0f) return;
            if (img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                (rect, src) = CropLinear(img, rect, src, amount);
            else if (amount < 1f)
                fill = RadialFill(img, img.fillMethod, img.fillOrigin, amount, img.fillClockwise);
        }
        if (img.preserveAspect && sprite != null && img.type is ImageType.Simple or ImageType.Filled && sprite.rect.height > 0f)
            rect = FitAspect(rect, sprite.rect.width / sprite.rect.height);
        float radius = MathF.Min(img.cornerRadius * scale, MathF.Min(rect.width, rect.height) * 0.5f);
        if (tex == null)
        {
            list.Add(RectCommand(img, rect, color, MathF.Max(0f, radius), fill));
            return;
        }
        Vector4 slice = Vector4.Zero, srcBorder = Vector4.Zero;
        if (img.type is ImageType.Sliced or ImageType.Tiled && sprite!.border != Vector4.Zero)
        {
            srcBorder = sprite.border;
            float ppu = sprite.pixelsPerUnit > 0f ? sprite.pixelsPerUnit : 100f;
            float mult = img.pixelsPerUnitMultiplier > 0f ? img.pixelsPerUnitMultiplier : 1f;
            slice = sprite.border * (100f / ppu / mult) * scale;
            // Borders wider than the rectangle shrink together so the corners still meet.
            float sx = slice.X + slice.Z, sy = slice.Y + slice.W;
            if (sx > rect.width && sx > 0f) { float k = rect.width / sx; slice.X *= k; slice.Z *= k; }
            if (sy > rect.height && sy > 0f) { float k = rect.height / sy; slice.Y *= k; slice.W *= k; }
        }
        list.Add(ImageCommand(img, rect, color, tex, src, slice, srcBorder, img.fillCenter, MathF.Max(0f, radius), fill));
    }

    private static (Rect, Rect) CropLinear(Image img, Rect r, Rect src, float amount)
    {
        if (img.fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * amount, sw = src.width * amount;
            return img.fillOrigin == (int)OriginHorizontal.Right
                ? (new Rect(r.xMax - w, r.y, w, r.height), new Rect(src.xMax - sw, src.y, sw, src.height))
                : (new Rect(r.x, r.y, w, r.height), new Rect(src.x, src.y, sw, src.height));
        }
        float h = r.height * amount, sh = src.height * amount;
        // Screen y is up, source y is down: the bottom of the picture is the end of its source rows.
        return img.fillOrigin == (int)OriginVertical.Top
            ? (new Rect(r.x, r.yMax - h, r.width, h), new Rect(src.x, src.y, src.width, sh))
            : (new Rect(r.x, r.y, r.width, h), new Rect(src.x, src.yMax - sh, src.width, sh));
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
