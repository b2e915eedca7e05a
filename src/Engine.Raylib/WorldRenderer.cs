using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>The 3D pass: the scene from the main camera with the lighting shader, then particles.</summary>
    internal sealed class WorldRenderer : IDisposable
    {
        private readonly GameEngine engine;
        private readonly TextureCache textures;
        private readonly LightingShader shader;
        private readonly RL.Mesh cube, sphere, cylinder, capsule, plane, quad;
        private readonly FontSet fonts;
        private readonly TextMeshCache texts;
        private readonly MeshCache meshes = new();
        private readonly List<TextMesh> textMeshes = new();
        private RL.Material material;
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
            sphere = RL.Raylib.GenMeshSphere(0.5f, 24, 32);
            cylinder = RL.Raylib.GenMeshCylinder(0.5f, 2f, 32);
            capsule = MakeCapsule(8, 32);
            plane = RL.Raylib.GenMeshPlane(10, 10, 1, 1);
            quad = MakeQuad();
            material = RL.Raylib.LoadMaterialDefault();
            if (shader.Valid) material.Shader = shader.Shader;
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

        /// <summary>
        /// Our capsule: radius 0.5, two units tall, centred. Rows run from the top pole to the bottom
        /// one; the two hemisphere rims at y = ±0.5 bound the straight part. Each triangle's winding is
        /// chosen from its normal so front faces stay counter-clockwise without working it out by hand.
        /// </summary>
        private static unsafe RL.Mesh MakeCapsule(int halfRings, int slices)
        {
            int rows = 2 * halfRings + 2, cols = slices + 1;
            var pos = new Vector3[rows * cols];
            var nrm = new Vector3[rows * cols];
            var uv = new Vector2[rows * cols];
            for (int row = 0; row < rows; row++)
            {
                int k = row <= halfRings ? row : row - 1;
                float theta = k * MathF.PI / 2f / halfRings;
                float yc = row <= halfRings ? 0.5f : -0.5f;
                float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
                for (int c = 0; c < cols; c++)
                {
                    float phi = c * 2f * MathF.PI / slices;
                    var n = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                    pos[row * cols + c] = new Vector3(0f, yc, 0f) + n * 0.5f;
                    nrm[row * cols + c] = n;
                    uv[row * cols + c] = new Vector2((float)c / slices, (1f - (pos[row * cols + c].Y + 1f) / 2f));
                }
            }
            var idx = new List<ushort>();
            void Tri(int a, int b, int c)
            {
                var n = nrm[a] + nrm[b] + nrm[c];
                if (Vector3.Dot(Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]), n) < 0f) (b, c) = (c, b);
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
            }
            for (int row = 0; row + 1 < rows; row++)
                for (int c = 0; c < slices; c++)
                {
                    int a = row * cols + c, b = a + 1, d = a + cols, e = d + 1;
                    Tri(a, d, b); Tri(b, d, e);
                }
            var m = new RL.Mesh { VertexCount = pos.Length, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(pos.Length * 3 * sizeof(float)));
            m.Normals = (float*)RL.Raylib.MemAlloc((uint)(pos.Length * 3 * sizeof(float)));
            m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(pos.Length * 2 * sizeof(float)));
            m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort)));
            for (int i = 0; i < pos.Length; i++)
            {
                m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
                m.Normals[i * 3] = nrm[i].X; m.Normals[i * 3 + 1] = nrm[i].Y; m.Normals[i * 3 + 2] = nrm[i].Z;
                m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
            }
            for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
            RL.Raylib.UploadMesh(ref m, false);
            return m;
        }

        private static Vector3 Rgb(Color c, float scale = 1f) => new(c.r * scale, c.g * scale, c.b * scale);

        private static RL.Color ToRl(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new RL.Color(r, g, b, a);
        }

        public void Draw()
        {
            engine.MakeCurrent();
            var cam = Camera.main;
            RL.Raylib.ClearBackground(cam != null ? ToRl(cam.backgroundColor.WithAlpha(1f)) : new RL.Color(30, 34, 40, 255));
            if (cam == null) return;
            var world = WorldSystem.Of(engine);

            // Text textures are drawn into with their own matrices, so they are made before the 3D setup.
            textMeshes.Clear();
            foreach (var r in world.Renderers)
                if (r is TextMesh tm && tm.isVisible && !string.IsNullOrEmpty(tm.text)) { texts.Prepare(tm); textMeshes.Add(tm); }

            var camT = cam.transform;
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

            SetLights(world, camT.position);
            foreach (var r in world.Renderers)
            {
                if (!r.isVisible || r is TextMesh) continue;
                try { DrawRenderer(r); }
                catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Exception(e, $"Drawing '{r.transform.Path}' failed"); }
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
            DrawParticles(world, camT);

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
            foreach (var l in world.Lights)
            {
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
            shader.SetFrame(WorldMath.ToRaylib(camPos), Rgb(world.ambientLight), dirDir, dirColor, lights.AsSpan(0, n));
        }

        private unsafe void DrawRenderer(Renderer r)
        {
            Matrix4x4 local;
            RL.Mesh mesh;
            Color tint = Color.white;
            Material? mat = r.drawMaterial;
            Texture2D? tex = mat?.mainTexture;
            switch (r)
            {
                case MeshRenderer { mesh: { } custom }:
                    if (!meshes.TryGet(custom, out mesh)) return;
                    local = Matrix4x4.Identity;
                    break;
                case MeshRenderer mr:
                    (mesh, local) = mr.primitive switch
                    {
                        PrimitiveType.Sphere => (sphere, Matrix4x4.Identity),
                        PrimitiveType.Cylinder => (cylinder, CylinderOffset),
                        PrimitiveType.Capsule => (capsule, Matrix4x4.Identity),
                        PrimitiveType.Plane => (plane, Matrix4x4.Identity),
                        PrimitiveType.Quad => (quad, Matrix4x4.Identity),
                        _ => (cube, Matrix4x4.Identity),
                    };
                    break;
                case SpriteRenderer sr when sr.sprite != null:
                    mesh = quad;
                    var size = sr.size;
                    local = Matrix4x4.CreateScale(size.X * (sr.flipX ? -1 : 1), size.Y * (sr.flipY ? -1 : 1), 1f);
                    tex = sr.sprite.texture;
                    tint = sr.color;
                    break;
                default:
                    return;
            }
            var color = (mat?.color ?? Color.white) * tint;
            var maps = material.Maps;
            maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex != null ? textures.Get(tex) : white;
            maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(color);
            bool unlit = (mat?.unlit ?? false) || r is SpriteRenderer;
            var uv = mat != null ? new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y) : new Vector4(1, 1, 0, 0);
            shader.SetSurface(mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0.3f, unlit, uv);
            bool twoSided = r is SpriteRenderer || (r is MeshRenderer m2 && m2.primitive is PrimitiveType.Quad or PrimitiveType.Plane);
            if (twoSided) RL.Rlgl.DisableBackfaceCulling();
            if (color.a < 0.999f) RL.Rlgl.DisableDepthMask();
            RL.Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(WorldMath.Model(local * r.transform.localToWorldMatrix)));
            if (color.a < 0.999f) RL.Rlgl.EnableDepthMask();
            if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        }

        private unsafe void DrawTextMesh(TextMesh tm)
        {
            if (!texts.TryGet(tm, out var entry)) return;
            float unitsPerPixel = tm.lineHeight / entry.pixelSize;
            var (origin, size) = tm.LocalRect(entry.width * unitsPerPixel);
            var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(origin.X + size.X / 2f, origin.Y + size.Y / 2f, 0f);
            var mat = tm.drawMaterial;
            var maps = material.Maps;
            maps[(int)RL.MaterialMapIndex.Albedo].Texture = entry.target.Texture;
            maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(mat?.color ?? Color.white);
            // Labels stay readable in the dark unless their material asks to be lit.
            shader.SetSurface(mat != null ? Rgb(mat.emission) : Vector3.Zero, mat?.smoothness ?? 0f, mat == null || mat.unlit, FlipV);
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
            foreach (var ps in world.ParticleSystems)
            {
                if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
                RL.Raylib.BeginBlendMode(ps.additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                var src = new RL.Rectangle(0, 0, soft.Width, soft.Height);
                foreach (var p in ps.particles)
                {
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
            foreach (var m in new[] { cube, sphere, cylinder, capsule, plane, quad }) RL.Raylib.UnloadMesh(m);
            texts.Dispose();
            meshes.Dispose();
            shader.Dispose();
        }
    }
}
