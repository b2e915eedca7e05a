using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// GPU copies of the game's own meshes: uploaded on first draw, again when the mesh's version
/// changes, unloaded once no frame has drawn them for a while. Vertices cross into raylib's
/// space mirrored in z (the model matrix mirrors them back), and each triangle's order is reversed
/// so that our clockwise front faces stay front faces under raylib's counter-clockwise rule.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Mesh gpu;
        public int version = int.MinValue;
        public long lastUsed;
        public long stamp;
    }

    private const int KeepFrames = 300;
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private long frame;

    /// <summary>The uploaded mesh, or false when it has nothing drawable (no triangles, or too many vertices for 16-bit indices).</summary>
    public unsafe bool TryGet(Mesh mesh, out RL.Mesh gpu, out long stamp)
    {
        gpu = default;
        stamp = 0;
        var v = mesh.vertices; var t = mesh.triangles;
        if (t.Length == 0 || v.Length > ushort.MaxValue) return false;
        if (!entries.TryGetValue(mesh, out var e)) entries[mesh] = e = new Entry();
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            if (e.version != int.MinValue) Unload(e);
            var n = mesh.normals; var uv = mesh.uv;
            var m = new RL.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
            m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
            m.Normals = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
            m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
            m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(t.Length * sizeof(ushort)));
            for (int i = 0; i < v.Length; i++)
            {
                var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
                var tc = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
                m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = -v[i].Z;
                m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = -nn.Z;
                m.TexCoords[i * 2] = tc.X; m.TexCoords[i * 2 + 1] = tc.Y;
            }
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                m.Indices[i] = (ushort)t[i]; m.Indices[i + 1] = (ushort)t[i + 2]; m.Indices[i + 2] = (ushort)t[i + 1];
            }
            RL.Raylib.UploadMesh(ref m, false);
            GpuLedger.Meshes += GpuLedger.MeshBytes(m);
            GpuLedger.MeshCopies += GpuLedger.MeshBytes(m);
            NativeHeap.Churned();
            e.gpu = m;
            e.version = mesh.version;
            e.stamp = UploadStamps.Next();
        }
        gpu = e.gpu;
        stamp = e.stamp;
        return true;
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > KeepFrames || !kv.Key.IsAlive) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            Unload(entries[m]);
            entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.version != int.MinValue) Unload(e);
        entries.Clear();
    }

    private static void Unload(Entry e)
    {
        RL.Raylib.UnloadMesh(e.gpu);
        GpuLedger.Meshes -= GpuLedger.MeshBytes(e.gpu);
        GpuLedger.MeshCopies -= GpuLedger.MeshBytes(e.gpu);
        NativeHeap.Churned();
    }
}
