/*
 * Checks that a tap on a named object travels through the camera ray, so the collider that is
 * nearest along the ray receives the press, even when another object was asked for. PressRecorder
 * logs the callbacks that the assertions compare.
 */
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

/// <summary>
/// Keeps the callbacks in order, so a test sees that the press came before the release.
/// </summary>
public sealed class PressRecorder : Behaviour
{
    public readonly List<string> calls = new();
    protected override void OnMouseDown() => calls.Add("down");
    protected override void OnMouseUpAsButton() => calls.Add("tap");
}

[Collection("engine statics")]
public class WorldTapTests : WorldFixture
{
    [Fact]
    public void Tapping_an_object_by_path_reaches_it_through_the_camera_ray()
    {
        cam.transform.position = new Vector3(0, 1.5f, -3);
        cam.transform.LookAt(new Vector3(0, 1, 2));
        var motor = SceneObject.CreatePrimitive(PrimitiveType.Cylinder, "Motor");
        motor.transform.position = new Vector3(0.8f, 1, 2);
        var onMotor = motor.AddComponent<PressRecorder>();
        var wall = Cube("Wall", new Vector3(0, 1, 6));
        wall.transform.localScale = new Vector3(10, 4, 0.2f);
        var onWall = wall.AddComponent<PressRecorder>();
        host.Step();

        host.Tap("Motor");
        Assert.Equal(new[] { "down", "tap" }, onMotor.calls);
        Assert.Empty(onWall.calls);

        // Hidden behind the wall from this side, the motor is no longer what the ray meets.
        motor.transform.position = new Vector3(0.8f, 1, 8);
        host.Tap(motor);
        // The motor's list still holds only the first tap; the second went to the wall, which now
        // stands in front of it.
        Assert.Equal(new[] { "down", "tap" }, onMotor.calls);
        Assert.Equal(new[] { "down", "tap" }, onWall.calls);
    }
}
