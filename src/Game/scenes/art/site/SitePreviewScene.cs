using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A look at the site art outside the jobs: the electrical room (or, with VW_SITE_KIND=plant, the
/// plant floor) with an MCC of three units, one opened and locked out, its arc flash label, the
/// motor with its belt drive, a barricade and floor markings. VW_SITE_VIEW picks a fixed camera
/// (0 overview, 1 MCC, 2 label, 3 lockout, 4 motor, 5 nameplate); VW_SITE_FX=arc or shock sets the
/// effect off half a second in; VW_SITE_LABEL=texture shows the label as its painted picture alone.
/// Not in the build order.
/// </summary>
public static class SitePreviewScene
{
    public const string Name = "SitePreview";
    public static readonly string[] Units = { "UNIT D-010302", "UNIT D-020103", "UNIT D-030201" };
    public static readonly ArcFlashLabelData Label = new("MCC-3", "480 V", "25 cal/cm²", "18 in",
        "2.9 m", "1.07 m", "0.3 m");

    private static readonly (Vector3 pos, Vector3 look)[] Views =
    {
        (new Vector3(0.6f, 1.75f, -2.9f), new Vector3(0.2f, 1.0f, 2.4f)),
        (new Vector3(0.1f, 1.5f, 1.05f), new Vector3(0f, 1.35f, 2.95f)),
        (new Vector3(0.02f, 1.78f, 2.35f), new Vector3(0.02f, 1.76f, 2.95f)),
        (new Vector3(-0.35f, 1.35f, 2.05f), new Vector3(-0.7f, 1.22f, 2.95f)),
        (new Vector3(1.75f, 0.9f, -0.6f), new Vector3(2.55f, 0.5f, 0.6f)),
        (new Vector3(2.55f, 0.45f, -0.25f), new Vector3(2.58f, 0.38f, 0.6f)),
    };

    [SceneBuilder(Name, -1)]
    public static void Build(Scene scene)
    {
        // The painted words in the trainee's language, as in the jobs.
        PhraseBook.Apply(GameEngine.Require());
        int view = int.TryParse(Environment.GetEnvironmentVariable("VW_SITE_VIEW"), out var v) ? Math.Clamp(v, 0, Views.Length - 1) : 0;
        var kind = string.Equals(Environment.GetEnvironmentVariable("VW_SITE_KIND"), "plant", StringComparison.OrdinalIgnoreCase) ? SiteKind.PlantFloor : SiteKind.ElectricalRoom;
        var roomSize = kind == SiteKind.PlantFloor ? new Vector3(14f, 5.5f, 11f) : new Vector3(8f, 3.2f, 7f);

        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = ShellArt.Navy;
        cam.fieldOfView = 55f;
        camGo.AddComponent<AudioListener>();
        var shake = camGo.AddComponent<CameraShake>();

        var site = WorldKit.Node("Site", null, Vector3.Zero).transform;
        SiteArt.Room(site, kind, roomSize);
        float backZ = roomSize.Z / 2f - 0.55f;
        var mcc = SiteArt.Mcc(site, "MCC-3", Units);
        mcc.root.transform.localPosition = new Vector3(0f, 0f, backZ);
        if (Environment.GetEnvironmentVariable("VW_SITE_LABEL") == "texture")
            SiteArt.LabelBoard(mcc.labelAnchor, "ArcFlashLabel", SiteArt.ArcFlashLabel(Label), 0.45f);
        else SiteArt.ArcFlashLabelBoard(mcc.labelAnchor, "ArcFlashLabel", Label, 0.45f);

        var open = mcc.units[0];
        SiteArt.SetHandle(open, true);
        open.door.localRotation = MathUtil.Euler(0f, -105f, 0f);
        open.lockAndTag.SetActive(true);

        var motor = SiteArt.Motor(site, "Motor", "D-010302");
        motor.root.transform.localPosition = new Vector3(2.6f, 0f, 0.6f);
        SiteArt.BeltDrive(motor);

        // Barricade across the approach to the MCC, its boundary taped on the floor.
        float fz = backZ - 1.6f;
        SiteArt.BoundaryMarking(site, "Boundary", new Vector3(0f, 0f, (fz + backZ) / 2f - 0.05f), new Vector2(3.4f, backZ - fz + 0.3f), ShellArt.Warning);
        var posts = new[] { new Vector3(-1.7f, 0, backZ - 0.1f), new Vector3(-1.7f, 0, fz), new Vector3(-0.55f, 0, fz), new Vector3(0.55f, 0, fz), new Vector3(1.7f, 0, fz), new Vector3(1.7f, 0, backZ - 0.1f) };
        for (int i = 0; i < posts.Length; i++)
        {
            SiteArt.BarricadePost(site, "Post" + i, posts[i]);
            if (i > 0) SiteArt.BarricadeChain(site, "Chain" + i, posts[i - 1], posts[i], tape: i == 1 || i == 5);
        }

        var canvas = UiKit.Canvas("PreviewCanvas", 10);
        var flash = Effects.ScreenWhiteOut(canvas.transform);
        var arc = Effects.ArcFlash(mcc.units[1].root.transform, "ArcFlash", new Vector3(0f, 0f, -0.15f));
        var shock = Effects.Shock(mcc.units[0].root.transform, "Shock", new Vector3(-0.05f, 0.05f, 0.1f));

        var (pos, look) = Views[view];
        camGo.transform.position = pos;
        camGo.transform.LookAt(look);

        var fx = Environment.GetEnvironmentVariable("VW_SITE_FX");
        if (!string.IsNullOrEmpty(fx))
        {
            var trigger = camGo.AddComponent<SitePreviewTrigger>();
            trigger.arc = fx == "arc" ? arc : null;
            trigger.shock = fx == "shock" ? shock : null;
            trigger.flash = flash;
            trigger.shake = shake;
        }
    }
}

/// <summary>Sets the preview's effect off once, after a moment.</summary>
public sealed class SitePreviewTrigger : Behaviour
{
    public ArcFlashEffect? arc;
    public ShockEffect? shock;
    public ScreenFlash? flash;
    public CameraShake? shake;
    public float delay = 0.5f;
    private bool fired;

    protected override void Update()
    {
        if (fired || Time.time < delay) return;
        fired = true;
        if (arc != null) { arc.Play(); flash?.Flash(0.4f); shake?.Shake(0.6f, 0.06f); }
        shock?.Play();
    }
}
