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
    private readonly MeshCache meshes = new();
    private readonly List<TextMesh> textMeshes = new();
    private RL.Material material;
    private readonly SurfaceGrids grids;
    private readonly RL.Texture2D white, soft;
    private readonly LightingShader.PointLight[] lights = new LightingShader.PointLight[LightingShader.MaxLights];
    // Raylib's cylinder stands on y = 0; ours is centred, two units tall.
    private static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0, -1f, 0);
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
    private static unsafe RL.Mesh MakeQuad()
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

    public void Draw()
    {
        bool scene = BeginScene();
        WarmNextProgram(scene);
        if (!scene) return;
        var world = WorldSystem.Of(engine);
        // Indexing, not foreach: the lists are read through interfaces, whose enumerators would be boxed every frame.
        var renderers = world.Renderers;
        var ahead = Camera.main!.transform.forward;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible || r is TextMesh) continue;
            try
            {
                if (!TryPrepare(r, out var d)) continue;
                if (n == frameDraws.Length) { Array.Resize(ref frameDraws, n * 2); Array.Resize(ref order, n * 2); Array.Resize(ref drawn, n * 2); }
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
        for (int k = 0; k < n; k++)
        {
            int i = order[k].Index;
            try { Issue(frameDraws[i]); }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{drawn[i].transform.Path}' failed"); }
            drawn[i] = null!;
        }
        // Glyph edges are translucent: after the solid scene, without writing depth.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        foreach (var tm in textMeshes)
        {
            try { DrawTextMesh(tm); }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{tm.transform.Path}' failed"); }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        DrawParticles(world, Camera.main!.transform);
        EndScene();
    }

    /// <summary>The frame's lights (as bits) that can reach a world box.</summary>
    private uint LightsReaching(Bounds b)
    {
        var centre = WorldMath.ToRaylib(b.center);
        float radius = b.extents.Length();
        uint mask = 0;
        for (int i = 0; i < lightCount; i++)
            if (LightingShader.Reaches(lights[i], centre, radius)) mask |= 1u << i;
        return mask;
    }

    private int lightCount;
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

    /// <summary>Clear, and set up the main camera's matrices, depth test and lights; false when there is no camera.</summary>
    internal bool BeginScene()
    {
        engine.MakeCurrent();
        var cam = Camera.main;
        RL.Raylib.ClearBackground(cam != null ? ToRl(cam.backgroundColor.WithAlpha(1f)) : new RL.Color(30, 34, 40, 255));
        if (cam == null) return false;
        var camT = cam.transform;
        eye = camT.position;
        // Pixels a unit spans one metre ahead: what the round meshes' detail is chosen by.
        pixelsAtOneMetre = RL.Raylib.GetRenderHeight() * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var view = WorldMath.View(camT.position, camT.rotation);
        var proj = WorldMath.Projection(cam.fieldOfView, cam.aspect, MathF.Max(cam.nearClipPlane, 0.001f), cam.farClipPlane);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
        SetLights(WorldSystem.Of(engine), camT.position);
        return true;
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
        lightCount = n;
        shader.SetFrame(WorldMath.ToRaylib(camPos), Rgb(world.ambientLight), dirDir, dirColor, lights.AsSpan(0, n));
    }

    /// <summary>One mesh draw as the pass issues it.</summary>
    internal readonly record struct PreparedDraw(RL.Mesh Mesh, RL.Texture2D Texture, RL.Color Color, ShadingPath Path, bool Textured,
        Vector3 Emission, float Smoothness, Vector4 Uv, Matrix4x4 Model, bool TwoSided, bool Translucent, bool Opaque, uint Lights, float AlphaCut);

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
        switch (r)
        {
            case MeshRenderer { mesh: { } custom }:
                if (!meshes.TryGet(custom, out mesh)) return false;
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
        var gpu = tex != null ? textures.Get(tex) : white;
        bool translucent = color.a < 0.999f;
        // A picture that is only there or clear is cut out without blending: drawn among the
        // opaque draws, it hides what is behind it from the depth test.
        bool cutout = !translucent && tex != null && textures.IsCutout(tex);
        draw = new PreparedDraw(mesh, gpu, ToRl(color), path, tex != null,
            mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0.3f, uv,
            Matrix4x4.Transpose(WorldMath.Model(local * toWorld)), twoSided, translucent, !translucent && (tex == null || cutout || textures.IsOpaque(tex)),
            path == ShadingPath.Flat ? 0u : LightsReaching(r.bounds), cutout ? CutoutAlpha : MinAlpha);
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
        bool opaque = d.Opaque;
        if (d.TwoSided) RL.Rlgl.DisableBackfaceCulling();
        if (d.Translucent) RL.Rlgl.DisableDepthMask();
        if (opaque) RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawMesh(d.Mesh, material, d.Model);
        if (opaque) RL.Rlgl.EnableColorBlend();
        if (d.Translucent) RL.Rlgl.EnableDepthMask();
        if (d.TwoSided) RL.Rlgl.EnableBackfaceCulling();
    }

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

    private unsafe void DrawTextMesh(TextMesh tm)
    {
        if (!texts.TryGet(tm, out var entry)) return;
        float unitsPerPixel = tm.lineHeight / entry.pixelSize;
        var (origin, size) = tm.LocalRect(entry.width * unitsPerPixel);
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(origin.X + size.X / 2f, origin.Y + size.Y / 2f, 0f);
        var mat = tm.drawMaterial;
        var maps = material.Maps;
        maps[(int)RL.MaterialMapIndex.Albedo].Texture = entry.texture;
        maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(mat?.color ?? Color.white);
        // Labels stay readable in the dark unless their material asks to be lit.
        var path = mat == null || mat.unlit ? ShadingPath.Flat : ShadingPath.PerPixel;
        UseProgram(path, true, shader.AllLights, mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0f, FlipV);
        shader.SetLights(path, true, shader.AllLights);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.DrawMesh(quad, material, Matrix4x4.Transpose(WorldMath.Model(local * tm.transform.localToWorldMatrix)));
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

    public void EndFrame() { texts.EndFrame(); meshes.EndFrame(); }

    public void Dispose()
    {
        RL.Raylib.UnloadTexture(white);
        RL.Raylib.UnloadTexture(soft);
        foreach (var m in new[] { cube, plane, quad }) RL.Raylib.UnloadMesh(m);
        rounds.Dispose();
        grids.Dispose();
        texts.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }
}
