using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.App;

/// <summary>
/// A plain scene for checking text drawing from outside the process: the same word with "ñ" and
/// with "?" on two canvas labels, and a label standing in space. Not part of the game's flow.
/// </summary>
public static class GlyphTestScene
{
    public const string Name = "GlyphTest";
    public const string Accented = "Año", Fallback = "A?o";
    /// <summary>Canvas rectangles of the two labels at the 1280×720 reference (y up).</summary>
    public static readonly Rect AccentedRect = new(100, 420, 400, 200), FallbackRect = new(700, 420, 400, 200);
    public static readonly Color WorldTextColor = Color.Rgb(255, 220, 0);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, -1, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -5);

        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        Label(canvas, "Accented", Accented, AccentedRect);
        Label(canvas, "Fallback", Fallback, FallbackRect);

        // Below the labels, centred under the camera: a word in space.
        var world = new SceneObject("World Label").AddComponent<TextMesh>();
        world.text = Accented;
        world.fontSize = 40;
        world.characterSize = 0.25f;
        world.anchor = TextAnchor.MiddleCenter;
        world.color = WorldTextColor;
        world.transform.position = new Vector3(0, -1.2f, 0);
    }

    private static void Label(Canvas canvas, string name, string text, Rect r)
    {
        var rt = DemoUi.Place(name, canvas.transform, r);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 120;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
    }
}
