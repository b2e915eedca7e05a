using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>One mesh draw as the 3D pass issues it: every input of its pixels.</summary>
internal readonly record struct PreparedDraw(RL.Mesh Mesh, RL.Texture2D Texture, RL.Color Color, ShadingPath Path, bool Textured,
    Vector3 Emission, float Smoothness, Vector4 Uv, Matrix4x4 Model, bool TwoSided, bool Translucent, bool Opaque, uint Lights, float AlphaCut,
    long Stamp = 0)
{
    /// <summary>Whether two draws put down the same pixels (GL hands a freed id out again: the stamp tells them apart).</summary>
    public static unsafe bool Same(in PreparedDraw a, in PreparedDraw b) =>
        a.Mesh.VaoId == b.Mesh.VaoId && a.Mesh.Vertices == b.Mesh.Vertices && a.Mesh.VertexCount == b.Mesh.VertexCount
        && a.Texture.Id == b.Texture.Id && a.Stamp == b.Stamp && PictureCache.Same(a.Color, b.Color) && a.Path == b.Path && a.Textured == b.Textured
        && a.Emission == b.Emission && a.Smoothness == b.Smoothness && a.Uv == b.Uv && a.Model == b.Model
        && a.TwoSided == b.TwoSided && a.Translucent == b.Translucent && a.Opaque == b.Opaque && a.Lights == b.Lights && a.AlphaCut == b.AlphaCut;
}

/// <summary>One text mesh as the 3D pass issues it.</summary>
internal readonly record struct TextDraw(TextMeshCache.Entry Entry, RL.Color Color, ShadingPath Path, Vector3 Emission, float Smoothness, Matrix4x4 Model)
{
    public static bool Same(in TextDraw a, in TextDraw b) =>
        ReferenceEquals(a.Entry, b.Entry) && PictureCache.Same(a.Color, b.Color) && a.Path == b.Path && a.Emission == b.Emission
        && a.Smoothness == b.Smoothness && a.Model == b.Model;
}

/// <summary>Everything one frame's 3D picture is drawn from: camera, lights, background, and the draws in issue order.</summary>
internal sealed class FrameRecord
{
    public bool Scene;
    public RL.Color Background;
    public Matrix4x4 View, Projection;
    public Vector3 Ambient, DirDirection, DirColor;
    public readonly LightingShader.PointLight[] Lights = new LightingShader.PointLight[LightingShader.MaxLights];
    public int LightCount;
    public PreparedDraw[] Draws = new PreparedDraw[256];
    /// <summary>Who each draw is for (what a draw is tracked by from frame to frame), and where it lands on screen (normalised device coordinates).</summary>
    public object[] Owners = new object[256];
    public Vector4[] Boxes = new Vector4[256];
    public int DrawCount;
    public TextDraw[] Texts = new TextDraw[32];
    public int TextCount;
    public bool Particles;

    public void Clear()
    {
        Array.Clear(Owners, 0, DrawCount);
        DrawCount = TextCount = 0;
        Scene = Particles = false;
    }

    public void AddDraw(in PreparedDraw d, object owner, Vector4 box)
    {
        if (DrawCount == Draws.Length)
        {
            Array.Resize(ref Draws, DrawCount * 2); Array.Resize(ref Owners, DrawCount * 2); Array.Resize(ref Boxes, DrawCount * 2);
        }
        Draws[DrawCount] = d; Owners[DrawCount] = owner; Boxes[DrawCount] = box;
        DrawCount++;
    }

    public void AddText(in TextDraw t)
    {
        if (TextCount == Texts.Length) Array.Resize(ref Texts, TextCount * 2);
        Texts[TextCount++] = t;
    }
}

/// <summary>
/// The decisions behind the kept 3D picture, apart from drawing it: whether a frame's picture
/// is the one the target holds, which still opaque draws go into the layer under what moves,
/// and where the target must be set back to that layer and drawn again.
/// </summary>
internal sealed class PictureCache
{
    /// <summary>A box in normalised device coordinates (x0, y0, x1, y1); empty when x1 &lt; x0.</summary>
    public static readonly Vector4 Everywhere = new(-1f, -1f, 1f, 1f), Nowhere = new(1f, 1f, -1f, -1f);

    /// <summary>Opaque draws unchanged for this many frames go into the still layer.</summary>
    internal const int StillFrames = 30;
    /// <summary>Frames between two rebuilds of the still layer that only add to it.</summary>
    internal const int GrowEvery = 60;
    /// <summary>Frames a track outlives its last draw.</summary>
    private const int ForgetAfter = 120;

    public enum Kind { Keep, Whole, Layered }

    /// <summary>
    /// What to do with the target this frame: keep it, draw it whole, or draw the draws outside the
    /// layer within <see cref="Regions"/>, whose union is <see cref="Box"/> (after bringing the layer
    /// up to date within <see cref="LayerRegions"/> when <see cref="BuildLayer"/>).
    /// </summary>
    public readonly record struct Plan(Kind Kind, bool BuildLayer, Vector4 Box);

    /// <summary>One owner's draw as last seen: how many frames in a row it came out the same, and whether the still layer holds it.</summary>
    private sealed class Track
    {
        public PreparedDraw Last;
        /// <summary>Where it lands on screen this frame and where it did the frame before.</summary>
        public Vector4 Box, PreviousBox;
        public int Steady;
        public long Seen = -1;
        public bool InLayer;
        /// <summary>For a blended draw, who the blended draw issued before it was.</summary>
        public object? Under;
    }

    private readonly Dictionary<object, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> goneTracks = new();
    private Track[] frameTracks = new Track[256];
    private readonly FrameRecord last = new();
    private bool kept, stillValid;
    private int stillCount;
    private long frameNumber, stillBuilt = long.MinValue / 2;
    private readonly Regions regions = new(), layerRegions = new();

    /// <summary>Whether draw <paramref name="k"/> of the frame last planned is in the still layer.</summary>
    public bool InLayer(int k) => frameTracks[k].InLayer;

    public int LayerCount => stillCount;

    /// <summary>Where the target is set back to the layer and drawn again, for a layered plan: apart boxes, so that the room between two moving things is left alone.</summary>
    public IReadOnlyList<Vector4> TargetRegions => regions.Boxes;

    /// <summary>Where the layer is cleared and its draws drawn again, when the plan builds it; <see cref="Everywhere"/> alone when it is taken whole.</summary>
    public IReadOnlyList<Vector4> LayerRegions => layerRegions.Boxes;

    /// <summary>The plan for a frame about to be drawn into the kept target; <paramref name="fresh"/> when the target holds nothing usable.</summary>
    public Plan Decide(FrameRecord f, bool fresh, bool layers)
    {
        UpdateTracks(f);
        bool sameView = !fresh && SameView(f);
        bool same = sameView && SameDraws(f);
        // Text and particles are not tracked one by one: a change in them redraws the whole picture.
        bool sameOverlays = sameView && SameOverlays(f);
        Keep(f);
        if (same) return new Plan(Kind.Keep, false, Nowhere);
        if (!f.Scene) DropLayer();
        if (!f.Scene || !layers) return new Plan(Kind.Whole, false, Everywhere);
        // While the view moves every draw lands somewhere new: drawn whole, the layer taken again once it rests.
        if (!sameView) { DropLayer(); return new Plan(Kind.Whole, false, Everywhere); }
        int members = 0, resting = 0;
        for (int k = 0; k < f.DrawCount; k++)
        {
            var t = frameTracks[k];
            if (t.InLayer) members++;
            else if (Still(f.Draws[k], t)) resting++;
        }
        layerRegions.Clear();
        if (!stillValid)
        {
            if (members + resting == 0) return new Plan(Kind.Whole, false, Everywhere);
            for (int k = 0; k < f.DrawCount; k++)
                if (Still(f.Draws[k], frameTracks[k])) { frameTracks[k].InLayer = true; stillCount++; }
            stillBuilt = frameNumber;
            stillValid = true;
            layerRegions.Add(Everywhere);
        }
        else
        {
            MendLayer(f, members != stillCount, resting);
            if (stillCount == 0) { DropLayer(); return new Plan(Kind.Whole, false, Everywhere); }
        }
        // The target holds the last frame's picture of this view: a draw that joined the layer shows
        // there as it did, and only where draws outside the layer changed is it drawn over.
        regions.Clear();
        if (sameOverlays) ChangedBox(f);
        else regions.Add(Everywhere);
        return new Plan(Kind.Layered, layerRegions.Count > 0, regions.Union);
    }

    /// <summary>
    /// The layer mended where it changed, not taken again whole: a member that changed leaves it
    /// where it was, one out of sight or gone where it was last seen, and draws that came to rest
    /// join it where they are.
    /// </summary>
    private void MendLayer(FrameRecord f, bool missing, int resting)
    {
        for (int k = 0; k < f.DrawCount; k++)
        {
            var t = frameTracks[k];
            if (t.InLayer && t.Steady == 0) { t.InLayer = false; stillCount--; layerRegions.Add(t.PreviousBox); }
        }
        if (missing)
            foreach (var t in tracks.Values)
                if (t.InLayer && t.Seen != frameNumber) { t.InLayer = false; stillCount--; layerRegions.Add(t.Box); }
        if (resting == 0 || frameNumber - stillBuilt < GrowEvery) return;
        for (int k = 0; k < f.DrawCount; k++)
            if (!frameTracks[k].InLayer && Still(f.Draws[k], frameTracks[k])) { frameTracks[k].InLayer = true; stillCount++; layerRegions.Add(frameTracks[k].Box); }
        stillBuilt = frameNumber;
    }

    /// <summary>The layer is given up (its target could not be made, or the picture was drawn another way).</summary>
    public void DropLayer()
    {
        if (stillCount > 0) foreach (var t in tracks.Values) t.InLayer = false;
        stillCount = 0;
        stillValid = false;
        layerRegions.Clear();
    }

    private static bool Still(in PreparedDraw d, Track t) => d.Opaque && t.Steady >= StillFrames;

    /// <summary>Where the draws outside the layer that changed this frame are and were, and where those no longer drawn were, into the regions.</summary>
    private void ChangedBox(FrameRecord f)
    {
        for (int k = 0; k < f.DrawCount; k++)
        {
            var t = frameTracks[k];
            if (!t.InLayer && t.Steady == 0) { regions.Add(t.Box); regions.Add(t.PreviousBox); }
        }
        foreach (var t in tracks.Values)
            if (t.Seen == frameNumber - 1 && !t.InLayer) regions.Add(t.Box);
    }

    public static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>Each draw's track brought up to this frame; tracks of owners no longer drawn are let go after a while.</summary>
    private void UpdateTracks(FrameRecord f)
    {
        frameNumber++;
        if (frameTracks.Length < f.DrawCount) Array.Resize(ref frameTracks, f.Draws.Length);
        object? under = null;
        for (int k = 0; k < f.DrawCount; k++)
        {
            var owner = f.Owners[k];
            if (!tracks.TryGetValue(owner, out var t)) tracks[owner] = t = new Track();
            var box = f.Boxes[k];
            bool seenBefore = t.Seen == frameNumber - 1;
            t.PreviousBox = seenBefore ? t.Box : box;
            t.Box = box;
            // Blending makes order part of the picture: a blended draw now over another one counts as changed.
            bool reordered = false;
            if (!f.Draws[k].Opaque)
            {
                reordered = !ReferenceEquals(t.Under, under);
                t.Under = under;
                under = owner;
            }
            t.Steady = seenBefore && !reordered && PreparedDraw.Same(t.Last, f.Draws[k]) ? t.Steady + 1 : 0;
            t.Last = f.Draws[k];
            t.Seen = frameNumber;
            frameTracks[k] = t;
        }
        if (frameNumber % ForgetAfter != 0) return;
        goneTracks.Clear();
        foreach (var kv in tracks) if (frameNumber - kv.Value.Seen > ForgetAfter && !kv.Value.InLayer) goneTracks.Add(kv.Key);
        foreach (var r in goneTracks) tracks.Remove(r);
    }

    /// <summary>Camera, lights and background as last kept.</summary>
    private bool SameView(FrameRecord f)
    {
        if (!kept || f.Scene != last.Scene || !Same(last.Background, f.Background)) return false;
        if (!f.Scene) return true;
        if (last.LightCount != f.LightCount) return false;
        if (last.View != f.View || last.Projection != f.Projection || last.Ambient != f.Ambient || last.DirDirection != f.DirDirection || last.DirColor != f.DirColor) return false;
        for (int i = 0; i < f.LightCount; i++) if (!last.Lights[i].Equals(f.Lights[i])) return false;
        return true;
    }

    /// <summary>The text meshes as last kept, and no particles then or now.</summary>
    private bool SameOverlays(FrameRecord f)
    {
        if (!kept || !last.Scene) return false;
        if (last.Particles || f.Particles || last.TextCount != f.TextCount) return false;
        for (int i = 0; i < f.TextCount; i++) if (!TextDraw.Same(last.Texts[i], f.Texts[i])) return false;
        return true;
    }

    /// <summary>The draws, text meshes and particles as last kept (the view compared already).</summary>
    private bool SameDraws(FrameRecord f)
    {
        if (!f.Scene) return true;
        if (last.DrawCount != f.DrawCount) return false;
        for (int i = 0; i < f.DrawCount; i++) if (!PreparedDraw.Same(last.Draws[i], f.Draws[i])) return false;
        return SameOverlays(f);
    }

    private void Keep(FrameRecord f)
    {
        kept = true;
        last.Scene = f.Scene;
        last.Background = f.Background;
        last.Particles = f.Particles;
        (last.View, last.Projection, last.Ambient, last.DirDirection, last.DirColor) = (f.View, f.Projection, f.Ambient, f.DirDirection, f.DirColor);
        if (last.Draws.Length < f.DrawCount) last.Draws = new PreparedDraw[f.Draws.Length];
        if (last.Texts.Length < f.TextCount) last.Texts = new TextDraw[f.Texts.Length];
        Array.Copy(f.Draws, last.Draws, last.DrawCount = f.Scene ? f.DrawCount : 0);
        Array.Copy(f.Texts, last.Texts, last.TextCount = f.Scene ? f.TextCount : 0);
        Array.Copy(f.Lights, last.Lights, last.LightCount = f.Scene ? f.LightCount : 0);
    }

    public static bool Same(RL.Color a, RL.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>
/// Boxes on screen (normalised device coordinates) that are drawn over apart. A box joins another
/// it touches, or one whose union covers no more than the two do, so that two figures far apart
/// are two boxes and the pieces of one figure are one.
/// </summary>
internal sealed class Regions
{
    /// <summary>Boxes at most: past that a box joins the one it grows least.</summary>
    internal const int Most = 8;
    // Boxes closer than this are joined: what their edges' rounding to pixels would make touch.
    private const float Near = 0.02f;
    private readonly List<Vector4> boxes = new(Most);

    public IReadOnlyList<Vector4> Boxes => boxes;
    public int Count => boxes.Count;
    public Vector4 Union { get; private set; } = PictureCache.Nowhere;

    public void Clear()
    {
        boxes.Clear();
        Union = PictureCache.Nowhere;
    }

    public void Add(Vector4 b)
    {
        if (b.Z < b.X || b.W < b.Y) return;
        Union = PictureCache.Union(Union, b);
        while (true)
        {
            int join = -1;
            float least = float.PositiveInfinity;
            for (int i = 0; i < boxes.Count; i++)
            {
                var a = boxes[i];
                float growth = Area(PictureCache.Union(a, b)) - Area(a) - Area(b);
                if (Touch(a, b) || growth <= 0f) { join = i; break; }
                if (boxes.Count >= Most && growth < least) (join, least) = (i, growth);
            }
            if (join < 0) break;
            b = PictureCache.Union(boxes[join], b);
            boxes[join] = boxes[^1];
            boxes.RemoveAt(boxes.Count - 1);
        }
        boxes.Add(b);
    }

    private static float Area(Vector4 b) => (b.Z - b.X) * (b.W - b.Y);

    private static bool Touch(Vector4 a, Vector4 b) => a.X <= b.Z + Near && b.X <= a.Z + Near && a.Y <= b.W + Near && b.Y <= a.W + Near;
}
