/*
 * Builds a fixed 3D room and a small canvas interface entirely in code, offered to the engine as a
 * named scene. Register hands Build to the scene registry as a callback; Build makes the camera,
 * props, lights and arc flash, then BuildUi adds the canvas. From then on two behaviours carry the
 * interaction: a click on the button flips a flag that DemoSlidePanel reads in its Update to move
 * the side panel, and DemoControls plays the flash on Space. The positions and sizes are literals
 * that depend on one another, so moving one object usually means moving its neighbours.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.App;

/// <summary>A small lit room with a cabinet and a motor: shows the window layer working before the game has scenes.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public static readonly Color CabinetGrey = Color.Rgb(150, 154, 160);
    public static readonly Color PanelBlue = Color.Rgb(30, 70, 130);
    public static readonly Color SlidePanelGreen = Color.Rgb(30, 130, 100);
    public const string Caption = "Tensión peligrosa: ¿Listo? 480 V — m²";
    /// <summary>The canvas is drawn 1:1 at the default window size, letterboxed at others.</summary>
    public static readonly Vector2 Reference = new(1280, 720);
    /// <summary>Canvas rectangles (x, y from the bottom-left, width, height).</summary>
    public static readonly Rect PanelRect = new(40, 540, 560, 140);
    /// <summary>
    /// Measured from the panel's bottom-left corner, not the canvas's, because the button is the
    /// panel's child: on the canvas it covers x 60 to 260 and y 556 to 600.
    /// </summary>
    public static readonly Rect ButtonRect = new(20, 16, 200, 44);
    /// <summary>
    /// Left edges of the 360-wide side panel on the 1280-wide canvas: shown, it ends at 1240, 40
    /// short of the right edge; hidden, it starts 40 beyond that edge.
    /// </summary>
    public const float SlideShownX = 880f, SlideHiddenX = 1320f;

    /// <summary>Registers "Demo", and at build index 0 only while nothing else claims it.</summary>
    public static void Register(GameEngine engine)
    {
        // The index is tested at the moment of the call, so scenes that should win index 0 must be
        // registered before this runs. With -1 the scene can still be loaded by its name.
        engine.Scenes.Register(Name, engine.Scenes.HasBuildIndex(0) ? -1 : 0, Build);
    }

    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(0f, 2.2f, -6.5f), new Vector3(0f, 1f, 0f), 55f);

        Box("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), Color.Rgb(86, 90, 84), 0.1f);
        Box("Back Wall", PrimitiveType.Cube, new Vector3(0, 2.5f, 4f), new Vector3(12, 5, 0.2f), Color.Rgb(190, 184, 168), 0.05f);
        Box("Left Wall", PrimitiveType.Cube, new Vector3(-5f, 2.5f, 0), new Vector3(0.2f, 5, 12), Color.Rgb(170, 166, 152), 0.05f);
        Box("Right Wall", PrimitiveType.Cube, new Vector3(5f, 2.5f, 0), new Vector3(0.2f, 5, 12), Color.Rgb(170, 166, 152), 0.05f);
        Box("Cabinet", PrimitiveType.Cube, new Vector3(-1.4f, 1.1f, 2.6f), new Vector3(1.6f, 2.2f, 0.8f), CabinetGrey, 0.5f);
        // The cabinet's front face is at z 2.6 - 0.8 / 2 = 2.2, so 2.19 puts the label just in
        // front of it, on the camera's side; at 2.2 the two surfaces would coincide and flicker.
        var warning = Box("Cabinet Label", PrimitiveType.Quad, new Vector3(-1.4f, 1.6f, 2.19f), new Vector3(0.5f, 0.3f, 1f), Color.Rgb(250, 200, 20), 0.2f);
        warning.GetComponent<MeshRenderer>()!.material.unlit = true;
        var motor = Box("Motor", PrimitiveType.Cylinder, new Vector3(1.6f, 0.5f, 1.8f), new Vector3(1f, 0.6f, 1f), Color.Rgb(40, 90, 160), 0.7f);
        // A quarter turn about Z lays the upright cylinder on its side, its axis along X. Box sets
        // only position and scale, so the rotation is added here.
        motor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, System.MathF.PI / 2);
        Box("Ball", PrimitiveType.Sphere, new Vector3(0.3f, 0.35f, 0.4f), new Vector3(0.7f, 0.7f, 0.7f), Color.Rgb(200, 60, 50), 0.9f);

        var sign = new SceneObject("Cabinet Sign").AddComponent<TextMesh>();
        sign.text = "MCC-3  480 V";
        sign.fontSize = 30;
        sign.characterSize = 0.06f;
        sign.anchor = TextAnchor.LowerCenter;
        sign.bold = true;
        sign.color = Color.Rgb(255, 255, 255);
        sign.transform.position = new Vector3(-1.4f, 2.3f, 2.19f);
        Box("Worker", PrimitiveType.Capsule, new Vector3(3.2f, 0.9f, 1.0f), new Vector3(0.5f, 0.9f, 0.5f), Color.Rgb(230, 120, 30), 0.4f);

        var sun = new SceneObject("Directional Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.55f;
        sun.color = Color.Rgb(255, 244, 230);
        sun.transform.rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, 0.6f));

        var spot = new SceneObject("Cabinet Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.intensity = 1.6f;
        spot.range = 9f;
        spot.spotAngle = 40f;
        spot.color = Color.Rgb(255, 236, 200);
        spot.transform.position = new Vector3(-1.4f, 4.2f, 0.2f);
        spot.transform.LookAt(new Vector3(-1.4f, 1.2f, 2.6f));

        var flashGo = new SceneObject("Arc Flash");
        flashGo.transform.position = new Vector3(-1.4f, 1.2f, 2.1f);
        var flash = flashGo.AddComponent<ParticleSystem>();
        flash.preset = ParticlePreset.ArcFlash;
        flash.playOnAwake = false;
        // The controls get their particle system right after being added; until then their field
        // is null and Space does nothing.
        flashGo.AddComponent<DemoControls>().flash = flash;

        BuildUi();
    }

    private static void BuildUi()
    {
        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        canvas.referenceResolution = Reference;

        var panel = Panel("Panel", canvas, PanelRect, PanelBlue, 14f);
        Label("Caption", panel, new Rect(20, 70, 520, 50), Caption, 26, Color.white, TextAnchor.MiddleLeft, false);

        var buttonImage = Panel("Show Panel", panel, ButtonRect, Color.Rgb(240, 170, 40), 10f);
        var button = buttonImage.gameObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        Label("Label", buttonImage, new Rect(0, 0, ButtonRect.width, ButtonRect.height), "Show panel", 20, Color.Rgb(30, 30, 30), TextAnchor.MiddleCenter, true);

        // Starts at the hidden position to agree with the flag's initial false, so nothing slides
        // when the scene opens.
        var slide = Panel("Slide Panel", canvas, new Rect(SlideHiddenX, 300, 360, 380), SlidePanelGreen, 18f);
        Label("Heading", slide, new Rect(20, 310, 320, 50), "Lockout and tagout", 24, Color.white, TextAnchor.UpperLeft, true);
        Label("Body", slide, new Rect(20, 20, 320, 280),
            "Open the bucket's disconnect, lock it, tag it, then test for absence of voltage before you touch anything.",
            18, Color.Rgb(230, 240, 236), TextAnchor.UpperLeft, false);
        var slider = slide.gameObject.AddComponent<DemoSlidePanel>();
        var audio = button.gameObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        button.onClick.AddListener(() =>
        {
            // Only the flag changes here; the panel's own Update does the moving, so a click in
            // mid-slide turns it round from where it is.
            slider.shown = !slider.shown;
            audio.PlayOneShot(SoundLibrary.Click);
            // Said in the log so a check from outside the process can count the clicks that landed.
            GameEngine.Require().Log.Info($"Demo: side panel {(slider.shown ? "shown" : "hidden")}");
        });
    }

    private static Image Panel(string name, Component parent, Rect r, Color c, float radius)
    {
        var rt = DemoUi.Place(name, parent.transform, r);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        return img;
    }

    private static Text Label(string name, Component parent, Rect r, string text, int size, Color c, TextAnchor align, bool bold)
    {
        var rt = DemoUi.Place(name, parent.transform, r);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.alignment = align;
        if (bold) t.fontStyle = FontStyle.Bold;
        // Text takes no pointer hits, so the label covering the whole button leaves clicks to the
        // image beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>The main camera on the demo's dark backdrop, at a point and looking at another.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Rgb(24, 28, 36);
        cam.fieldOfView = fieldOfView;
        // The position must be set before LookAt, which works out the rotation from where the
        // object stands.
        camGo.transform.position = position;
        camGo.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>A primitive in world space with its own coloured material (the benchmark's rooms are built the same way).</summary>
    public static SceneObject Box(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color c, float smoothness)
    {
        var go = SceneObject.CreatePrimitive(type, name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var m = go.GetComponent<MeshRenderer>()!.material;
        m.color = c;
        m.smoothness = smoothness;
        return go;
    }
}

/// <summary>Eases the side panel toward shown or hidden; a per-frame lerp is all it needs.</summary>
public sealed class DemoSlidePanel : Behaviour
{
    public bool shown;

    protected override void Update()
    {
        // The cast throws unless this behaviour sits on a UI object, such as one made through
        // DemoUi.Place.
        var rt = (RectTransform)transform;
        float target = shown ? DemoScene.SlideShownX : DemoScene.SlideHiddenX;
        var p = rt.anchoredPosition;
        // The exponential makes the speed independent of frame rate: at 1/60 s k is about 0.18, so
        // the first step from 1320 toward 880 is about 80 pixels, and two such frames cover as
        // much as one of 1/30 s.
        float k = 1f - System.MathF.Exp(-12f * Time.deltaTime);
        p.X += (target - p.X) * k;
        // Easing only ever closes a fraction of the gap, so the last half pixel is snapped; a full
        // 440-pixel slide gets there in a little under 0.6 s.
        if (System.MathF.Abs(target - p.X) < 0.5f) p.X = target;
        rt.anchoredPosition = p;
    }
}

/// <summary>Space sets off the arc flash.</summary>
public sealed class DemoControls : Behaviour
{
    public ParticleSystem? flash;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) && flash != null) flash.Play();
    }
}
