/*
 * Sets up the menu's 3D scenery: camera, two lights, a motor on a plinth and a sign on a post.
 * Build places everything in scene coordinates and returns the camera to its caller. BuildMotor
 * fills an empty parent object with parts placed relative to it, so the turntable on that parent
 * moves the whole motor while plinth and sign stay put. Part passes each solid piece on to
 * WorldKit.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The 3D backdrop of the menu: a motor on a plinth turning slowly, a warning sign that faces the viewer.</summary>
public static class MenuStage
{
    public static Camera Build()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 1.0f, -7.5f);
        // Tilted down so the motor sits above the job list in the right half of the screen.
        camGo.transform.rotation = MathUtil.Euler(14f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = ShellArt.Navy;
        cam.fieldOfView = 50f;
        // Given the same 50 degrees as the camera's own field of view above; change the two
        // together.
        camGo.AddComponent<KeepDesignWidth>().designFieldOfView = 50f;
        camGo.AddComponent<AudioListener>();

        RenderSettings.ambientLight = new Color(0.28f, 0.31f, 0.38f, 1f);
        var sun = new SceneObject("Key Light");
        sun.transform.rotation = MathUtil.Euler(35f, -40f, 0f);
        var key = sun.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.96f, 0.9f, 1f);
        key.intensity = 1.1f;

        var spotGo = new SceneObject("Accent Light");
        spotGo.transform.position = new Vector3(4.5f, 3.5f, -2.5f);
        // Aims at the motor: same x and z as its position, 0.35 above its origin. The distance is
        // about 4.7, well inside the range of 12.
        spotGo.transform.LookAt(new Vector3(2.6f, 0.4f, 0.5f));
        var spot = spotGo.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = ShellArt.SafetyOrange;
        spot.intensity = 1.6f;
        spot.spotAngle = 40f;
        spot.range = 12f;

        Part("Plinth", PrimitiveType.Cylinder, null, new Vector3(2.6f, -0.9f, 0.5f), Vector3.Zero, new Vector3(3.4f, 0.12f, 3.4f), ShellArt.Steel);
        var motor = new SceneObject("Motor");
        // Shares x and z with the plinth, so the motor turns over the plinth's middle instead of
        // swinging round it.
        motor.transform.position = new Vector3(2.6f, 0.05f, 0.5f);
        BuildMotor(motor.transform);
        // At 14 degrees per second a full turn takes about 26 seconds.
        motor.AddComponent<MenuTurntable>().degreesPerSecond = 14f;

        Part("SignPost", PrimitiveType.Cylinder, null, new Vector3(4.4f, -0.45f, -0.4f), Vector3.Zero, new Vector3(0.06f, 0.5f, 0.06f), ShellArt.SteelLight);
        var sign = new SceneObject("WarningSign");
        sign.transform.position = new Vector3(4.4f, 0.35f, -0.4f);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.sprite = ShellArt.WarningSign;
        sign.transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);
        // Takes the camera's scene object, not the Camera component that Build returns.
        sign.AddComponent<FaceCamera>().targetCam = camGo;
        return cam;
    }

    private static void BuildMotor(Transform m)
    {
        var blue = Color.Rgb(38, 86, 150);
        var dark = Color.Rgb(30, 34, 40);
        var metal = Color.Rgb(170, 176, 186);
        // Body lies along x; cylinders stand on y, so turn them a quarter round z.
        var side = new Vector3(0f, 0f, 90f);
        // Scale applies before the rotation, so for the parts turned by side the y value is the
        // length along the motor, and x and z are the thickness.
        Part("Body", PrimitiveType.Cylinder, m, Vector3.Zero, side, new Vector3(1.3f, 1.0f, 1.3f), blue);
        // Seven rings 0.25 apart, centred on the body: i = 0 gives x = -0.75, i = 3 gives 0 and i
        // = 6 gives 0.75. Their 1.42 against the body's 1.3 makes them stand out from it.
        for (int i = 0; i < 7; i++)
            Part("Fin" + i, PrimitiveType.Cylinder, m, new Vector3(-0.75f + i * 0.25f, 0f, 0f), side, new Vector3(1.42f, 0.04f, 1.42f), blue);
        Part("EndBell", PrimitiveType.Cylinder, m, new Vector3(1.05f, 0f, 0f), side, new Vector3(1.1f, 0.08f, 1.1f), dark);
        Part("FanCover", PrimitiveType.Cylinder, m, new Vector3(-1.1f, 0f, 0f), side, new Vector3(1.2f, 0.12f, 1.2f), dark);
        Part("Shaft", PrimitiveType.Cylinder, m, new Vector3(1.45f, 0f, 0f), side, new Vector3(0.16f, 0.35f, 0.16f), metal);
        Part("Key", PrimitiveType.Cube, m, new Vector3(1.55f, 0.085f, 0f), Vector3.Zero, new Vector3(0.2f, 0.03f, 0.04f), metal);
        Part("TerminalBox", PrimitiveType.Cube, m, new Vector3(0.1f, 0.72f, 0f), Vector3.Zero, new Vector3(0.55f, 0.32f, 0.5f), blue);
        Part("TerminalLid", PrimitiveType.Cube, m, new Vector3(0.1f, 0.9f, 0f), Vector3.Zero, new Vector3(0.6f, 0.05f, 0.55f), dark);
        // A quarter turn round x instead of z, so this cylinder lies along z, across the motor.
        Part("Conduit", PrimitiveType.Cylinder, m, new Vector3(0.1f, 0.72f, 0.4f), new Vector3(90f, 0f, 0f), new Vector3(0.14f, 0.2f, 0.14f), metal);
        Part("FootA", PrimitiveType.Cube, m, new Vector3(-0.5f, -0.75f, 0f), Vector3.Zero, new Vector3(0.3f, 0.25f, 1.2f), dark);
        Part("FootB", PrimitiveType.Cube, m, new Vector3(0.6f, -0.75f, 0f), Vector3.Zero, new Vector3(0.3f, 0.25f, 1.2f), dark);
        // Negative z is the side towards the camera before the motor starts to turn.
        Part("Nameplate", PrimitiveType.Cube, m, new Vector3(0.2f, 0.1f, -0.67f), Vector3.Zero, new Vector3(0.4f, 0.22f, 0.02f), metal);
    }

    /// <summary>
    /// With a null parent, as for the plinth and the sign post, localPos is a position in the
    /// scene; for motor parts it is relative to the motor.
    /// </summary>
    private static SceneObject Part(string name, PrimitiveType type, Transform? parent, Vector3 localPos, Vector3 euler, Vector3 scale, Color color)
        => WorldKit.Part(name, type, parent, localPos, euler, scale, color);
}
