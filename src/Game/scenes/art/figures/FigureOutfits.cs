/*
 * Dresses a figure by hanging meshes on its joint transforms, so clothing and PPE move with the
 * pose. Body, Head and Hands each choose by a wear value and record what they build in the
 * FigurePiece passed in: Add lists a part in the piece, and Sleeve also lists the transform of
 * glove parts that reach up the forearm. Vest takes no piece, so its parts are recorded nowhere
 * here. Sizes are in the joint's own space, and outer layers are given slightly larger radii than
 * what they cover. Nothing is cleared first, so a second call on the same piece adds a second set
 * of parts.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The paints of the people and their PPE, and the builders of each piece over a figure's joints.
/// Pieces differ in shape as well as colour: a plain shirt, a striped navy AR shirt, a bulky tan
/// suit coat to mid-thigh, a darker suit coat to the knee; a hard hat and glasses, a face shield
/// over a balaclava, a hood with a wide window; short leather gloves, rubber gauntlets in their
/// class colour under shorter leather protectors.
/// </summary>
internal static class FigureOutfits
{
    /// <summary>
    /// Also the fallback of RubberColour, so bare hands and unlisted wear come out in this colour.
    /// </summary>
    public static readonly Color Skin = Color.Rgb(214, 164, 128);
    public static readonly Color Chambray = Color.Rgb(104, 142, 190);
    public static readonly Color Denim = Color.Rgb(44, 62, 104);
    public static readonly Color Navy = Color.Rgb(30, 44, 82);
    public static readonly Color NavyPants = Color.Rgb(26, 36, 66);
    public static readonly Color Reflective = Color.Rgb(214, 218, 222);
    /// <summary>
    /// The two suits each pair a cloth colour with a darker trim. Body and Head use the same pair,
    /// so a coat and its hood match; a change here shows on both.
    /// </summary>
    public static readonly Color Khaki = Color.Rgb(190, 164, 112);
    public static readonly Color KhakiDark = Color.Rgb(150, 126, 82);
    public static readonly Color Suit40 = Color.Rgb(88, 100, 88);
    public static readonly Color Suit40Dark = Color.Rgb(62, 72, 62);
    public static readonly Color HiVis = Color.Rgb(196, 226, 40);
    public static readonly Color HatWhite = Color.Rgb(236, 236, 230);
    public static readonly Color HatOrange = Color.Rgb(238, 122, 30);
    public static readonly Color Leather = Color.Rgb(200, 160, 100);
    public static readonly Color Protector = Color.Rgb(140, 98, 58);
    public static readonly Color BootBrown = Color.Rgb(72, 50, 34);
    public static readonly Color Knit = Color.Rgb(50, 54, 64);

    /// <summary>
    /// The rubber of every insulating glove: one ordinary colour, so the class is read from the label
    /// on the cuff and never guessed from the rubber.
    /// </summary>
    public static readonly Color Rubber = Color.Rgb(52, 52, 56);

    /// <summary>The surface colour of a hand's wear: rubber, leather or skin.</summary>
    public static Color RubberColour(HandWear w) => w switch
    {
        HandWear.Rubber00 or HandWear.Rubber0 or HandWear.Rubber2 => Rubber,
        HandWear.LeatherWork => Leather,
        _ => Skin,
    };

    /// <summary>The colour of a rubber glove's class label (beige 00, red 0, yellow 2); null for other wear.</summary>
    public static Color? ClassColour(HandWear w) => w switch
    {
        HandWear.Rubber00 => Color.Rgb(226, 204, 160),
        HandWear.Rubber0 => Color.Rgb(204, 40, 34),
        HandWear.Rubber2 => Color.Rgb(240, 204, 36),
        _ => null,
    };

    /// <summary>The class as printed on the label.</summary>
    public static string ClassText(HandWear w) => w switch { HandWear.Rubber00 => "00", HandWear.Rubber0 => "0", HandWear.Rubber2 => "2", _ => "" };

    /// <summary>
    /// The low default smoothness suits cloth; hats, rubber and trim pass their own value.
    /// </summary>
    private static Material M(Color c, float smooth = 0.2f) => MeshKit.Paint(c, smooth);
    /// <summary>
    /// A property, not a field: each use asks MeshKit.Paint again.
    /// </summary>
    private static Material Tape => MeshKit.Paint(Reflective, 0.8f, 0.25f);

    /// <summary>
    /// Puts one body outfit on the torso, pelvis, arms and legs. The switch has no default, so a
    /// BodyWear value without a case adds no parts and raises no error.
    /// </summary>
    public static void Body(FigureArt f, FigurePiece p, BodyWear w)
    {
        switch (w)
        {
            case BodyWear.WorkClothes:
                Shirt(f, p, M(Chambray), 1f);
                Pants(f, p, M(Denim), 1f);
                // The belt hangs on the pelvis and the pocket and collar on the torso, so each
                // follows its own joint when the figure bends at the waist.
                Add(p, MeshKit.Part("Belt", f.pelvis, FigureShapes.Band(0.158f, 0.108f, 0.035f, 2.6f), M(Color.Rgb(60, 40, 26), 0.4f), new Vector3(0, 0.05f, 0)));
                Add(p, MeshKit.Part("Pocket", f.torso, MeshKit.Shared("Pocket", () => MeshKit.Block("Pocket", new Vector3(0.07f, 0.075f, 0.012f))), M(Color.Rgb(88, 124, 172)), new Vector3(-0.08f, 0.33f, 0.11f)));
                Add(p, MeshKit.Part("Collar", f.torso, FigureShapes.Band(0.075f, 0.065f, 0.03f), M(Color.Rgb(88, 124, 172)), new Vector3(0, 0.52f, 0.005f), new Vector3(-10, 0, 0)));
                break;
            // Uses the same shapes at the same bulk of 1 as the work clothes; only paint, tape,
            // label and placket tell them apart. The tape radii are plain numbers fitted to that
            // bulk, so a bulkier shirt would need them scaled, as Suit does.
            case BodyWear.ArShirt8:
                Shirt(f, p, M(Navy), 1f);
                Pants(f, p, M(NavyPants), 1f);
                // Reflective tape: chest, both upper arms, both shins.
                Add(p, MeshKit.Part("TapeChest", f.torso, FigureShapes.Band(0.178f, 0.12f, 0.035f, 2.6f), Tape, new Vector3(0, 0.28f, 0)));
                foreach (var (arm, n) in new[] { (f.upperArmL, "L"), (f.upperArmR, "R") })
                    Add(p, MeshKit.Part("TapeArm" + n, arm, FigureShapes.Band(0.059f, 0.059f, 0.03f), Tape, new Vector3(0, -0.16f, 0)));
                foreach (var (shin, n) in new[] { (f.shinL, "L"), (f.shinR, "R") })
                    Add(p, MeshKit.Part("TapeShin" + n, shin, FigureShapes.Band(0.061f, 0.063f, 0.035f), Tape, new Vector3(0, -0.16f, 0)));
                Add(p, MeshKit.Part("ArLabel", f.torso, MeshKit.Shared("ArLabel", () => MeshKit.Block("ArLabel", new Vector3(0.06f, 0.04f, 0.01f))), MeshKit.Paint(Color.Rgb(240, 120, 30), 0.3f), new Vector3(-0.085f, 0.38f, 0.113f)));
                // The placket's face lies at 0.106 + 0.005 = 0.111, inside the chest tape's depth
                // of 0.12, so the tape runs across it unbroken.
                Add(p, MeshKit.Part("Placket", f.torso, MeshKit.Shared("Placket", () => MeshKit.Block("Placket", new Vector3(0.025f, 0.46f, 0.01f))), M(Color.Rgb(22, 32, 62)), new Vector3(0, 0.25f, 0.106f)));
                break;
            // The last two arguments are bulk and hem. Hem is a height below the pelvis joint and
            // must be negative: -0.34 here, -0.52 for the heavier suit, whose coat therefore hangs
            // lower.
            case BodyWear.Suit25:
                Suit(f, p, M(Khaki), M(KhakiDark), 1.13f, -0.34f);
                break;
            case BodyWear.Suit40:
                Suit(f, p, M(Suit40), M(Suit40Dark), 1.22f, -0.52f);
                break;
        }
    }

    /// <summary>
    /// One bulk factor widens torso and both arms alike; 1 is the plain shirt.
    /// </summary>
    private static void Shirt(FigureArt f, FigurePiece p, Material m, float bulk)
    {
        Add(p, MeshKit.Part("Shirt", f.torso, FigureShapes.Torso(bulk, bulk), m));
        foreach (var (ua, la, n) in Arms(f))
        {
            Add(p, MeshKit.Part("Sleeve" + n, ua, FigureShapes.UpperArm(bulk), m));
            Add(p, MeshKit.Part("Forearm" + n, la, FigureShapes.LowerArm(bulk), m));
        }
    }

    private static void Pants(FigureArt f, FigurePiece p, Material m, float bulk)
    {
        Add(p, MeshKit.Part("Seat", f.pelvis, FigureShapes.Pelvis(bulk), m));
        foreach (var (leg, shin, n) in Legs(f))
        {
            Add(p, MeshKit.Part("Thigh" + n, leg, FigureShapes.Thigh(bulk), m));
            Add(p, MeshKit.Part("Shin" + n, shin, FigureShapes.Shin(bulk), m));
        }
    }

    /// <summary>An arc flash suit: a bulky coat (longer the heavier it is) with a zip flap and collar, bib overalls below.</summary>
    private static void Suit(FigureArt f, FigurePiece p, Material cloth, Material trim, float bulk, float hem)
    {
        // The coat is split at the waist: this half turns with the torso, the skirt below with the
        // pelvis. The depth factor 1.05 is repeated in the skirt's top ring so that the two halves
        // meet.
        Add(p, MeshKit.Part("Coat", f.torso, FigureShapes.Torso(bulk, bulk * 1.05f, -0.07f), cloth));
        // The key holds both bulk and hem because both shape the mesh; leaving one out would let
        // two suits ask for different skirts under one key. The rings run from just above the
        // pelvis joint down to the hem, for example 0.02, -0.17 and -0.34.
        Add(p, MeshKit.Part("CoatSkirt", f.pelvis, MeshKit.Shared($"CoatSkirt {bulk} {hem}", () => MeshKit.Loft("CoatSkirt", new[]
        {
            new Ring(0.02f, 0.172f * bulk, 0.118f * bulk * 1.05f), new Ring(hem * 0.5f, 0.19f * bulk, 0.128f * bulk), new Ring(hem, 0.2f * bulk, 0.135f * bulk),
        }, 14, 2.6f, capFirst: false)), cloth));
        // Slightly wider than the skirt's last ring (0.203 against 0.2, times bulk) so the tape
        // lies outside the cloth, and raised 0.035 from the edge: a hem of -0.34 puts it at
        // -0.305.
        Add(p, MeshKit.Part("Hem", f.pelvis, FigureShapes.Band(0.203f * bulk, 0.137f * bulk, 0.035f, 2.6f), Tape, new Vector3(0, hem + 0.035f, 0)));
        Add(p, MeshKit.Part("ZipFlap", f.torso, MeshKit.Shared($"ZipFlap {bulk}", () => MeshKit.Block("ZipFlap", new Vector3(0.045f, 0.4f, 0.012f))), trim, new Vector3(0, 0.19f, 0.112f * bulk * 1.05f)));
        // Negating the hem gives a positive height, and half the hem is its middle: for -0.34 the
        // flap is 0.34 tall, centred at -0.17, and so runs from the joint to the hem.
        Add(p, MeshKit.Part("ZipFlapLow", f.pelvis, MeshKit.Shared($"ZipFlapLow {hem}", () => MeshKit.Block("ZipFlapLow", new Vector3(0.045f, -hem, 0.012f))), trim, new Vector3(0, hem / 2f, 0.13f * bulk)));
        Add(p, MeshKit.Part("Collar", f.torso, MeshKit.Shared($"SuitCollar {bulk}", () => MeshKit.Lathe("SuitCollar", 12, (0.6f, 0.075f * bulk), (0.5f, 0.09f * bulk))), trim));
        // Limbs get more than the coat's bulk: at 1.13 the forearm is scaled by 1.13 × 1.15, about
        // 1.30. The cuff tape uses 1.16 in place of 1.15 to stay just outside that cloth, so
        // change the two together.
        foreach (var (ua, la, n) in Arms(f))
        {
            Add(p, MeshKit.Part("Sleeve" + n, ua, FigureShapes.UpperArm(bulk * 1.12f), cloth));
            Add(p, MeshKit.Part("Forearm" + n, la, FigureShapes.LowerArm(bulk * 1.15f), cloth));
            Add(p, MeshKit.Part("Cuff" + n, la, FigureShapes.Band(0.046f * bulk * 1.16f, 0.045f * bulk * 1.16f, 0.04f), Tape, new Vector3(0, -0.12f, 0)));
        }
        Add(p, MeshKit.Part("Seat", f.pelvis, FigureShapes.Pelvis(bulk), cloth));
        foreach (var (leg, shin, n) in Legs(f))
        {
            Add(p, MeshKit.Part("Thigh" + n, leg, FigureShapes.Thigh(bulk * 1.1f), cloth));
            Add(p, MeshKit.Part("Shin" + n, shin, FigureShapes.Shin(bulk * 1.15f), cloth));
            Add(p, MeshKit.Part("LegTape" + n, shin, FigureShapes.Band(0.06f * bulk * 1.15f, 0.063f * bulk * 1.15f, 0.04f), Tape, new Vector3(0, -0.2f, 0)));
        }
    }

    /// <summary>
    /// The role matters only for the hard hat's colour. Both hood cases ignore it and add neither
    /// hat nor glasses, so a hooded standby person looks like any other from the neck up.
    /// </summary>
    public static void Head(FigureArt f, FigurePiece p, HeadWear w, FigureRole role)
    {
        var hat = M(role == FigureRole.Standby ? HatOrange : HatWhite, 0.6f);
        switch (w)
        {
            case HeadWear.HardHatGlasses:
                HardHat(f, p, hat);
                Glasses(f, p);
                break;
            case HeadWear.FaceShieldBalaclava:
                HardHat(f, p, hat);
                Glasses(f, p);
                Add(p, MeshKit.Part("Balaclava", f.head, MeshKit.Shared("Balaclava", () => MeshKit.Loft("Balaclava", new[]
                {
                    new Ring(0.232f, 0.02f, 0.02f), new Ring(0.2f, 0.072f, 0.082f), new Ring(0.16f, 0.094f, 0.106f), new Ring(0.13f, 0.097f, 0.108f, 0f, 0f, 100f),
                    new Ring(0.06f, 0.093f, 0.107f, 0.005f, 0f, 104f), new Ring(0.0f, 0.08f, 0.097f, 0.012f, 0f, 84f), new Ring(-0.035f, 0.062f, 0.07f, 0.01f),
                    new Ring(-0.09f, 0.066f, 0.068f), new Ring(-0.13f, 0.12f, 0.095f), new Ring(-0.15f, 0.15f, 0.105f),
                }, 14, 2f, capFirst: false, capLast: false)), M(Knit, 0.05f)));
                Add(p, MeshKit.Part("ShieldBracket", f.head, MeshKit.Shared("ShieldBracket", () => MeshKit.Panel("ShieldBracket", 0.132f, 0.175f, 0.145f, 170f)), M(Color.Rgb(40, 40, 44), 0.3f)));
                Add(p, MeshKit.Part("FaceShield", f.head, MeshKit.Shared("FaceShield", () => MeshKit.Panel("FaceShield", 0.13f, 0.15f, -0.07f, 160f, 0.012f)), MeshKit.Paint(Color.Rgb(150, 200, 176, 110), 0.95f)));
                break;
            case HeadWear.Hood25:
                Hood(f, p, M(Khaki, 0.1f), M(KhakiDark), MeshKit.Paint(Color.Rgb(92, 112, 60, 240), 0.95f), 1f);
                break;
            // The heavier hood differs by a darker window and a bulk of 1.1; the shape is
            // otherwise the same.
            case HeadWear.Hood40:
                Hood(f, p, M(Suit40, 0.1f), M(Suit40Dark), MeshKit.Paint(Color.Rgb(26, 36, 28, 250), 0.95f), 1.1f);
                break;
        }
    }

    /// <summary>Safety glasses, worn under every face shield as well.</summary>
    private static void Glasses(FigureArt f, FigurePiece p)
        => Add(p, MeshKit.Part("Glasses", f.head, MeshKit.Shared("Glasses", () => MeshKit.Panel("Glasses", 0.095f, 0.126f, 0.092f, 110f, 0f, 10, 0.114f)),
            MeshKit.Paint(Color.Rgb(52, 70, 88, 170), 0.9f)));

    /// <summary>
    /// The rings go from crown to brim. The brim's forward offset makes it stick out only in front:
    /// 0.028 + 0.15 reaches 0.178 ahead, while 0.028 - 0.15 gives -0.122, level with the shell's
    /// back.
    /// </summary>
    private static void HardHat(FigureArt f, FigurePiece p, Material m)
    {
        Add(p, MeshKit.Part("HardHat", f.head, MeshKit.Shared("HardHat", () => MeshKit.Loft("HardHat", new[]
        {
            new Ring(0.292f, 0.006f, 0.006f), new Ring(0.285f, 0.04f, 0.046f), new Ring(0.255f, 0.082f, 0.094f), new Ring(0.205f, 0.104f, 0.118f),
            new Ring(0.155f, 0.108f, 0.122f), new Ring(0.15f, 0.122f, 0.15f, 0.028f), new Ring(0.138f, 0.122f, 0.152f, 0.03f),
        }, 16)), m));
        Add(p, MeshKit.Part("HatRidge", f.head, MeshKit.Shared("HatRidge", () => MeshKit.Loft("HatRidge", new[]
        {
            new Ring(0.006f, 0.011f, 0.09f), new Ring(-0.02f, 0.014f, 0.11f),
        }, 10, 2.5f)), m, new Vector3(0, 0.272f, 0.0f)));
    }

    private static void Hood(FigureArt f, FigurePiece p, Material cloth, Material trim, Material window, float bulk)
    {
        Add(p, MeshKit.Part("Hood", f.head, MeshKit.Shared($"Hood {bulk}", () => MeshKit.Loft("Hood", new[]
        {
            new Ring(0.325f, 0.01f, 0.01f), new Ring(0.31f, 0.07f, 0.08f), new Ring(0.26f, 0.118f, 0.13f), new Ring(0.16f, 0.128f, 0.142f),
            new Ring(0.04f, 0.124f, 0.14f, 0.005f), new Ring(-0.05f, 0.13f, 0.13f), new Ring(-0.11f, 0.19f, 0.14f), new Ring(-0.17f, 0.235f, 0.16f, -0.005f),
        }.Scale(bulk), 16, 2.3f, capLast: false)), cloth));
        // The front of the hood grows with bulk: 0.141 at 1, about 0.155 at 1.1. The frame stands
        // 0.008 ahead of it and the window 0.014, which keeps the window in front of its frame and
        // both clear of the cloth. The window's heights are not scaled.
        float front = 0.141f * bulk;
        Add(p, MeshKit.Part("WindowFrame", f.head, MeshKit.Shared($"HoodFrame {bulk}", () => MeshKit.Panel("HoodFrame", front + 0.008f, 0.19f, 0.005f, 112f)), trim));
        Add(p, MeshKit.Part("Window", f.head, MeshKit.Shared($"HoodWindow {bulk}", () => MeshKit.Panel("HoodWindow", front + 0.014f, 0.178f, 0.017f, 100f)), window));
    }

    /// <summary>
    /// Bare adds nothing, leather builds one glove, and everything else falls to the rubber branch.
    /// A new HandWear value would land there too, with skin-coloured rubber and a plain band, until
    /// RubberColour and ClassColour list it.
    /// </summary>
    public static void Hands(FigureArt f, FigurePiece p, HandWear w)
    {
        if (w == HandWear.Bare) return;
        foreach (var (hand, thumb, n) in new[] { (f.handL, f.thumbL, "L"), (f.handR, f.thumbR, "R") })
        {
            if (w == HandWear.LeatherWork)
            {
                var leather = M(Leather, 0.15f);
                Add(p, MeshKit.Part("Glove" + n, hand, FigureShapes.Hand(1.22f), leather));
                Add(p, MeshKit.Part("GloveThumb" + n, thumb, FigureShapes.Thumb(1.3f), leather));
                // Add runs first and returns the part, which Sleeve then lists as well. Only
                // cuffs, bands and straps go through Sleeve; the hand and thumb shapes do not.
                Sleeve(p, Add(p, MeshKit.Part("GloveCuff" + n, hand, FigureShapes.Cuff(0.05f, 0.05f, 0.042f), M(Color.Rgb(176, 136, 80), 0.15f))));
            }
            else
            {
                var protector = M(Protector, 0.15f);
                // The rubber cuff is 0.15 long and the protector's 0.06, leaving 0.09 of rubber in
                // view. The class band, 0.024 tall at 0.112, covers 0.100 to 0.124 and so falls
                // within that stretch; a longer protector cuff would hide it.
                Sleeve(p, Add(p, MeshKit.Part("Rubber" + n, hand, FigureShapes.Cuff(0.15f, 0.056f, 0.043f), M(RubberColour(w), 0.55f))));
                // The class label shows above the protector's cuff, where a trainee reads it.
                Sleeve(p, Add(p, MeshKit.Part("ClassBand" + n, hand, FigureShapes.Band(0.0545f, 0.0565f, 0.024f), M(ClassColour(w) ?? Rubber, 0.3f), new Vector3(0, 0.112f, 0))));
                Add(p, MeshKit.Part("Protector" + n, hand, FigureShapes.Hand(1.3f), protector));
                Add(p, MeshKit.Part("ProtectorThumb" + n, thumb, FigureShapes.Thumb(1.4f), protector));
                Sleeve(p, Add(p, MeshKit.Part("ProtectorCuff" + n, hand, FigureShapes.Cuff(0.06f, 0.06f, 0.047f), protector)));
                Sleeve(p, Add(p, MeshKit.Part("Strap" + n, hand, FigureShapes.Band(0.054f, 0.062f, 0.016f), M(Color.Rgb(60, 44, 30), 0.3f), new Vector3(0, 0.005f, 0))));
            }
        }
    }

    /// <summary>The standby person's high-visibility vest, open at the front, with two bands of tape.</summary>
    public static void Vest(FigureArt f)
    {
        // The vest's sizes are fixed and do not look at the body wear beneath. As no piece lists
        // these parts, code that works through a piece's lists will not reach them.
        var vest = M(HiVis, 0.3f);
        MeshKit.Part("Vest", f.torso, MeshKit.Shared("Vest", () => MeshKit.Loft("Vest", new[]
        {
            new Ring(0.488f, 0.15f, 0.1f, 0f, 0f, 90f), new Ring(0.465f, 0.185f, 0.115f, 0f, 0f, 60f), new Ring(0.40f, 0.2f, 0.123f, 0f, 0f, 24f),
            new Ring(0.28f, 0.184f, 0.123f, 0f, 0f, 12f), new Ring(0.05f, 0.162f, 0.114f, 0f, 0f, 12f), new Ring(-0.02f, 0.165f, 0.116f, 0f, 0f, 12f),
        }, 14, 2.6f, false, false)), vest);
        // The two tapes have different radii, so they need separate shared keys although the loft
        // name is the same.
        MeshKit.Part("VestTapeHigh", f.torso, MeshKit.Shared("VestTapeHigh", () => MeshKit.Loft("VestTape", new[] { new Ring(0.02f, 0.188f, 0.125f, 0, 0, 14f), new Ring(-0.02f, 0.187f, 0.125f, 0, 0, 14f) }, 14, 2.6f, false, false)), Tape, new Vector3(0, 0.27f, 0));
        MeshKit.Part("VestTapeLow", f.torso, MeshKit.Shared("VestTapeLow", () => MeshKit.Loft("VestTape", new[] { new Ring(0.02f, 0.167f, 0.118f, 0, 0, 14f), new Ring(-0.02f, 0.166f, 0.118f, 0, 0, 14f) }, 14, 2.6f, false, false)), Tape, new Vector3(0, 0.1f, 0));
    }

    /// <summary>
    /// Upper joint first, then lower, then the suffix for part names, as in SleeveL. Both joints
    /// are Transforms, so swapping them would compile and put sleeves on forearms.
    /// </summary>
    private static (Transform, Transform, string)[] Arms(FigureArt f) => new[] { (f.upperArmL, f.lowerArmL, "L"), (f.upperArmR, f.lowerArmR, "R") };
    private static (Transform, Transform, string)[] Legs(FigureArt f) => new[] { (f.legL, f.shinL, "L"), (f.legR, f.shinR, "R") };

    /// <summary>
    /// Returns the part it was given so that the call can sit inside Sleeve.
    /// </summary>
    private static SceneObject Add(FigurePiece p, SceneObject part)
    {
        p.parts.Add(part);
        return part;
    }

    /// <summary>
    /// Does not add to the parts list itself, which is why its callers pass it the result of Add.
    /// </summary>
    private static void Sleeve(FigurePiece p, SceneObject part) => p.overSleeve.Add(part.transform);
}
