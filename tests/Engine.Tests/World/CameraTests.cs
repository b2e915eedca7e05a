/*
 * Checks how the camera maps between world and screen, and how picking builds on that. The
 * expected numbers assume the fixture's 800x600 screen and a camera that starts at the origin,
 * looks along +Z and has a 60 degree vertical field of view. Tests project known points, cast rays
 * back through pixels, compare both with the projection matrix, and ask the world picker and the
 * host which object lies under a position.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

[Collection("engine statics")]
public class CameraTests : WorldFixture
{
    [Fact]
    public void Ray_through_the_screen_centre_hits_the_cube_in_front_and_misses_one_beside()
    {
        // The cube is one unit wide, so its near face is at z 4.5, which is both the hit depth and
        // the distance from the camera.
        var front = Cube("Front", new Vector3(0, 0, 5));
        var beside = Cube("Beside", new Vector3(3, 0, 5));

        Assert.True(Physics.Raycast(cam.ScreenPointToRay(ScreenCentre), out var hit));
        Assert.Same(front.GetComponent<Collider>(), hit.collider);
        Near(new Vector3(0, 0, 4.5f), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.Equal(4.5f, Vector3.Distance(cam.transform.position, hit.point), 3);

        Assert.Same(front, host.Engine.WorldPicker!.Pick(ScreenCentre));
        // Beside the front cube, towards the other one's near face centre.
        var besideOnScreen = cam.WorldToScreenPoint(new Vector3(3, 0, 4.5f));
        Assert.Same(beside, host.Engine.WorldPicker.Pick(new Vector2(besideOnScreen.X, besideOnScreen.Y)));
        Assert.Null(host.Engine.WorldPicker.Pick(new Vector2(5, 5)));
    }

    /// <summary>
    /// Each point is 10 units away, which is the depth the test expects. A positive X angle looks
    /// down and a negative one up: at -30 the point is (0, 10 sin 30, 10 cos 30).
    /// </summary>
    public static IEnumerable<object[]> Views => new[]
    {
        // camera euler, a world point the camera looks straight at
        new object[] { Vector3.Zero, new Vector3(0, 0, 10) },
        new object[] { new Vector3(0, 90, 0), new Vector3(10, 0, 0) },
        new object[] { new Vector3(0, -90, 0), new Vector3(-10, 0, 0) },
        new object[] { new Vector3(90, 0, 0), new Vector3(0, -10, 0) },
        new object[] { new Vector3(-30, 0, 0), new Vector3(0, 5, 8.660254f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Rotated_camera_looks_along_its_forward_with_x_right_and_y_up(Vector3 euler, Vector3 lookedAt)
    {
        cam.transform.eulerAngles = euler;
        var s = cam.WorldToScreenPoint(lookedAt);
        Assert.Equal(400f, s.X, 2);
        Assert.Equal(300f, s.Y, 2);
        Assert.Equal(10f, s.Z, 3);

        // The camera's right and up land right of and above the centre.
        var right = cam.WorldToScreenPoint(lookedAt + cam.transform.right);
        var up = cam.WorldToScreenPoint(lookedAt + cam.transform.up);
        Assert.True(right.X > 400f && MathF.Abs(right.Y - 300f) < 0.01f, $"right at {right}");
        Assert.True(up.Y > 300f && MathF.Abs(up.X - 400f) < 0.01f, $"up at {up}");
    }

    [Theory]
    [InlineData(400f, 300f, 3f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(800f, 600f, 50f)]
    [InlineData(120f, 510f, 7.5f)]
    [InlineData(799f, 1f, 0.5f)]
    public void Screen_point_to_ray_and_world_to_screen_point_invert_each_other(float x, float y, float depth)
    {
        // An off-origin, tilted camera with another field of view, so errors that cancel out in
        // the default pose show up.
        cam.transform.position = new Vector3(1, 2, -3);
        cam.transform.eulerAngles = new Vector3(20, 35, 0);
        cam.fieldOfView = 50f;

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        float along = Vector3.Dot(ray.direction, cam.transform.forward);
        // Depth is measured along the camera's forward, but the ray starts on the near plane and
        // may be slanted. Dividing by the cosine turns depth into distance along the ray; at the
        // screen centre the cosine is 1 and the distance is depth minus the near plane.
        var world = ray.GetPoint((depth - cam.nearClipPlane) / along);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Near(world, cam.ScreenToWorldPoint(back), 1e-3f);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height()
    {
        // At depth 1 the top edge sits tan(30°) above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * MathUtil.Deg2Rad), 1));
        Assert.Equal(600f, top.Y, 2);
        // The horizontal extent is the vertical one times the aspect ratio, 800 / 600.
        var edge = cam.WorldToScreenPoint(new Vector3(MathF.Tan(30f * MathUtil.Deg2Rad) * 800f / 600f, 0, 1));
        Assert.Equal(800f, edge.X, 2);

        // The projection matrix agrees with the screen mapping.
        var p = new Vector3(0.7f, -0.4f, 6f);
        // After division by W, clip coordinates run from -1 to 1 and viewport ones from 0 to 1,
        // hence the s * 2 - 1 below.
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, cam.worldToCameraMatrix), 1f), cam.projectionMatrix);
        var s = cam.WorldToViewportPoint(p);
        Assert.Equal(s.X * 2 - 1, clip.X / clip.W, 4);
        Assert.Equal(s.Y * 2 - 1, clip.Y / clip.W, 4);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_or_inactive_ones()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(cam, Camera.main);

        // The untagged camera takes over when the tagged one is disabled, and again when its
        // object is inactive; with both out of play the result is null.
        cam.enabled = false;
        Assert.Same(other, Camera.main);

        cam.enabled = true;
        cam.gameObject.SetActive(false);
        Assert.Same(other, Camera.main);

        other.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Host_locates_a_collider_on_screen_only_when_the_camera_sees_it()
    {
        var cube = Cube("Box", new Vector3(1, 0.5f, 6));
        var p = host.ScreenPointOf(cube);
        Assert.NotNull(p);
        Assert.Same(cube, host.Engine.WorldPicker!.Pick(p!.Value));

        // Behind the camera, where a projection without a depth check could still give a point on
        // the screen.
        cube.transform.position = new Vector3(0, 0, -6);
        Assert.Null(host.ScreenPointOf(cube));
        // In front but far to the side: at depth 6 the view reaches only about 6 * tan(30°) * 800
        // / 600 = 4.6 from the axis.
        cube.transform.position = new Vector3(40, 0, 6);
        Assert.Null(host.ScreenPointOf(cube));
    }
}
