using System;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>How much detail a round primitive is drawn with for its size on screen.</summary>
public class RoundMeshTests
{
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(6f, 8)]
    [InlineData(20f, 16)]
    [InlineData(60f, 32)]
    [InlineData(float.PositiveInfinity, 32)]
    public void The_coarsest_mesh_whose_outline_stays_within_half_a_pixel(float radiusPixels, int slices)
    {
        int level = RoundMeshes.Level(radiusPixels);
        Assert.Equal(slices, RoundMeshes.Slices[level]);
        if (level < RoundMeshes.Slices.Length - 1)
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / slices)) <= RoundMeshes.MaxOutlineError);
        if (level > 0)
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / RoundMeshes.Slices[level - 1])) > RoundMeshes.MaxOutlineError);
    }

    [Fact]
    public void A_thin_rod_is_sized_by_its_thickness_and_seen_from_its_nearest_point()
    {
        // A rod 2 cm thick and 4 m long, lying along x, its near end a metre ahead of the eye.
        var toWorld = Matrix4x4.CreateScale(0.02f, 2f, 0.02f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2f, 0f, 1f);
        var bounds = new Bounds(new Vector3(2f, 0f, 1f), new Vector3(4f, 0.02f, 0.02f));
        float px = RoundMeshes.RadiusPixels(PrimitiveType.Cylinder, toWorld, bounds, Vector3.Zero, 1000f);
        Assert.InRange(px, 9f, 10.2f);
        Assert.True(float.IsPositiveInfinity(RoundMeshes.RadiusPixels(PrimitiveType.Sphere, Matrix4x4.Identity, new Bounds(Vector3.Zero, Vector3.One), Vector3.Zero, 1000f)));
    }
}
