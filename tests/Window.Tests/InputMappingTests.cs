/*
 * Checks the conversions between the engine's conventions and raylib's: pointer positions and keys
 * through InputMapping, camera and model matrices through WorldMath. The tests call these
 * functions directly with plain values, so they need no window or host and share no state.
 * Expected results are worked out by hand or stated as properties, such as a sign, a range or a
 * determinant.
 */
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

public class InputMappingTests
{
    /// <summary>
    /// Columns follow the test's parameters: reason, window point (y down), window size, render
    /// size, expected point (y up). In the last row the render size is twice the window's, so (100,
    /// 50) scales to (200, 100) and y flips to 720 - 100 = 620.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Points => new()
    {
        { "top-left corner is the top of the y-up screen", new(0, 0), new(1280, 720), new(1280, 720), new(0, 720) },
        { "bottom-right corner", new(1280, 720), new(1280, 720), new(1280, 720), new(1280, 0) },
        { "centre of a small window", new(400, 300), new(800, 600), new(800, 600), new(400, 300) },
        { "high-density display doubles pixels", new(100, 50), new(640, 360), new(1280, 720), new(200, 620) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Window_points_become_engine_pixels_with_y_up(string why, Vector2 window, Vector2 windowSize, Vector2 renderSize, Vector2 expected)
    {
        Assert.True(Vector2.Distance(expected, InputMapping.WindowToScreen(window, windowSize, renderSize)) < 1e-3f, why);
    }

    [Fact]
    public void Every_engine_key_but_none_has_a_distinct_raylib_key()
    {
        // Add returns false for a value already present, so two engine keys sharing a raylib key
        // fail at the second one.
        var seen = new System.Collections.Generic.HashSet<Raylib_cs.KeyboardKey>();
        foreach (Key k in System.Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var r = InputMapping.ToRaylib(k);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, r);
            Assert.True(seen.Add(r), $"{k} shares {r}");
        }
        // Distinctness alone would still pass if two keys were swapped, so a letter, a digit and a
        // function key are pinned by value.
        Assert.Equal(Raylib_cs.KeyboardKey.Q, InputMapping.ToRaylib(Key.Q));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, InputMapping.ToRaylib(Key.Alpha7));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, InputMapping.ToRaylib(Key.F12));
    }
}

public class WorldMathTests
{
    [Theory]
    [InlineData("+x is right", 1f, 0f, 5f, 1, 0)]
    [InlineData("-x is left", -1f, 0f, 5f, -1, 0)]
    [InlineData("+y is up", 0f, 1f, 5f, 0, 1)]
    public void Camera_looking_forward_keeps_our_axes_on_screen(string why, float x, float y, float z, int sx, int sy)
    {
        var view = WorldMath.View(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var proj = WorldMath.Projection(60f, 16f / 9f, 0.1f, 100f);
        var ndc = WorldMath.ToNdc(new(x, y, z), view, proj);
        // Sign gives 0 only for exactly zero, so the axis the point does not move along must stay
        // exactly centred.
        Assert.True(System.Math.Sign(ndc.X) == sx && System.Math.Sign(ndc.Y) == sy, $"{why}: {ndc}");
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Turned_camera_sees_its_own_right_and_behind_is_clipped()
    {
        // Turned 90° about y it looks along world +x, and its right is world -z.
        var rot = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, System.MathF.PI / 2);
        var view = WorldMath.View(System.Numerics.Vector3.Zero, rot);
        var proj = WorldMath.Projection(60f, 1f, 0.1f, 100f);
        var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rot);
        var ahead = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rot);
        Assert.True(WorldMath.ToNdc(ahead * 5 + right, view, proj).X > 0);
        // A point behind the camera may land on either side of the -1 to 1 depth range; it only
        // has to fall outside it.
        Assert.True(WorldMath.ToNdc(-ahead * 5, view, proj).Z > 1f || WorldMath.ToNdc(-ahead * 5, view, proj).Z < -1f);
    }

    [Fact]
    public void Model_mirroring_keeps_winding()
    {
        var w = System.Numerics.Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * System.Numerics.Matrix4x4.CreateTranslation(1, 2, 3);
        // Mirroring one axis negates the determinant and reverses triangle winding. This rotation
        // and translation has determinant 1, so a positive result means the mirroring in Model
        // cancels out.
        Assert.True(WorldMath.Model(w).GetDeterminant() > 0);
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0.5f, 0, 0), WorldMath.Model(w));
        // Going through Model must give the same place as transforming in engine space and
        // converting the result with ToRaylib.
        Assert.True(System.Numerics.Vector3.Distance(p, WorldMath.ToRaylib(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0.5f, 0, 0), w))) < 1e-5f);
    }
}
