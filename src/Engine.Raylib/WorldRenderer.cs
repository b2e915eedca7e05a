using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>The 3D pass: the scene from the main camera with the lighting shader, then particles.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly GameEngine engine;
    private readonly TextureCache textures;
    private readonly LightingShader shader;
    private readonly RL.Mesh cube, plane, quad;
    private readonly RoundMeshes rounds = new();
    private readonly FontSet fonts;
    private readonly TextMeshCache texts;
    internal TextMeshCache Texts => texts;
    private readonly MeshCache meshes = new();
    private readonly List<TextMesh> textMeshes = new();
    private RL.Material material;
    private readonly SurfaceGrids grids;
    private readonly RL.Texture2D white, soft;
    // Raylib's cylinder stands on y = 0; ours is centred, two units tall.
    internal static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0, -1f, 0);
    // Render textures hold their rows bottom-up: sample them flipped.
    private static readonly Vector4 FlipV = new(1f, -1f, 0f, 1f);

    public WorldRenderer(GameEngine engine, TextureCache textures, FontSet fonts)
    {
        this.engine = engine; this.textures = textures; this.fonts = fonts;
        texts = new TextMeshCache(fonts);
        shader = new LightingShader(engine.Log);
        cube = RL.Raylib.GenMeshCube(1, 1, 1);
        plane = RL.Raylib.GenMeshPlane(10, 10, 1, 1);
        quad = MakeQuad();
        grids = new SurfaceGrids(cube, quad);
        material = RL.Raylib.LoadMaterialDefault();
        white = Upload(1, new byte[] { 255, 255, 255, 255 });
        soft = Upload(64, SoftDot(64));
    }

    private static unsafe RL.Texture2D Upload(int size, byte[] px)
    {
        fixed (byte* p = px)
        {
            var img = new RL.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.Raylib.LoadTextureFromImage(img);
            RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>A white dot fading to transparent at its rim, for particles.</summary>
    internal static byte[] SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255f);
            }
        return px;
    }

    // A unit quad in the xy plane facing our -z (raylib +z before mirroring), as sprites and text need.
    internal static unsafe RL.Mesh MakeQuad()
    {
        var m = new RL.Mesh { VertexCount = 4, TriangleCount = 2 };
        m.Vertices = (float*)RL.Raylib.MemAlloc(4 * 3 * sizeof(float));
        m.TexCoords = (float*)RL.Raylib.MemAlloc(4 * 2 * sizeof(float));
        m.Normals = (float*)RL.Raylib.MemAlloc(4 * 3 * sizeof(float));
        m.Indices = (ushort*)RL.Raylib.MemAlloc(6 * sizeof(ushort));
        float[] v = { -0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0 };
        float[] uv = { 0, 1, 1, 1, 1, 0, 0, 0 };
        ushort[] ix = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < 12; i++) { m.Vertices[i] = v[i]; m.Normals[i] = i % 3 == 2 ? 1f : 0f; }
        for (int i = 0; i < 8; i++) m.TexCoords[i] = uv[i];
        for (int i = 0; i < 6; i++) m.Indices[i] = ix[i];
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Vector3 Rgb(Color c, float scale = 1f) => new(c.r * scale, c.g * scale, c.b * scale);

    private static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>Make the textures of this frame's text meshes; call outside any texture mode, before <see cref="Draw"/>.</summary>
    public void Prepare()
    {
        textMeshes.Clear();
        if (Camera.main == null) return;
        var renderers = WorldSystem.Of(engine).Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is TextMesh tm && tm.isVisible && !string.IsNullOrEmpty(tm.text)) { texts.Prepare(tm); textMeshes.Add(tm); }
    }

    /// <summary>The 3D pass into whatever is bound (the window, or a target the caller set); the kept target's record is left alone.</summary>
    public void Draw()
    {
        Gather();
        IssueGathered();
    }

    /// <summary>
    /// <see cref="Draw"/> in its two halves, for a loop that times the drawing apart: this frame's
    /// draws gathered (camera, lights, culled and ordered), then issued into whatever is bound.
    /// </summary>
    internal FrameRecord Gather()
    {
        Collect();
        return frame;
    }

    internal void IssueGathered()
    {
        Render(frame.Scene, false, default);
        ReleaseFrame();
    }

    /// <summary>
    /// The 3D pass into a target kept across frames, drawn only when some input of the picture
    /// differs from the last one drawn there (a fresh target always is): a still view then costs
    /// one copy instead of lighting every pixel again. True when it drew.
    /// </summary>
    /// <remarks>
    /// The kept picture and the still layer are right only while these hold:
    /// 1. every input of a draw's pixels is in <see cref="PreparedDraw"/> (or <see cref="TextDraw"/>,
    ///    or the frame's camera, lights and background) and is compared by its Same;
    /// 2. a renderer's bounds cover every pixel drawn for it (the changed box is made from them);
    /// 3. every frame recorded between two calls for one target is itself a call for that target
    ///    (the record says what the target holds);
    /// 4. a change to a mesh's or texture's content shows in the draw: a new id, or a new stamp.
    /// </remarks>
    public bool DrawInto(RL.RenderTexture2D target, bool fresh, bool layers = true)
    {
        bool scene = Collect();
        (lastView, lastProjection, lastCamera) = (frame.View, frame.Projection, Camera.main);
        var plan = cache.Decide(frame, fresh, layers && scene);
        if (plan.Kind == PictureCache.Kind.Keep) { ReleaseFrame(); return false; }
        int width = target.Texture.Width, height = target.Texture.Height;
        if (plan.BuildLayer)
        {
            bool made = RenderTargets.Fit(ref stillTarget, width, height);
            // A layer mended in part needs the one it mends.
            if (stillTarget.Id == 0 || (made && cache.LayerRegions[0] != PictureCache.Everywhere))
            {
                cache.DropLayer();
                plan = plan with { Kind = PictureCache.Kind.Whole };
            }
            else
            {
                ToPixelRects(cache.LayerRegions, width, height, layerRects);
                DrawStillLayer(layerRects);
            }
        }
        if (plan.Kind == PictureCache.Kind.Whole)
        {
            RL.Raylib.BeginTextureMode(target);
            Render(scene, false, default);
            RL.Raylib.EndTextureMode();
            ReleaseFrame();
            return true;
        }
        // The target still holds the last picture: only where something not in the layer changed,
        // moved or left is it set back to the layer and drawn again.
        ToPixelRects(cache.TargetRegions, width, height, targetRects);
        if (targetRects.Count > 0)
        {
            foreach (var (x, y, w, h) in targetRects) RenderTargets.Copy(stillTarget, target, true, x, y, w, h);
            RL.Raylib.BeginTextureMode(target);
            RL.Rlgl.EnableScissorTest();
            bool warm = true;
            foreach (var rect in targetRects)
            {
                RL.Rlgl.Scissor(rect.x, rect.y, rect.w, rect.h);
                Render(scene, true, rect, width, height, warm);
                warm = false;
            }
            RL.Rlgl.DisableScissorTest();
            RL.Raylib.EndTextureMode();
        }
        ReleaseFrame();
        return true;
    }

    private readonly List<(int x, int y, int w, int h)> targetRects = new(), layerRects = new();

    /// <summary>Boxes as pixel rectangles, those that came to overlap once rounded to pixels joined: a pixel drawn over twice would blend twice.</summary>
    internal static void ToPixelRects(IReadOnlyList<Vector4> boxes, int width, int height, List<(int x, int y, int w, int h)> rects)
    {
        rects.Clear();
        for (int i = 0; i < boxes.Count; i++)
        {
            var r = ToPixels(boxes[i], width, height);
            if (r.w <= 0 || r.h <= 0) continue;
            for (int j = 0; j < rects.Count; j++)
            {
                if (!Overlap(rects[j], r)) continue;
                var o = rects[j];
                int x0 = Math.Min(o.x, r.x), y0 = Math.Min(o.y, r.y);
                r = (x0, y0, Math.Max(o.x + o.w, r.x + r.w) - x0, Math.Max(o.y + o.h, r.y + r.h) - y0);
                rects.RemoveAt(j);
                j = -1;
            }
            rects.Add(r);
        }
    }

    private static bool Overlap((int x, int y, int w, int h) a, (int x, int y, int w, int h) b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>Whether draw k can put a pixel inside a rectangle of the target.</summary>
    private bool Reaches(int k, (int x, int y, int w, int h) rect, int width, int height)
    {
        var r = ToPixels(frame.Boxes[k], width, height);
        return r.w > 0 && r.h > 0 && Overlap(r, rect);
    }

    /// <summary>A box's pixels in the target (GL's bottom-left origin), widened by a pixel for edges that fall between pixel centres.</summary>
    internal static (int x, int y, int w, int h) ToPixels(Vector4 box, int width, int height)
    {
        if (box.Z < box.X || box.W < box.Y) return (0, 0, 0, 0);
        int x0 = Math.Clamp((int)MathF.Floor((box.X * 0.5f + 0.5f) * width) - 1, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor((box.Y * 0.5f + 0.5f) * height) - 1, 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling((box.Z * 0.5f + 0.5f) * width) + 1, 0, width);
        int y1 = Math.Clamp((int)MathF.Ceiling((box.W * 0.5f + 0.5f) * height) + 1, 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where a world box lands on screen, as a box in normalised device coordinates; everywhere when part of it is behind the eye.</summary>
    internal static Vector4 ScreenBox(Bounds b, in Matrix4x4 viewProjection)
    {
        var box = PictureCache.Nowhere;
        var c = b.center;
        var e = b.extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(c.X + ((i & 1) != 0 ? e.X : -e.X), c.Y + ((i & 2) != 0 ? e.Y : -e.Y), c.Z + ((i & 4) != 0 ? e.Z : -e.Z));
            var p = Vector4.Transform(new Vector4(WorldMath.ToRaylib(corner), 1f), viewProjection);
            if (p.W <= 1e-4f) return PictureCache.Everywhere;
            box = PictureCache.Union(box, new Vector4(p.X / p.W, p.Y / p.W, p.X / p.W, p.Y / p.W));
        }
        return box;
    }

    /// <summary>The picture when there is no camera.</summary>
    internal static readonly RL.Color NoCamera = new(30, 34, 40, 255);

    private void ReleaseFrame()
    {
        Array.Clear(drawn, 0, frame.DrawCount);
        frame.Clear();
    }

    private readonly FrameRecord frame = new();
    private Matrix4x4 lastView, lastProjection;
    private Camera? lastCamera;

    /// <summary>Whether the main camera sees from elsewhere than in the last picture drawn into a kept target.</summary>
    public bool ViewMoving()
    {
        var cam = Camera.main;
        // A first picture, or one from another camera, has nothing to move from.
        if (cam == null || !ReferenceEquals(cam, lastCamera)) return false;
        var t = cam.transform;
        var view = WorldMath.View(t.position, t.rotation);
        var projection = WorldMath.Projection(cam.fieldOfView, cam.aspect, MathF.Max(cam.nearClipPlane, 0.001f), cam.farClipPlane);
        return view != lastView || projection != lastProjection;
    }
    private readonly PictureCache cache = new();
    private RL.RenderTexture2D stillTarget;

    /// <summary>The layer's members drawn within each rectangle, cleared first; the whole layer when a rectangle is all of it.</summary>
    private void DrawStillLayer(List<(int x, int y, int w, int h)> rects)
    {
        int width = stillTarget.Texture.Width, height = stillTarget.Texture.Height;
        RL.Raylib.BeginTextureMode(stillTarget);
        bool whole = rects.Count == 1 && rects[0] == (0, 0, width, height);
        if (!whole) RL.Rlgl.EnableScissorTest();
        foreach (var rect in rects)
        {
            if (!whole) RL.Rlgl.Scissor(rect.x, rect.y, rect.w, rect.h);
            // A clear keeps to the scissor box, depth as well.
            RL.Raylib.ClearBackground(frame.Background);
            StartScene();
            for (int k = 0; k < frame.DrawCount; k++)
                if (cache.InLayer(k) && (whole || Reaches(k, rect, width, height))) IssueLogged(k);
            RestoreState();
            EndScene();
        }
        if (!whole) RL.Rlgl.DisableScissorTest();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Everything the frame will draw, in issue order, with the camera and lights: computed before
    /// anything is drawn, so that an unchanged frame can be told apart without drawing it.
    /// </summary>
    private bool Collect()
    {
        frame.Clear();
        if (!CollectCamera()) return false;
        frame.Scene = true;
        var world = WorldSystem.Of(engine);
        var camT = Camera.main!.transform;
        // Indexing, not foreach: the lists are read through interfaces, whose enumerators would be boxed every frame.
        var renderers = world.Renderers;
        var ahead = camT.forward;
        Span<Vector4> frustum = stackalloc Vector4[6];
        WorldMath.FrustumPlanes(frame.View, frame.Projection, frustum);
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible || r is TextMesh) continue;
            try
            {
                // Out of sight: nothing to set up, and its movement leaves the picture as it was.
                var b = r.bounds;
                if (WorldMath.OutsideFrustum(frustum, b.center, b.extents.Length())) continue;
                if (!TryPrepare(r, out var d)) continue;
                if (n == frameDraws.Length)
                {
                    Array.Resize(ref frameDraws, n * 2); Array.Resize(ref order, n * 2); Array.Resize(ref drawn, n * 2);
                }
                frameDraws[n] = d;
                drawn[n] = r;
                // Opaque draws nearest first, so that the depth test turns away the pixels they hide
                // before those are shaded; the rest after them in the scene's order, which decals and
                // blended layers rely on.
                order[n] = new DrawOrder(d.Opaque ? Vector3.Dot(r.bounds.center - eye, ahead) : float.PositiveInfinity, n);
                n++;
            }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{r.transform.Path}' failed"); }
        }
        Array.Sort(order, 0, n);
        var viewProjection = frame.View * frame.Projection;
        for (int k = 0; k < n; k++)
        {
            var r = drawn[order[k].Index];
            frame.AddDraw(frameDraws[order[k].Index], r, ScreenBox(r.bounds, viewProjection));
        }
        foreach (var tm in textMeshes)
        {
            try
            {
                if (!TryPrepareText(tm, out var t)) continue;
                frame.AddText(t);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{tm.transform.Path}' failed"); }
        }
        var systems = world.ParticleSystems;
        for (int k = 0; k < systems.Count; k++)
            if (systems[k].isActiveAndEnabled && systems[k].particleCount > 0) frame.Particles = true;
        return true;
    }

    /// <summary>The main camera's matrices and the frame's lights; false when there is no camera.</summary>
    private bool CollectCamera()
    {
        engine.MakeCurrent();
        var cam = Camera.main;
        frame.Background = cam != null ? ToRl(cam.backgroundColor.WithAlpha(1f)) : NoCamera;
        if (cam == null) return false;
        var camT = cam.transform;
        eye = camT.position;
        // Pixels a unit spans one metre ahead: what the round meshes' detail is chosen by.
        pixelsAtOneMetre = RL.Raylib.GetRenderHeight() * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        frame.View = WorldMath.View(camT.position, camT.rotation);
        frame.Projection = WorldMath.Projection(cam.fieldOfView, cam.aspect, MathF.Max(cam.nearClipPlane, 0.001f), cam.farClipPlane);
        SetLights(WorldSystem.Of(engine), camT.position);
        return true;
    }

    /// <summary>Clear, and set up the main camera's matrices, depth test and lights, for draws issued by hand; false when there is no camera.</summary>
    internal bool BeginScene()
    {
        bool scene = CollectCamera();
        RL.Raylib.ClearBackground(frame.Background);
        if (scene) StartScene();
        return scene;
    }

    /// <summary>Draw what <see cref="Collect"/> gathered; on the still layer (already in the target) only the draws it lacks that reach the rectangle.</summary>
    private void Render(bool scene, bool layered, (int x, int y, int w, int h) within, int width = 0, int height = 0, bool warm = true)
    {
        if (!layered) RL.Raylib.ClearBackground(frame.Background);
        if (scene) StartScene();
        if (warm) WarmNextProgram(scene);
        if (!scene) return;
        for (int k = 0; k < frame.DrawCount; k++)
            if (!layered || (!cache.InLayer(k) && Reaches(k, within, width, height))) IssueLogged(k);
        RestoreState();
        // Glyph edges are translucent: after the solid scene, without writing depth.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int k = 0; k < frame.TextCount; k++) IssueText(frame.Texts[k]);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        if (frame.Particles) DrawParticles(WorldSystem.Of(engine), Camera.main!.transform);
        EndScene();
    }

    private void IssueLogged(int k)
    {
        try { Issue(frame.Draws[k]); }
        catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{((Renderer)frame.Owners[k]).transform.Path}' failed"); }
    }

    /// <summary>The frame's lights (as bits) that can reach a world box.</summary>
    private uint LightsReaching(Bounds b)
    {
        var centre = WorldMath.ToRaylib(b.center);
        float radius = b.extents.Length();
        uint mask = 0;
        for (int i = 0; i < frame.LightCount; i++)
            if (LightingShader.Reaches(frame.Lights[i], centre, radius)) mask |= 1u << i;
        return mask;
    }

    private Vector3 eye;
    private float pixelsAtOneMetre = 1000f;
    private int warmed;
    private PreparedDraw[] frameDraws = new PreparedDraw[256];
    private DrawOrder[] order = new DrawOrder[256];
    private Renderer[] drawn = new Renderer[256];

    /// <summary>Where a draw falls in the frame: by distance ahead of the camera, then by scene order.</summary>
    private readonly record struct DrawOrder(float Depth, int Index) : IComparable<DrawOrder>
    {
        public int CompareTo(DrawOrder other)
        {
            int c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    /// <summary>
    /// A software driver compiles each program for its draw state on first use, some tens of
    /// milliseconds each: one program a frame is drawn with (collapsed to a point, so nothing
    /// shows) from the first frame on, so the scene that first needs them does not stall.
    /// </summary>
    private unsafe void WarmNextProgram(bool inScene)
    {
        while (warmed < LightingShader.ProgramCount && LightingShader.Shared(warmed)) warmed++;
        if (!shader.Valid || warmed >= LightingShader.ProgramCount) return;
        var (path, textured, withLights) = LightingShader.Variant(warmed);
        uint lightsMask = withLights ? uint.MaxValue : 0u;
        warmed++;
        if (!inScene) RL.Rlgl.EnableDepthTest();
        var maps = material.Maps;
        maps[(int)RL.MaterialMapIndex.Albedo].Texture = white;
        maps[(int)RL.MaterialMapIndex.Albedo].Color = RL.Color.White;
        UseProgram(path, textured, lightsMask, Vector3.Zero, 0.3f, new Vector4(1, 1, 0, 0));
        shader.SetLights(path, textured, lightsMask);
        // In the blend state most of their draws use: opaque colours, translucent pictures.
        if (!textured) RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawMesh(quad, material, Matrix4x4.CreateScale(0f));
        if (!textured) RL.Rlgl.EnableColorBlend();
        if (!inScene) RL.Rlgl.DisableDepthTest();
    }

    /// <summary>The main camera's matrices and the depth test, as <see cref="CollectCamera"/> found them.</summary>
    private void StartScene()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        RL.Rlgl.EnableDepthTest();
    }

    internal void EndScene()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
    }

    private void SetLights(WorldSystem world, Vector3 camPos)
    {
        Vector3 dirDir = new(0, -1, 0), dirColor = Vector3.Zero;
        bool haveDir = false;
        int n = 0;
        var all = world.Lights;
        var lights = frame.Lights;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (!l.isActiveAndEnabled) continue;
            var t = l.transform;
            var fwd = WorldMath.ToRaylib(Vector3.Normalize(t.forward));
            var col = Rgb(l.color, l.intensity);
            if (l.type == LightType.Directional)
            {
                if (haveDir) continue;
                haveDir = true; dirDir = fwd; dirColor = col;
            }
            else if (n < lights.Length)
            {
                float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                float cosOuter = MathF.Cos(half), cosInner = MathF.Cos(half * 0.8f);
                lights[n++] = new LightingShader.PointLight(WorldMath.ToRaylib(t.position), fwd, col, l.range, cosOuter, cosInner, l.type == LightType.Spot);
            }
        }
        // Spot lights first, in their own order: the per-vertex program looks for them there.
        for (int i = 0, spots = 0; i < n; i++)
        {
            if (!lights[i].Spot) continue;
            var spot = lights[i];
            for (int j = i; j > spots; j--) lights[j] = lights[j - 1];
            lights[spots++] = spot;
        }
        frame.LightCount = n;
        (frame.Ambient, frame.DirDirection, frame.DirColor) = (Rgb(world.ambientLight), dirDir, dirColor);
        shader.SetFrame(WorldMath.ToRaylib(camPos), frame.Ambient, dirDir, dirColor, lights.AsSpan(0, n));
    }

    /// <summary>What drawing a renderer takes; false for one with nothing to draw.</summary>
    internal bool TryPrepare(Renderer r, out PreparedDraw draw)
    {
        draw = default;
        Matrix4x4 local;
        RL.Mesh mesh;
        Color tint = Color.white;
        Material? mat = r.drawMaterial;
        Texture2D? tex = mat?.mainTexture;
        var toWorld = r.transform.localToWorldMatrix;
        var path = ShadingPath.Flat;
        long stamp = 0;
        switch (r)
        {
            case MeshRenderer { mesh: { } custom }:
                if (!meshes.TryGet(custom, out mesh, out stamp)) return false;
                local = Matrix4x4.Identity;
                // A game mesh has its own vertices: per-vertex light uses them as they are, with no grid.
                if (mat == null || !mat.unlit) path = mat?.lighting == SurfaceLighting.PerVertex ? ShadingPath.PerVertex : ShadingPath.PerPixel;
                break;
            case MeshRenderer mr:
                local = mr.primitive == PrimitiveType.Cylinder ? CylinderOffset : Matrix4x4.Identity;
                if (mat == null || !mat.unlit) path = LitPath(mr.primitive, mat, toWorld);
                mesh = mr.primitive switch
                {
                    PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Capsule => rounds.For(mr.primitive, RoundMeshes.RadiusPixels(mr.primitive, toWorld, r.bounds, eye, pixelsAtOneMetre), path != ShadingPath.PerVertex && tex == null),
                    PrimitiveType.Plane => plane,
                    PrimitiveType.Quad => quad,
                    _ => cube,
                };
                if (path == ShadingPath.PerVertex) mesh = grids.For(mr.primitive, toWorld, mesh);
                break;
            case SpriteRenderer sr when sr.sprite != null:
                mesh = quad;
                var size = sr.size;
                local = Matrix4x4.CreateScale(size.X * (sr.flipX ? -1 : 1), size.Y * (sr.flipY ? -1 : 1), 1f);
                tex = sr.sprite.texture;
                tint = sr.color;
                break;
            default:
                return false;
        }
        var color = (mat?.color ?? Color.white) * tint;
        var uv = mat != null ? new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y) : new Vector4(1, 1, 0, 0);
        bool twoSided = r is SpriteRenderer || (r is MeshRenderer m2 && m2.primitive is PrimitiveType.Quad or PrimitiveType.Plane);
        var gpu = white;
        if (tex != null) { gpu = textures.Get(tex, out long texStamp); stamp = Math.Max(stamp, texStamp); }
        bool translucent = color.a < 0.999f;
        // A picture that is only there or clear is cut out without blending: drawn among the
        // opaque draws, it hides what is behind it from the depth test.
        bool cutout = !translucent && tex != null && textures.IsCutout(tex);
        draw = new PreparedDraw(mesh, gpu, ToRl(color), path, tex != null,
            mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0.3f, uv,
            Matrix4x4.Transpose(WorldMath.Model(local * toWorld)), twoSided, translucent, !translucent && (tex == null || cutout || textures.IsOpaque(tex)),
            path == ShadingPath.Flat ? 0u : LightsReaching(r.bounds), cutout ? CutoutAlpha : MinAlpha, stamp);
        return true;
    }

    internal unsafe void Issue(in PreparedDraw d)
    {
        var maps = material.Maps;
        maps[(int)RL.MaterialMapIndex.Albedo].Texture = d.Texture;
        maps[(int)RL.MaterialMapIndex.Albedo].Color = d.Color;
        UseProgram(d.Path, d.Textured, d.Lights, d.Emission, d.Smoothness, d.Uv, d.AlphaCut);
        shader.SetLights(d.Path, d.Textured, d.Lights);
        // Blending reads back every covered pixel, which an opaque surface gains nothing from.
        SetState(blend: !d.Opaque, cull: !d.TwoSided, depthWrite: !d.Translucent);
        RL.Raylib.DrawMesh(d.Mesh, material, d.Model);
    }

    // The draw state left by the last draw. A software driver rebuilds its pixel program on every
    // change of blending, so a run of draws alike in state changes it once, not twice a draw.
    private bool blendOn = true, cullOn = true, depthWriteOn = true;

    private void SetState(bool blend, bool cull, bool depthWrite)
    {
        if (blend != blendOn) { if (blend) RL.Rlgl.EnableColorBlend(); else RL.Rlgl.DisableColorBlend(); blendOn = blend; }
        if (cull != cullOn) { if (cull) RL.Rlgl.EnableBackfaceCulling(); else RL.Rlgl.DisableBackfaceCulling(); cullOn = cull; }
        if (depthWrite != depthWriteOn) { if (depthWrite) RL.Rlgl.EnableDepthMask(); else RL.Rlgl.DisableDepthMask(); depthWriteOn = depthWrite; }
    }

    /// <summary>Blending, culling and depth writes on again, as everything drawn after the draws expects.</summary>
    internal void RestoreState() => SetState(true, true, true);

    /// <summary>Renderers at least this many metres across are large surfaces to <see cref="SurfaceLighting.Auto"/>.</summary>
    internal const float LargeSurface = 2f;
    /// <summary>Smoother than this keeps per-pixel lighting under <see cref="SurfaceLighting.Auto"/>: its highlight is too small for the grid.</summary>
    internal const float MatteLimit = 0.6f;

    internal static ShadingPath LitPath(PrimitiveType primitive, Material? mat, in Matrix4x4 toWorld)
    {
        switch (mat?.lighting ?? SurfaceLighting.Auto)
        {
            case SurfaceLighting.PerPixel: return ShadingPath.PerPixel;
            case SurfaceLighting.PerVertex: return ShadingPath.PerVertex;
        }
        if ((mat?.smoothness ?? 0.3f) > MatteLimit) return ShadingPath.PerPixel;
        var e = SurfaceGrids.Extents(primitive, toWorld);
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) >= LargeSurface ? ShadingPath.PerVertex : ShadingPath.PerPixel;
    }

    // Below this alpha a pixel is not drawn at all; a cut-out picture's edge falls where its filtered alpha crosses a half.
    private const float MinAlpha = 0.01f, CutoutAlpha = 0.5f;

    private void UseProgram(ShadingPath path, bool textured, uint lights, Vector3 emission, float smoothness, Vector4 uv, float alphaCut = MinAlpha)
    {
        if (!shader.Valid) return;
        material.Shader = shader.ShaderOf(path, textured, lights);
        shader.SetSurface(path, textured, lights, emission, smoothness, uv, alphaCut);
    }

    private bool TryPrepareText(TextMesh tm, out TextDraw draw)
    {
        draw = default;
        if (!texts.TryGet(tm, out var entry)) return false;
        float unitsPerPixel = tm.lineHeight / entry.pixelSize;
        var (origin, size) = tm.LocalRect(entry.width * unitsPerPixel);
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(origin.X + size.X / 2f, origin.Y + size.Y / 2f, 0f);
        var mat = tm.drawMaterial;
        // Labels stay readable in the dark unless their material asks to be lit.
        var path = mat == null || mat.unlit ? ShadingPath.Flat : ShadingPath.PerPixel;
        draw = new TextDraw(entry, ToRl(mat?.color ?? Color.white), path, mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0f,
            Matrix4x4.Transpose(WorldMath.Model(local * tm.transform.localToWorldMatrix)));
        return true;
    }

    private unsafe void IssueText(in TextDraw t)
    {
        var maps = material.Maps;
        maps[(int)RL.MaterialMapIndex.Albedo].Texture = t.Entry.texture;
        maps[(int)RL.MaterialMapIndex.Albedo].Color = t.Color;
        UseProgram(t.Path, true, shader.AllLights, t.Emission, t.Smoothness, FlipV);
        shader.SetLights(t.Path, true, shader.AllLights);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.DrawMesh(quad, material, t.Model);
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(WorldSystem world, Transform camT)
    {
        var camera = new RL.Camera3D(WorldMath.ToRaylib(camT.position), WorldMath.ToRaylib(camT.position + camT.forward),
            WorldMath.ToRaylib(Vector3.Transform(Vector3.UnitY, camT.rotation)), 60f, RL.CameraProjection.Perspective);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        var systems = world.ParticleSystems;
        for (int k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            RL.Raylib.BeginBlendMode(ps.additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            var src = new RL.Rectangle(0, 0, soft.Width, soft.Height);
            var particles = ps.particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float s = MathF.Max(p.size, 0.001f);
                RL.Raylib.DrawBillboardPro(camera, soft, src, WorldMath.ToRaylib(p.position), camera.Up, new Vector2(s, s), new Vector2(s / 2, s / 2), 0f, ToRl(p.color));
            }
            RL.Raylib.EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
    }

    public void EndFrame() { texts.EndFrame(); meshes.EndFrame(); NativeHeap.EndFrame(); }

    public void Dispose()
    {
        RL.Raylib.UnloadTexture(white);
        RL.Raylib.UnloadTexture(soft);
        foreach (var m in new[] { cube, plane, quad }) RL.Raylib.UnloadMesh(m);
        if (stillTarget.Id != 0) RL.Raylib.UnloadRenderTexture(stillTarget);
        rounds.Dispose();
        grids.Dispose();
        texts.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }
}
