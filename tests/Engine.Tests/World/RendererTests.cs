/*
 * Checks what a renderer draws with and how much space it takes up. The first test follows the
 * split between a shared material and a renderer's own copy through reading, changing, cloning and
 * reassigning; the others compare bounds and text rectangles with values worked out by hand.
 */
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

[Collection("engine statics")]
public class RendererTests : WorldFixture
{
    [Fact]
    public void Material_makes_one_own_copy_and_leaves_the_shared_asset_alone()
    {
        var shared = new Material(Color.gray, "Steel");
        var a = Cube("A", Vector3.Zero).GetComponent<MeshRenderer>()!;
        var b = Cube("B", Vector3.One).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material is what creates the private copy; the second read below must return the
        // same instance, or the red set on it would be lost.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.color = Color.red;
        Assert.Equal(Color.gray, shared.color);
        Assert.Equal(Color.red, a.drawMaterial!.color);
        Assert.Same(shared, b.drawMaterial);

        // Changing the asset reaches every renderer still drawing with it.
        var tex = new Texture2D(2, 2);
        shared.SetTexture("_MainTex", tex);
        Assert.Same(tex, b.drawMaterial!.mainTexture);
        Assert.Null(a.drawMaterial.mainTexture);

        // A copy of the object gets its own instance, not the original's.
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.NotSame(own, copy.drawMaterial);
        Assert.Equal(Color.red, copy.drawMaterial!.color);

        // Assigning a new shared material drops the old instance.
        a.sharedMaterial = new Material(Color.blue);
        Assert.Equal(Color.blue, a.drawMaterial!.color);
    }

    [Fact]
    public void Bounds_follow_the_transform()
    {
        var cyl = SceneObject.CreatePrimitive(PrimitiveType.Cylinder);
        cyl.transform.position = new Vector3(1, 2, 3);
        cyl.transform.localScale = new Vector3(2, 1, 1);
        cyl.transform.eulerAngles = new Vector3(0, 0, 90);
        // The scaled cylinder is 1 * 2 = 2 wide, 2 high and 1 deep; the quarter turn about z swaps
        // width and height, which leaves 2, 2, 1.
        var b = cyl.GetComponent<Renderer>()!.bounds;
        Near(new Vector3(1, 2, 3), b.center);
        Near(new Vector3(2, 2, 1), b.size);

        var sprite = new SceneObject("Sign").AddComponent<SpriteRenderer>();
        // At 100 pixels per unit the picture is 2 by 1 units, and the pivot at (0, 0) puts its
        // corner on the origin, so the centre is (1, 0.5).
        sprite.sprite = new Sprite(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0, 0), 100f);
        Near(new Vector3(1, 0.5f, 0), sprite.bounds.center);
        Near(new Vector3(2, 1, 0), sprite.bounds.size);
    }

    [Fact]
    public void Text_mesh_anchor_places_the_block_around_the_origin()
    {
        var label = new SceneObject("Label").AddComponent<TextMesh>();
        label.text = "480 V\nDANGER";
        label.characterSize = 0.5f;
        label.fontSize = 20;
        Assert.Equal(1f, label.lineHeight, 5);

        label.anchor = TextAnchor.UpperLeft;
        // The caller passes the width in, so no font is measured here. Two lines of height 1 make
        // the block 2 high, and o is its lower left corner: UpperLeft hangs it below the origin,
        // at y = -2.
        var (o, s) = label.LocalRect(measuredWidth: 3f);
        Assert.Equal(new Vector2(0, -2), o);
        Assert.Equal(new Vector2(3, 2), s);

        label.anchor = TextAnchor.MiddleCenter;
        (o, _) = label.LocalRect(measuredWidth: 3f);
        Assert.Equal(new Vector2(-1.5f, -1), o);

        label.anchor = TextAnchor.LowerRight;
        (o, _) = label.LocalRect(measuredWidth: 3f);
        Assert.Equal(new Vector2(-3, 0), o);
    }
}
