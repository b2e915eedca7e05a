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
/// named "PPE Body WorkClothes", "PPE Head Hood25", "PPE Hands Rubber0" and so on. The named parts
/// are joints: the clips turn them, and the meshes of the body and of the worn pieces hang on them.
/// </summary>
public sealed class FigureArt : Behaviour
{
    public Transform pelvis = null!, torso = null!, neck = null!, head = null!;
    public Transform upperArmL = null!, upperArmR = null!, lowerArmL = null!, lowerArmR = null!, handL = null!, handR = null!;
    public Transform legL = null!, legR = null!, bootL = null!, bootR = null!;
    /// <summary>Knee joints (between <see cref="legL"/> and <see cref="bootL"/>) and the thumbs (under the hands).</summary>
    public Transform shinL = null!, shinR = null!, thumbL = null!, thumbR = null!;
    public Animator animator = null!;
    public FigureRole role;
    public BodyWear body;
    public HeadWear headWear;
    public HandWear hands;
    internal readonly System.Collections.Generic.Dictionary<string, SceneObject> pieces = new();
    /// <summary>The soft shadow on the floor; it follows the body when a clip moves it off its spot or lays it down.</summary>
    internal Transform? shadow;

    protected override void LateUpdate()
    {
        if (shadow == null) return;
        var hip = pelvis.localPosition;
        var top = transform.InverseTransformPoint(head.position);
        var d = new Vector2(top.X - hip.X, top.Z - hip.Z);
        float len = d.Length();
        shadow.localPosition = new Vector3(hip.X + d.X * 0.5f, 0.004f, hip.Z + d.Y * 0.5f + 0.02f);
        shadow.localRotation = MathUtil.Euler(90f, len > 0.05f ? System.MathF.Atan2(d.X, d.Y) * 180f / System.MathF.PI : 0f, 0f);
        shadow.localScale = new Vector3(0.75f, 0.6f + len * 1.1f, 1f);
    }

    /// <summary>Shows the pieces of this outfit and hides the rest.</summary>
    public void Dress(BodyWear body, HeadWear head, HandWear hands)
    {
        this.body = body; headWear = head; this.hands = hands;
        foreach (var (key, go) in pieces)
        {
            bool on = key == Key(body) || key == Key(head) || key == Key(hands);
            go.SetActive(on);
            // Also when the figure is not active yet, and so gets no enable or disable notice.
            go.GetComponent<FigurePiece>()?.Show(on && go.activeInHierarchy);
        }
    }

    public SceneObject? Piece(BodyWear w) => pieces.GetValueOrDefault(Key(w));
    public SceneObject? Piece(HeadWear w) => pieces.GetValueOrDefault(Key(w));
    public SceneObject? Piece(HandWear w) => pieces.GetValueOrDefault(Key(w));

    internal static string Key(BodyWear w) => "PPE Body " + w;
    internal static string Key(HeadWear w) => "PPE Head " + w;
    internal static string Key(HandWear w) => "PPE Hands " + w;

    /// <summary>Every clip state, in the order they are added to the animator.</summary>
    public static readonly string[] States =
    {
        FigureClips.Idle, FigureClips.Walk, FigureClips.OpenDoor, FigureClips.ThrowSwitch, FigureClips.ThrowSwitchLowerArm, FigureClips.TestEnd,
        FigureClips.TestEndShock, FigureClips.StandbyThumbsUp, FigureClips.StandbyArcFlash, FigureClips.ArcFlashBlast, FigureClips.ArcFlashFaceBurn,
        FigureClips.ShockRecoil, FigureClips.ShockCollapse, FigureClips.CloseCallStartle, FigureClips.Tapping,
    };
}

public static class FigureBuilder
{
    /// <summary>A figure standing on the floor at the parent-space position, turned by yaw degrees (0 faces +z).</summary>
    public static FigureArt Build(Transform? parent, string name, FigureRole role, Vector3 position, float yawDegrees)
    {
        var root = WorldKit.Node(name, parent, position, new Vector3(0, yawDegrees, 0));
        var f = root.AddComponent<FigureArt>();
        f.role = role;
        FigureBody.Build(f, root.transform);
        foreach (var w in System.Enum.GetValues<BodyWear>()) FigureOutfits.Body(f, NewPiece(f, FigureArt.Key(w)), w);
        foreach (var w in System.Enum.GetValues<HeadWear>()) FigureOutfits.Head(f, NewPiece(f, FigureArt.Key(w)), w, role);
        foreach (var w in System.Enum.GetValues<HandWear>()) FigureOutfits.Hands(f, NewPiece(f, FigureArt.Key(w)), w);
        if (role == FigureRole.Standby) FigureOutfits.Vest(f);
        f.animator = root.AddComponent<Animator>();
        foreach (var state in FigureArt.States) f.animator.AddState(state, FigureClipBook.Clip(state));
        f.animator.defaultState = FigureClips.Idle;
        if (role == FigureRole.Standby) f.Dress(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.LeatherWork);
        else f.Dress(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.Bare);
        return f;
    }

    /// <summary>A new copy of the procedural clip a figure plays in the given state (one of <see cref="FigureArt.States"/>).</summary>
    public static AnimationClip Clip(string state) => FigureClipBook.Clip(state);

    private static FigurePiece NewPiece(FigureArt f, string key)
    {
        var go = WorldKit.Node(key, f.transform, Vector3.Zero);
        f.pieces[key] = go;
        return go.AddComponent<FigurePiece>();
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
        => Picture(InspectionPainter.Clothing(kind, defects ?? System.Array.Empty<(DefectLook, Vector2)>()));

    /// <summary>A glove model (about 0.3 m long, fingers up) whose surface carries defect decals added with <see cref="GloveDefect"/>.</summary>
    public static SceneObject GloveModel(Transform? parent, string name, HandWear kind) => GloveArt.Build(parent, name, kind, protector: false);

    /// <summary>The leather protector that goes over a rubber glove, as a model like <see cref="GloveModel"/> (brown leather, short cuff, wrist strap).</summary>
    public static SceneObject ProtectorModel(Transform? parent, string name) => GloveArt.Build(parent, name, HandWear.LeatherWork, protector: true);

    /// <summary>The glove's surface texture, plain or with one defect painted in (for texture swaps).</summary>
    public static Texture2D GloveTexture(HandWear kind, DefectLook? defect) => InspectionPainter.Glove(kind, defect);

    /// <summary>A visible defect on a glove model at a local point, facing along the local normal; carries a collider to tap.</summary>
    public static SceneObject GloveDefect(Transform glove, string name, DefectLook look, Vector3 localPos, Vector3 localNormal)
        => GloveArt.Decal(glove, name, look, localPos, localNormal);

    /// <summary>A small picture of an option for the choice panels (the piece on a plain backdrop).</summary>
    public static Sprite OptionPicture(BodyWear w) => Cached("Option " + w, () => InspectionPainter.Option(w));
    public static Sprite OptionPicture(HeadWear w) => Cached("Option " + w, () => InspectionPainter.Option(w));
    public static Sprite OptionPicture(HandWear w) => Cached("Option " + w, () => InspectionPainter.Option(w));

    private static readonly Dictionary<string, Sprite> options = new();

    private static Sprite Cached(string key, System.Func<Texture2D> paint)
    {
        lock (options)
        {
            if (!options.TryGetValue(key, out var s)) options[key] = s = Picture(paint());
            return s;
        }
    }

    private static Sprite Picture(Texture2D t) => new(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 100f, default, t.name);
}
