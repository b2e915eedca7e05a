/*
 * Opens a small hidden window, gathers the meshes each primitive can be drawn with, and checks
 * every vertex against half the size MeshRenderer.PrimitiveSize gives. Plain shapes, surfaces cut
 * into grids and round shapes at several pixel sizes all go through one loop. The meshes need the
 * window's GL context, so it is opened first and closed last.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;
using RL = Raylib_cs;

namespace Voltwarden.Window.Tests;

/// <summary>
/// A renderer's bounds must hold every vertex the window draws for it: the kept picture is drawn
/// again only inside the screen boxes made from them, so a vertex outside would leave a trail.
/// </summary>
[Collection("window")]
public class PrimitiveBoundsTests
{
    private readonly VirtualScreen screen;

    public PrimitiveBoundsTests(VirtualScreen screen) => this.screen = screen;

    [SkippableFact]
    public unsafe void Every_mesh_a_primitive_is_drawn_with_lies_inside_its_local_box()
    {
        screen.UseInProcess();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // The flags are read when the window is opened, so they must be set before InitWindow.
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(64, 64, "bounds");
        var made = new List<RL.Mesh>();
        try
        {
            Skip.IfNot(RL.Raylib.IsWindowReady(), "no GL window could be opened");
            var cube = RL.Raylib.GenMeshCube(1, 1, 1);
            var plane = RL.Raylib.GenMeshPlane(10, 10, 1, 1);
            var quad = WorldRenderer.MakeQuad();
            made.AddRange(new[] { cube, plane, quad });
            // Both are disposed on leaving the try block, while the window and the meshes the
            // grids were made from still exist.
            using var rounds = new RoundMeshes();
            using var grids = new SurfaceGrids(cube, quad);
            // Large enough to be cut into grids of cells on every axis.
            var big = Matrix4x4.CreateScale(7f, 5f, 3f);
            var cases = new List<(PrimitiveType p, string what, RL.Mesh mesh)>
            {
                (PrimitiveType.Cube, "cube", cube), (PrimitiveType.Plane, "plane", plane), (PrimitiveType.Quad, "quad", quad),
                (PrimitiveType.Cube, "cube grid", grids.For(PrimitiveType.Cube, big, cube)),
                (PrimitiveType.Plane, "plane grid", grids.For(PrimitiveType.Plane, big, plane)),
                (PrimitiveType.Quad, "quad grid", grids.For(PrimitiveType.Quad, big, quad)),
            };
            // Three shapes, four sizes and two styles add 24 cases to the six above.
            foreach (var p in new[] { PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule })
                foreach (float px in new[] { 1f, 20f, 60f, float.PositiveInfinity })
                    foreach (bool plain in new[] { true, false })
                        cases.Add((p, $"{p} at {px} px{(plain ? ", plain" : "")}", rounds.For(p, px, plain)));

            foreach (var (p, what, mesh) in cases)
            {
                // A mesh without vertices would pass the loop below with nothing checked.
                Assert.True(mesh.VertexCount > 0, what);
                var local = p == PrimitiveType.Cylinder ? WorldRenderer.CylinderOffset : Matrix4x4.Identity;
                // The small margin allows for float rounding at the faces.
                var half = MeshRenderer.PrimitiveSize(p) / 2f + new Vector3(1e-4f);
                for (int i = 0; i < mesh.VertexCount; i++)
                {
                    // Vertices are packed as three floats each, so vertex 2 starts at index 6.
                    var v = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                    var at = Vector3.Transform(WorldMath.ToRaylib(v), local);
                    Assert.True(Vector3.Abs(at).X <= half.X && Vector3.Abs(at).Y <= half.Y && Vector3.Abs(at).Z <= half.Z,
                        $"{what}: vertex {i} at {at} lies outside ±{half}");
                }
            }
        }
        finally
        {
            foreach (var m in made) RL.Raylib.UnloadMesh(m);
            RL.Raylib.CloseWindow();
        }
    }
}
