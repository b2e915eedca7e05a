/*
 * Gives each world test its own headless engine and main camera, and disposes the engine when the
 * test ends. The host field is initialised before the constructor body runs, so the engine exists
 * by the time the camera object is created.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.Engine.Tests.World;

/// <summary>A headless engine with a main camera at the origin looking along +z.</summary>
public abstract class WorldFixture : IDisposable
{
    protected readonly HeadlessHost host = new(width: 800, height: 600);
    protected readonly Camera cam;

    protected WorldFixture()
    {
        var go = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam = go.AddComponent<Camera>();
    }

    protected Vector2 ScreenCentre => new(400, 300);

    protected static SceneObject Cube(string name, Vector3 at)
    {
        var go = SceneObject.CreatePrimitive(PrimitiveType.Cube, name);
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// Measures straight-line distance, so tol limits the whole offset and not each axis
    /// separately.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tol)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}");
    }

    public void Dispose() => host.Dispose();
}
