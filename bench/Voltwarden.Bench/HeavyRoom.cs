/*
 * Builds a fixed, crowded room out of primitives, so that a benchmark has the same load to draw on
 * each run. Register hands the engine Build as the builder of the scene called Name; Build sets
 * the camera, the shell, the equipment, the figures and the lights in turn. Solids go through
 * Part, and Worker puts a figure together from them. Positions are worked out from constants and
 * loop counters alone, and the class keeps no state between builds.
 */
using System.Numerics;
using Voltwarden.App;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// A stand-in for the jobs' busiest views: a larger room than the demo with a row of MCC sections,
/// motors, three worker figures of twenty parts, a barricade and labels, under a directional
/// light and three spots, seen from where a player stands.
/// </summary>
internal static class HeavyRoom
{
    public const string Name = "BenchHeavyRoom";

    /// <summary>
    /// Has to be called on an engine before that engine can load the scene by Name.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, -1, _ => Build());

    private static void Build()
    {
        DemoScene.MainCamera(new Vector3(0f, 1.7f, -6f), new Vector3(0f, 1.2f, 3f), 60f);

        // Centred at -0.05 and 0.1 thick, the slab has its top at y = 0, the level the other
        // heights count from. The ceiling's underside is likewise at 4, where the walls end.
        Part("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 16), Color.Rgb(86, 90, 84), 0.1f);
        Part("Ceiling", PrimitiveType.Cube, new Vector3(0, 4.05f, 0), new Vector3(20, 0.1f, 16), Color.Rgb(120, 120, 118), 0.05f);
        Part("Back Wall", PrimitiveType.Cube, new Vector3(0, 2f, 6f), new Vector3(20, 4, 0.2f), Color.Rgb(190, 184, 168), 0.05f);
        Part("Left Wall", PrimitiveType.Cube, new Vector3(-8f, 2f, 0), new Vector3(0.2f, 4, 16), Color.Rgb(170, 166, 152), 0.05f);
        Part("Right Wall", PrimitiveType.Cube, new Vector3(8f, 2f, 0), new Vector3(0.2f, 4, 16), Color.Rgb(170, 166, 152), 0.05f);
        for (int i = 0; i < 8; i++)
        {
            // Centres run from -5.6 to 5.6 in steps of 1.6, leaving 0.1 between sections 1.5 wide.
            float x = -5.6f + i * 1.6f;
            Part("MCC " + i, PrimitiveType.Cube, new Vector3(x, 1.15f, 5.4f), new Vector3(1.5f, 2.3f, 0.8f), Color.Rgb(150, 154, 160), 0.5f);
            // Bucket centres are at 0.5, 1.0, 1.5 and 2.0, with gaps of 0.08. Their depth spans z
            // 4.96 to 5.00, so they stand out from the section's front face at 5.0 instead of
            // sharing its plane.
            for (int b = 0; b < 4; b++)
                Part("Bucket", PrimitiveType.Cube, new Vector3(x, 0.5f + b * 0.5f, 4.98f), new Vector3(1.3f, 0.42f, 0.04f), Color.Rgb(170, 174, 180), 0.4f);
            var label = new SceneObject("Label " + i).AddComponent<TextMesh>();
            label.text = "MCC-" + (i + 1) + "  480 V";
            label.fontSize = 30;
            label.characterSize = 0.05f;
            label.anchor = TextAnchor.LowerCenter;
            // Just above the section's top at 2.3; the lower anchor makes the text rise from this
            // point.
            label.transform.position = new Vector3(x, 2.4f, 4.98f);
        }
        for (int i = 0; i < 4; i++)
        {
            var motor = Part("Motor " + i, PrimitiveType.Cylinder, new Vector3(-4.5f + i * 3f, 0.45f, 2.5f), new Vector3(0.9f, 0.6f, 0.9f), Color.Rgb(40, 90, 160), 0.7f);
            // A quarter turn about Z lays the upright cylinder on its side, so its Y scale becomes
            // its length along X.
            motor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, System.MathF.PI / 2);
        }
        for (int w = 0; w < 3; w++) Worker(new Vector3(-3f + w * 3f, 0f, 1f));
        for (int i = 0; i < 12; i++)
        {
            float x = -5.5f + i;
            Part("Post", PrimitiveType.Cylinder, new Vector3(x, 0.5f, -0.5f), new Vector3(0.08f, 0.5f, 0.08f), Color.Rgb(240, 200, 30), 0.3f);
            // Centred half a step past its post and 1 long, a tape reaches the next post: from the
            // post at -5.5 it spans -5.5 to -4.5.
            Part("Tape", PrimitiveType.Cube, new Vector3(x + 0.5f, 0.9f, -0.5f), new Vector3(1f, 0.06f, 0.01f), Color.Rgb(230, 60, 40), 0.2f);
        }

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.5f;
        // A directional light shines the same way everywhere, so only its rotation is set:
        // downwards and towards the back wall.
        sun.transform.rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, 0.6f));
        for (int i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Spot " + i).AddComponent<Light>();
            spot.type = LightType.Spot;
            spot.intensity = 1.4f;
            spot.range = 8f;
            spot.spotAngle = 50f;
            spot.transform.position = new Vector3(-4f + i * 4f, 3.9f, 2f);
            // LookAt works from the current position, so the position must be set first. The
            // target is about 4.5 away, well inside the range of 8.
            spot.transform.LookAt(new Vector3(-4f + i * 4f, 0.5f, 5f));
        }
    }

    /// <summary>
    /// The point given is on the floor between the feet, and the front faces -Z, towards the
    /// camera. Four single parts and eight for each side make twenty.
    /// </summary>
    private static void Worker(Vector3 at)
    {
        var orange = Color.Rgb(230, 120, 30);
        Part("Torso", PrimitiveType.Capsule, at + new Vector3(0, 1.2f, 0), new Vector3(0.45f, 0.35f, 0.3f), orange, 0.4f);
        Part("Head", PrimitiveType.Sphere, at + new Vector3(0, 1.7f, 0), new Vector3(0.24f, 0.26f, 0.24f), Color.Rgb(220, 180, 150), 0.3f);
        Part("Helmet", PrimitiveType.Sphere, at + new Vector3(0, 1.8f, 0), new Vector3(0.28f, 0.14f, 0.28f), Color.Rgb(250, 220, 40), 0.8f);
        Part("Visor", PrimitiveType.Cube, at + new Vector3(0, 1.7f, -0.13f), new Vector3(0.22f, 0.12f, 0.02f), Color.Rgb(60, 80, 90), 0.9f);
        // Stepping by 2 gives just -1 and 1, which mirrors the X offsets: the upper arms land at
        // -0.3 and 0.3.
        for (int side = -1; side <= 1; side += 2)
        {
            Part("UpperArm", PrimitiveType.Capsule, at + new Vector3(side * 0.3f, 1.3f, 0), new Vector3(0.1f, 0.16f, 0.1f), orange, 0.4f);
            Part("LowerArm", PrimitiveType.Capsule, at + new Vector3(side * 0.32f, 1.0f, 0), new Vector3(0.09f, 0.15f, 0.09f), orange, 0.4f);
            Part("Glove", PrimitiveType.Sphere, at + new Vector3(side * 0.33f, 0.8f, 0), new Vector3(0.1f, 0.1f, 0.1f), Color.Rgb(30, 30, 30), 0.2f);
            Part("Thigh", PrimitiveType.Capsule, at + new Vector3(side * 0.12f, 0.7f, 0), new Vector3(0.14f, 0.2f, 0.14f), Color.Rgb(40, 60, 110), 0.3f);
            Part("Shin", PrimitiveType.Capsule, at + new Vector3(side * 0.12f, 0.3f, 0), new Vector3(0.12f, 0.2f, 0.12f), Color.Rgb(40, 60, 110), 0.3f);
            Part("Boot", PrimitiveType.Cube, at + new Vector3(side * 0.12f, 0.05f, -0.04f), new Vector3(0.13f, 0.1f, 0.25f), Color.Rgb(50, 35, 25), 0.3f);
            Part("Shoulder", PrimitiveType.Sphere, at + new Vector3(side * 0.27f, 1.45f, 0), new Vector3(0.12f, 0.12f, 0.12f), orange, 0.4f);
            // Set at z -0.16 so that it lies just in front of the torso, whose scale gives it a
            // half depth of 0.15, and is not hidden inside it.
            Part("Stripe", PrimitiveType.Cube, at + new Vector3(side * 0.1f, 1.2f, -0.16f), new Vector3(0.05f, 0.5f, 0.01f), Color.Rgb(220, 220, 220), 0.6f);
        }
    }

    /// <summary>
    /// Despite the name of the method it calls, the shape comes from the type argument. The object
    /// is returned for callers that go on to change it, as the motors do.
    /// </summary>
    private static SceneObject Part(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color c, float smoothness)
        => DemoScene.Box(name, type, pos, scale, c, smoothness);
}
