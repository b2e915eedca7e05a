/*
 * Fires rays from the origin along +z at colliders placed at known depths, and compares the hits
 * with distances worked out by hand. The tests cover which collider wins, how box and sphere
 * shapes follow their transforms, and which collider each primitive is built with. Scene setup and
 * the Near comparison come from WorldFixture.
 */
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

[Collection("engine statics")]
public class PhysicsTests : WorldFixture
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Raycast_takes_the_nearest_live_collider()
    {
        var far = Cube("Far", new Vector3(0, 0, 9));
        var near = Cube("Near", new Vector3(0, 0, 4));
        var trigger = SceneObject.CreatePrimitive(PrimitiveType.Sphere, "Trigger");
        trigger.transform.position = new Vector3(0, 0, 6);
        trigger.GetComponent<Collider>()!.isTrigger = true;

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("Near", hit.transform.name);
        // A unit cube centred at z = 4 has its front face at 4 - 0.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 4);
        // Hits must come sorted by distance, whatever the order of creation: the faces lie at 3.5,
        // 5.5 and 8.5. The trigger counts as a hit too.
        Assert.Equal(new[] { "Near", "Trigger", "Far" }, System.Array.ConvertAll(Physics.RaycastAll(AlongZ), h => h.transform.name));

        near.SetActive(false);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal("Trigger", hit.transform.name);

        trigger.GetComponent<Collider>()!.enabled = false;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(far, hit.gameObject);

        // With the two nearer colliders out of play, the range limit alone decides this one.
        Assert.False(Physics.Raycast(AlongZ, 8f), "the far cube's face is 8.5 away");
        // The mask ~(1 << 0) has every layer bit set except bit 0, so objects on layer 0 are
        // passed over.
        Assert.False(Physics.Raycast(AlongZ, out _, float.PositiveInfinity, ~(1 << 0)), "layer 0 masked out");

        // The step after Destroy gives the engine a frame to remove the object before the ray is
        // cast again.
        EngineObject.Destroy(far);
        host.Step();
        Assert.False(Physics.Raycast(AlongZ));
    }

    [Fact]
    public void Box_follows_its_transform_scale_and_rotation()
    {
        var parent = new SceneObject("Rack");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var panel = new SceneObject("Panel", parent.transform);
        var box = panel.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 0.5f);
        box.center = new Vector3(0, 0, -0.25f);

        // Front face of the box: world z = 10 + 2 * (-0.25 - 0.25) = 9.
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(9f, hit.point.Z, 4);
        Near(-Vector3.UnitZ, hit.normal);

        // Turned 90° about y its local z points along world +x: the box covers x -1..0 and z 9..11.
        panel.transform.localEulerAngles = new Vector3(0, 90, 0);
        // The probes at -0.9 and -1.1 straddle the edge at x = 2 * (-0.25 - 0.25) = -1, and 0.1
        // lies just past the other edge at 0.
        foreach (var (x, hits) in new[] { (-0.5f, true), (-0.9f, true), (-1.1f, false), (0.1f, false) })
        {
            bool got = Physics.Raycast(new Ray(new Vector3(x, 0, 0), Vector3.UnitZ), out hit);
            Assert.True(hits == got, $"ray at x = {x}");
            if (got) Assert.Equal(9f, hit.point.Z, 3);
        }
    }

    [Fact]
    public void Sphere_radius_follows_the_largest_scale_and_rays_from_inside_do_not_hit()
    {
        var ball = SceneObject.CreatePrimitive(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(0, 0, 5);
        ball.transform.localScale = new Vector3(1, 4, 1);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        // The largest scale, 4, sets the radius to 0.5 * 4 = 2 even though z is scaled by 1, so
        // the front is at 5 - 2 = 3.
        Assert.Equal(3f, hit.distance, 4);
        Near(-Vector3.UnitZ, hit.normal);

        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ)));
    }

    [Fact]
    public void Primitives_get_the_matching_collider_and_a_white_material()
    {
        // Flat shapes get a box 0.01 thick, and the cylinder and capsule a box 2 high. The sphere
        // is checked apart because it carries a SphereCollider instead.
        var expected = new (PrimitiveType type, Vector3 size)[]
        {
            (PrimitiveType.Cube, Vector3.One),
            (PrimitiveType.Plane, new Vector3(10, 0.01f, 10)),
            (PrimitiveType.Quad, new Vector3(1, 1, 0.01f)),
            (PrimitiveType.Cylinder, new Vector3(1, 2, 1)),
            (PrimitiveType.Capsule, new Vector3(1, 2, 1)),
        };
        foreach (var (type, size) in expected)
        {
            var go = SceneObject.CreatePrimitive(type);
            Assert.Equal(type.ToString(), go.name);
            Assert.Equal(size, go.GetComponent<BoxCollider>()!.size);
            Assert.Equal(type, go.GetComponent<MeshRenderer>()!.primitive);
            Assert.Equal(Color.white, go.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        }
        var sphere = SceneObject.CreatePrimitive(PrimitiveType.Sphere, "Ball");
        Assert.Equal(0.5f, sphere.GetComponent<SphereCollider>()!.radius);
        Assert.Null(sphere.GetComponent<BoxCollider>());
    }
}
