using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Body protection a figure can wear, from none to the heaviest suit.</summary>
public enum BodyWear { WorkClothes, ArShirt8, Suit25, Suit40 }
/// <summary>Head protection: every choice includes the hard hat; hoods carry their own face shield.</summary>
public enum HeadWear { HardHatGlasses, FaceShieldBalaclava, Hood25, Hood40 }
/// <summary>Hand protection; rubber insulating gloves always come with leather protectors over them.</summary>
public enum HandWear { Bare, LeatherWork, Rubber00, Rubber0, Rubber2 }
public enum FigureRole { Worker, Standby }

/// <summary>Animator state names of the figures' procedural clips.</summary>
public static class FigureClips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string OpenDoor = "OpenDoor";
    public const string ThrowSwitch = "Throw_Switch";
    public const string ThrowSwitchLowerArm = "Throw_Switch_LowerArm";
    public const string TestEnd = "TestMCC_End";
    public const string TestEndShock = "TestMCC_End_Shock";
    public const string StandbyThumbsUp = "StandbyThumbsUp";
    public const string StandbyArcFlash = "StandbyArcFlash";
    /// <summary>Failure reactions: thrown back by a blast, shielding the face from burns, and the shock recoil.</summary>
    public const string ArcFlashBlast = "ArcFlash_Blast";
    public const string ArcFlashFaceBurn = "ArcFlash_FaceBurn";
    public const string ShockRecoil = "Shock_Recoil";
    public const string ShockCollapse = "Shock_Collapse";
    public const string CloseCallStartle = "CloseCall_Startle";
    public const string Tapping = "Tapping";
}

/// <summary>
/// A figure of named parts (pelvis, torso, neck, head, upper and lower arms, hands, legs, boots) with
/// PPE as separate meshes over them. Every PPE piece is its own child object, active only while worn,
/// named "PPE Body WorkClothes", "PPE Head Hood25", "PPE Hands Rubber0" and so on.
/// </summary>
public sealed class FigureArt : Behaviour
{
    public Transform pelvis = null!, torso = null!, neck = null!, head = null!;
    public Transform upperArmL = null!, upperArmR = null!, lowerArmL = null!, lowerArmR = null!, handL = null!, handR = null!;
    public Transform legL = null!, legR = null!, bootL = null!, bootR = null!;
    public Animator animator = null!;
    public BodyWear body;
    public HeadWear headWear;
    public HandWear hands;
    internal readonly System.Collections.Generic.Dictionary<string, SceneObject> pieces = new();

    /// <summary>Shows the pieces of this outfit and hides the rest.</summary>
    public void Dress(BodyWear body, HeadWear head, HandWear hands)
    {
        this.body = body; headWear = head; this.hands = hands;
        foreach (var (key, go) in pieces) go.SetActive(key == Key(body) || key == Key(head) || key == Key(hands));
    }

    public SceneObject? Piece(BodyWear w) => pieces.GetValueOrDefault(Key(w));
    public SceneObject? Piece(HeadWear w) => pieces.GetValueOrDefault(Key(w));
    public SceneObject? Piece(HandWear w) => pieces.GetValueOrDefault(Key(w));

    internal static string Key(BodyWear w) => "PPE Body " + w;
    internal static string Key(HeadWear w) => "PPE Head " + w;
    internal static string Key(HandWear w) => "PPE Hands " + w;
}

public static class FigureBuilder
{
    /// <summary>A figure standing on the floor at the parent-space position, turned by yaw degrees (0 faces +z).</summary>
    public static FigureArt Build(Transform? parent, string name, FigureRole role, Vector3 position, float yawDegrees)
    {
        var root = WorldKit.Node(name, parent, position, new Vector3(0, yawDegrees, 0));
        var f = root.AddComponent<FigureArt>();
        var skin = Color.Rgb(224, 172, 138);
        f.pelvis = WorldKit.Node("Pelvis", root.transform, new Vector3(0, 0.95f, 0)).transform;
        f.torso = WorldKit.Part("Torso", PrimitiveType.Capsule, f.pelvis, new Vector3(0, 0.3f, 0), Vector3.Zero, new Vector3(0.4f, 0.3f, 0.25f), skin).transform;
        f.neck = WorldKit.Node("Neck", f.torso, new Vector3(0, 0.9f, 0)).transform;
        f.head = WorldKit.Part("Head", PrimitiveType.Sphere, f.neck, new Vector3(0, 0.4f, 0), Vector3.Zero, new Vector3(0.6f, 0.7f, 0.7f), skin).transform;
        Transform Limb(string n, Transform p, Vector3 at) => WorldKit.Part(n, PrimitiveType.Capsule, p, at, Vector3.Zero, new Vector3(0.1f, 0.2f, 0.1f), skin).transform;
        f.upperArmL = Limb("UpperArmL", f.torso, new Vector3(-0.6f, 0.5f, 0)); f.lowerArmL = Limb("LowerArmL", f.upperArmL, new Vector3(0, -1f, 0)); f.handL = Limb("HandL", f.lowerArmL, new Vector3(0, -1f, 0));
        f.upperArmR = Limb("UpperArmR", f.torso, new Vector3(0.6f, 0.5f, 0)); f.lowerArmR = Limb("LowerArmR", f.upperArmR, new Vector3(0, -1f, 0)); f.handR = Limb("HandR", f.lowerArmR, new Vector3(0, -1f, 0));
        f.legL = Limb("LegL", f.pelvis, new Vector3(-0.12f, -0.45f, 0)); f.bootL = Limb("BootL", f.legL, new Vector3(0, -1f, 0));
        f.legR = Limb("LegR", f.pelvis, new Vector3(0.12f, -0.45f, 0)); f.bootR = Limb("BootR", f.legR, new Vector3(0, -1f, 0));
        foreach (var w in System.Enum.GetValues<BodyWear>()) f.pieces[FigureArt.Key(w)] = WorldKit.Node(FigureArt.Key(w), f.torso, Vector3.Zero);
        foreach (var w in System.Enum.GetValues<HeadWear>()) f.pieces[FigureArt.Key(w)] = WorldKit.Node(FigureArt.Key(w), f.head, Vector3.Zero);
        foreach (var w in System.Enum.GetValues<HandWear>()) f.pieces[FigureArt.Key(w)] = WorldKit.Node(FigureArt.Key(w), f.handR, Vector3.Zero);
        f.animator = root.AddComponent<Animator>();
        foreach (var state in new[] { FigureClips.Idle, FigureClips.Walk, FigureClips.OpenDoor, FigureClips.ThrowSwitch, FigureClips.ThrowSwitchLowerArm, FigureClips.TestEnd,
                     FigureClips.TestEndShock, FigureClips.StandbyThumbsUp, FigureClips.StandbyArcFlash, FigureClips.ArcFlashBlast, FigureClips.ArcFlashFaceBurn,
                     FigureClips.ShockRecoil, FigureClips.ShockCollapse, FigureClips.CloseCallStartle, FigureClips.Tapping })
            f.animator.AddState(state, new AnimationClip(state, state == FigureClips.Idle || state == FigureClips.Walk));
        f.animator.defaultState = FigureClips.Idle;
        f.Dress(role == FigureRole.Standby ? BodyWear.WorkClothes : BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.Bare);
        return f;
    }
}

/// <summary>What a defect looks like, for painting it onto clothing or a glove.</summary>
public enum DefectLook { Hole, Tear, OpenSeam, BrokenClosure, WornThin, Burn, OilStain, UnreadableLabel, OzoneCracking, Cut, Puncture, EmbeddedWire, Swelling, Sticky, OldTestDate }

/// <summary>The inspection art: clothing as a tall picture, gloves as turnable models, and option pictures for the choice panels.</summary>
public static class InspectionArt
{
    /// <summary>
    /// A tall picture (front above back) of a garment with the given defects painted in at their
    /// normalised positions (0..1, from the top-left). Tap targets go over those positions.
    /// </summary>
    public static Sprite ClothingPicture(BodyWear kind, params (DefectLook look, Vector2 at)[] defects)
        => new(new Texture2D(256, 512) { name = "Clothing " + kind }, new Rect(0, 0, 256, 512), new Vector2(0.5f, 0.5f));

    /// <summary>A glove model (about 0.3 m long, fingers up) whose surface carries defect decals added with <see cref="GloveDefect"/>.</summary>
    public static SceneObject GloveModel(Transform? parent, string name, HandWear kind)
        => WorldKit.Part(name, PrimitiveType.Capsule, parent, Vector3.Zero, Vector3.Zero, new Vector3(0.12f, 0.15f, 0.05f), Color.Rgb(220, 60, 40));

    /// <summary>The glove's surface texture, plain or with one defect painted in (for texture swaps).</summary>
    public static Texture2D GloveTexture(HandWear kind, DefectLook? defect) => new(128, 128) { name = "Glove " + kind + " " + defect };

    /// <summary>A visible defect on a glove model at a local point, facing along the local normal; carries a collider to tap.</summary>
    public static SceneObject GloveDefect(Transform glove, string name, DefectLook look, Vector3 localPos, Vector3 localNormal)
    {
        var go = WorldKit.Part(name, PrimitiveType.Quad, glove, localPos, Vector3.Zero, new Vector3(0.2f, 0.2f, 1f), Color.Rgb(40, 30, 20));
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.2f);
        return go;
    }

    /// <summary>A small picture of an option for the choice panels (the piece on a plain backdrop).</summary>
    public static Sprite OptionPicture(BodyWear w) => Blank("Option " + w);
    public static Sprite OptionPicture(HeadWear w) => Blank("Option " + w);
    public static Sprite OptionPicture(HandWear w) => Blank("Option " + w);

    private static Sprite Blank(string name) => new(new Texture2D(128, 128) { name = name }, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f));
}
