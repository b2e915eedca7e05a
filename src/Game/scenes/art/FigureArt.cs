using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public enum FigureRole { Worker, Standby }

/// <summary>
/// Animator state names of the figures' procedural clips. Places are in the figure's own space
/// (it faces +z, its right hand is on +x, the floor at y = 0), for standing it where a clip's hands
/// meet the thing they work on. Clips move the pelvis, not the figure's root: a step back or a fall
/// leaves the root where it was.
/// </summary>
public static class FigureClips
{
    /// <summary>Breathing and a slow shift of weight; loops.</summary>
    public const string Idle = "Idle";
    /// <summary>A stride on the spot (move the root to walk); loops once a second.</summary>
    public const string Walk = "Walk";
    /// <summary>The right hand takes a door handle about (0.3, 1.35, 0.65) and swings it open to the right, stepping back.</summary>
    public const string OpenDoor = "OpenDoor";
    /// <summary>
    /// Standing to the side of the disconnect, face turned away to the left: the right hand takes the
    /// handle at about (0.35, 1.7, 0.6) and pulls it down to about (0.33, 1.0, 0.5) by 1.5 s.
    /// </summary>
    public const string ThrowSwitch = "Throw_Switch";
    /// <summary>The same pull with the forearm alone, upper arm held: from about (0.3, 1.65, 0.45) down to (0.4, 1.2, 0.6).</summary>
    public const string ThrowSwitchLowerArm = "Throw_Switch_LowerArm";
    /// <summary>Both hands start at the meter leads about (±0.23, 1.15, 0.65), lower them and step back.</summary>
    public const string TestEnd = "TestMCC_End";
    /// <summary>From the same start, a shock: the body jolts, shakes and recoils.</summary>
    public const string TestEndShock = "TestMCC_End_Shock";
    /// <summary>The standby person's all-clear: right fist up at chest height, thumb up.</summary>
    public const string StandbyThumbsUp = "StandbyThumbsUp";
    /// <summary>The standby person recoils, shields the face with the forearms, then rushes forward pointing.</summary>
    public const string StandbyArcFlash = "StandbyArcFlash";
    /// <summary>Thrown back off the feet by the blast, arms flung up, landing on the back about 1.4 m behind.</summary>
    public const string ArcFlashBlast = "ArcFlash_Blast";
    /// <summary>Both hands to the burnt face; the body doubles over and sinks to a crouch.</summary>
    public const string ArcFlashFaceBurn = "ArcFlash_FaceBurn";
    /// <summary>Jolted by the current from a right hand held forward, the body staggers back.</summary>
    public const string ShockRecoil = "Shock_Recoil";
    /// <summary>After the jolt the knees buckle and the body falls to its side.</summary>
    public const string ShockCollapse = "Shock_Collapse";
    /// <summary>A jump back, a hand pressed to the chest.</summary>
    public const string CloseCallStartle = "CloseCall_Startle";
    /// <summary>The right hand taps something at about (0.24, 1.4, 0.55); loops.</summary>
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
    /// <summary>A standby person wears a high-visibility vest and an orange hard hat; a worker's hat is white.</summary>
    public FigureRole role;
    public BodyWear body;
    public HeadWear headWear;
    public HandWear hands;
    internal readonly System.Collections.Generic.Dictionary<string, SceneObject> pieces = new();
    /// <summary>The soft shadow on the floor; it follows the body when a clip moves it off its spot or lays it down.</summary>
    internal Transform? shadow;
    /// <summary>Skin the hoods and gloves cover wholly: not drawn while covered.</summary>
    internal List<SceneObject> underHood = new(), underGloves = new();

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
        foreach (var key in AllKeys)
        {
            if (PieceByKey(key) is not { } go) continue;
            bool on = key == Key(body) || key == Key(head) || key == Key(hands);
            go.SetActive(on);
            // Also when the figure is not active yet, and so gets no enable or disable notice.
            go.GetComponent<FigurePiece>()?.Show(on && go.activeInHierarchy);
        }
        // The pieces above hid and showed skin one after another; what they cover is settled here.
        bool hooded = head is HeadWear.Hood25 or HeadWear.Hood40;
        foreach (var part in underHood) if (part) part.SetActive(!hooded);
        foreach (var part in underGloves) if (part) part.SetActive(hands == HandWear.Bare);
        // Glove cuffs go over the sleeve, which is thicker on a suit.
        float sleeve = body switch { BodyWear.Suit25 => 1.17f, BodyWear.Suit40 => 1.25f, _ => 1f };
        foreach (var w in System.Enum.GetValues<HandWear>()) Piece(w)?.GetComponent<FigurePiece>()?.FitSleeve(sleeve);
    }

    public SceneObject? Piece(BodyWear w) => PieceByKey(Key(w));
    public SceneObject? Piece(HeadWear w) => PieceByKey(Key(w));
    public SceneObject? Piece(HandWear w) => PieceByKey(Key(w));

    // A copy of the figure starts with an empty cache and finds its own pieces by name.
    private SceneObject? PieceByKey(string key)
    {
        if (pieces.TryGetValue(key, out var go) && go) return go;
        go = transform.Find(key)?.gameObject;
        if (go != null) pieces[key] = go;
        return go;
    }

    private static readonly string[] AllKeys = BuildKeys();

    private static string[] BuildKeys()
    {
        var keys = new List<string>();
        foreach (var w in System.Enum.GetValues<BodyWear>()) keys.Add(Key(w));
        foreach (var w in System.Enum.GetValues<HeadWear>()) keys.Add(Key(w));
        foreach (var w in System.Enum.GetValues<HandWear>()) keys.Add(Key(w));
        return keys.ToArray();
    }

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
        foreach (var w in System.Enum.GetValues<HeadWear>())
        {
            var p = NewPiece(f, FigureArt.Key(w));
            FigureOutfits.Head(f, p, w, role);
            if (w is HeadWear.Hood25 or HeadWear.Hood40) p.covers = f.underHood;
        }
        foreach (var w in System.Enum.GetValues<HandWear>())
        {
            var p = NewPiece(f, FigureArt.Key(w));
            FigureOutfits.Hands(f, p, w);
            if (w != HandWear.Bare) p.covers = f.underGloves;
        }
        if (role == FigureRole.Standby) FigureOutfits.Vest(f);
        f.animator = root.AddComponent<Animator>();
        foreach (var state in FigureArt.States) f.animator.AddState(state, FigureClipBook.Clip(state));
        f.animator.defaultState = FigureClips.Idle;
        root.AddComponent<FigurePoseHold>();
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
public enum DefectLook
{
    Hole, Tear, OpenSeam, BrokenClosure, WornThin, Burn, OilStain, UnreadableLabel, OzoneCracking, Cut, Puncture, EmbeddedWire, Swelling, Sticky, OldTestDate,
    /// <summary>A shiny synthetic (meltable, not arc-rated) layer showing under the garment's edge.</summary>
    MeltableLayer,
}

/// <summary>The inspection art: clothing as a tall picture, gloves as turnable models, and option pictures for the choice panels.</summary>
public static class InspectionArt
{
    /// <summary>
    /// A tall picture (front above back) of a garment with the given defects painted in at their
    /// normalised positions (0..1, from the top-left). Tap targets go over those positions.
    /// </summary>
    public static Sprite ClothingPicture(BodyWear kind, params (DefectLook look, Vector2 at)[] defects)
        => Picture(PicturePainter.Clothing(kind, defects ?? System.Array.Empty<(DefectLook, Vector2)>()));

    /// <summary>Starts painting the garment's picture on a worker, for an inspection that comes later.</summary>
    public static void PaintClothingAhead(BodyWear kind) => _ = PicturePainter.PaintAhead(kind);

    /// <summary>
    /// One defect alone on a clear square, for a picture laid over <see cref="ClothingPicture"/> and
    /// shown or hidden on its own: painted in the garment's shades at the normalised point it will
    /// cover, at the picture's scale (its side is <see cref="DefectPictureSize"/> of the picture's width).
    /// </summary>
    public static Sprite DefectPicture(BodyWear kind, DefectLook look, Vector2 at) => Picture(PicturePainter.ClothingDefect(kind, look, at));

    /// <summary>The side of a <see cref="DefectPicture"/> as a fraction of the clothing picture's width.</summary>
    public const float DefectPictureSize = PicturePainter.OverlaySize / (float)PicturePainter.ClothingWidth;

    /// <summary>Where, on a <see cref="GloveModel"/>, the defect of a swapped-in <see cref="GloveTexture"/> shows (the palm's middle), and the way it faces.</summary>
    public static readonly (Vector3 localPos, Vector3 localNormal) GloveTextureDefectAt = (new Vector3(0f, 0.02f, -0.022f), -Vector3.UnitZ);

    /// <summary>A glove model (about 0.3 m long, fingers up) whose surface carries defect decals added with <see cref="GloveDefect"/>.</summary>
    public static SceneObject GloveModel(Transform? parent, string name, HandWear kind) => GloveArt.Build(parent, name, kind, protector: false);

    /// <summary>The leather protector that goes over a rubber glove, as a model like <see cref="GloveModel"/> (brown leather, short cuff, wrist strap).</summary>
    public static SceneObject ProtectorModel(Transform? parent, string name) => GloveArt.Build(parent, name, HandWear.LeatherWork, protector: true);

    /// <summary>The class label's picture for a rubber glove (for a label that follows the class chosen); null for other wear.</summary>
    public static Texture2D? ClassLabelTexture(HandWear kind) => FigureOutfits.ClassColour(kind) is { } c ? PicturePainter.ClassLabel(kind, c) : null;

    /// <summary>The glove's surface texture, plain or with one defect painted in (for texture swaps).</summary>
    public static Texture2D GloveTexture(HandWear kind, DefectLook? defect) => PicturePainter.Glove(kind, defect);

    /// <summary>A visible defect on a glove model at a local point, facing along the local normal; carries a collider to tap.</summary>
    public static SceneObject GloveDefect(Transform glove, string name, DefectLook look, Vector3 localPos, Vector3 localNormal)
        => GloveArt.Decal(glove, name, look, localPos, localNormal);

    /// <summary>A small picture of an option for the choice panels (the piece on a plain backdrop).</summary>
    public static Sprite OptionPicture(BodyWear w) => Cached("Option " + w, () => PicturePainter.Option(w));
    public static Sprite OptionPicture(HeadWear w) => Cached("Option " + w, () => PicturePainter.Option(w));
    public static Sprite OptionPicture(HandWear w) => Cached("Option " + w, () => PicturePainter.Option(w));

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
