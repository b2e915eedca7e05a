using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The joints of a figure and what of the person shows through every outfit: head, neck, hands, boots.</summary>
internal static class FigureBody
{
    public static void Build(FigureArt f, Transform root)
    {
        f.pelvis = Joint("Pelvis", root, FigureShapes.PelvisAt);
        f.torso = Joint("Torso", f.pelvis, FigureShapes.WaistAt);
        f.neck = Joint("Neck", f.torso, FigureShapes.NeckAt);
        f.head = Joint("Head", f.neck, FigureShapes.HeadAt);
        var s = FigureShapes.ShoulderAt;
        f.upperArmL = Joint("UpperArmL", f.torso, new Vector3(-s.X, s.Y, s.Z), FigureClipBook.RestUpperArmL);
        f.upperArmR = Joint("UpperArmR", f.torso, s, FigureClipBook.RestUpperArmR);
        f.lowerArmL = Joint("LowerArmL", f.upperArmL, FigureShapes.ElbowAt, FigureClipBook.RestLowerArm);
        f.lowerArmR = Joint("LowerArmR", f.upperArmR, FigureShapes.ElbowAt, FigureClipBook.RestLowerArm);
        f.handL = Joint("HandL", f.lowerArmL, FigureShapes.WristAt);
        f.handR = Joint("HandR", f.lowerArmR, FigureShapes.WristAt);
        f.thumbL = Joint("ThumbL", f.handL, FigureShapes.ThumbAt, FigureClipBook.RestThumbL);
        f.thumbR = Joint("ThumbR", f.handR, FigureShapes.ThumbAt, FigureClipBook.RestThumbR);
        var h = FigureShapes.HipAt;
        f.legL = Joint("LegL", f.pelvis, new Vector3(-h.X, h.Y, h.Z));
        f.legR = Joint("LegR", f.pelvis, h);
        f.shinL = Joint("ShinL", f.legL, FigureShapes.KneeAt);
        f.shinR = Joint("ShinR", f.legR, FigureShapes.KneeAt);
        f.bootL = Joint("BootL", f.shinL, FigureShapes.AnkleAt);
        f.bootR = Joint("BootR", f.shinR, FigureShapes.AnkleAt);

        var skin = MeshKit.Paint(FigureOutfits.Skin, 0.15f);
        f.underHood.Add(MeshKit.Part("HeadMesh", f.head, FigureShapes.Head, skin));
        f.underHood.Add(MeshKit.Part("Nose", f.head, MeshKit.Shared("Nose", () => MeshKit.Loft("Nose", new[] { new Ring(0.02f, 0.006f, 0.006f), new Ring(-0.015f, 0.014f, 0.016f, 0.006f), new Ring(-0.02f, 0.01f, 0.01f, 0.005f) }, 8)),
            skin, new Vector3(0, 0.085f, 0.098f)));
        var eye = MeshKit.Paint(Color.Rgb(34, 30, 30), 0.7f);
        var eyeMesh = MeshKit.Shared("Eye", () => MeshKit.Lathe("Eye", 8, (0.008f, 0f), (0.004f, 0.007f), (-0.004f, 0.007f), (-0.008f, 0f)));
        f.underHood.Add(MeshKit.Part("EyeL", f.head, eyeMesh, eye, new Vector3(-0.033f, 0.108f, 0.091f)));
        f.underHood.Add(MeshKit.Part("EyeR", f.head, eyeMesh, eye, new Vector3(0.033f, 0.108f, 0.091f)));
        // A face that reads as a person at a few metres: whites round the eyes, brows, a mouth, ears.
        var white = MeshKit.Paint(Color.Rgb(236, 232, 226), 0.4f);
        var whiteMesh = MeshKit.Shared("EyeWhite", () => MeshKit.Lathe("EyeWhite", 8, (0.011f, 0f), (0.006f, 0.011f), (-0.006f, 0.011f), (-0.011f, 0f)));
        var brow = MeshKit.Paint(Color.Rgb(70, 50, 36), 0.1f);
        var browMesh = MeshKit.Shared("Brow", () => MeshKit.Block("Brow", new Vector3(0.032f, 0.007f, 0.008f), 4f, 8));
        var lips = MeshKit.Paint(Color.Rgb(150, 94, 84), 0.3f);
        var mouthMesh = MeshKit.Shared("Mouth", () => MeshKit.Lathe("Mouth", 8, (0.004f, 0f), (0.002f, 0.013f), (-0.002f, 0.013f), (-0.004f, 0f)));
        var earMesh = MeshKit.Shared("Ear", () => MeshKit.Lathe("Ear", 8, (0.028f, 0f), (0.016f, 0.013f), (-0.012f, 0.012f), (-0.024f, 0f)));
        foreach (var sx in new[] { -1f, 1f })
        {
            string n = sx < 0 ? "L" : "R";
            f.underHood.Add(MeshKit.Part("EyeWhite" + n, f.head, whiteMesh, white, new Vector3(sx * 0.033f, 0.108f, 0.087f), new Vector3(90f, 0f, 0f), new Vector3(1.3f, 0.45f, 0.8f)));
            f.underHood.Add(MeshKit.Part("Brow" + n, f.head, browMesh, brow, new Vector3(sx * 0.034f, 0.128f, 0.094f), new Vector3(0f, 0f, sx * -8f)));
            f.underHood.Add(MeshKit.Part("Ear" + n, f.head, earMesh, skin, new Vector3(sx * 0.091f, 0.098f, -0.004f), Vector3.Zero, new Vector3(0.5f, 1f, 1f)));
        }
        f.underHood.Add(MeshKit.Part("Mouth", f.head, mouthMesh, lips, new Vector3(0f, 0.045f, 0.1025f), new Vector3(90f, 0f, 0f), new Vector3(1.2f, 1f, 0.45f)));
        f.underHood.Add(MeshKit.Part("Hair", f.head, MeshKit.Shared("Hair", () => MeshKit.Loft("Hair", new[]
        {
            new Ring(0.232f, 0.014f, 0.014f), new Ring(0.222f, 0.05f, 0.055f), new Ring(0.19f, 0.082f, 0.095f, -0.004f), new Ring(0.14f, 0.094f, 0.1f, -0.012f), new Ring(0.06f, 0.082f, 0.07f, -0.035f),
        }, 12, 2f, true, false)), MeshKit.Paint(Color.Rgb(92, 66, 44), 0.1f)));
        MeshKit.Part("NeckMesh", f.neck, FigureShapes.Neck, skin);
        foreach (var (hand, thumb, n) in new[] { (f.handL, f.thumbL, "L"), (f.handR, f.thumbR, "R") })
        {
            f.underGloves.Add(MeshKit.Part("HandMesh" + n, hand, FigureShapes.Hand(1f), skin));
            f.underGloves.Add(MeshKit.Part("ThumbMesh" + n, thumb, FigureShapes.Thumb(1f), skin));
        }
        var boot = MeshKit.Paint(FigureOutfits.BootBrown, 0.35f);
        MeshKit.Part("BootMeshL", f.bootL, FigureShapes.Boot, boot);
        MeshKit.Part("BootMeshR", f.bootR, FigureShapes.Boot, boot);
        f.shadow = Shadow(root);
    }

    private static Transform Joint(string name, Transform parent, Vector3 at, Vector3 euler = default) => WorldKit.Node(name, parent, at, euler).transform;

    private static Texture2D? shadowTexture;

    /// <summary>A soft dark ellipse on the floor under the figure, so it stands rather than floats.</summary>
    private static Transform Shadow(Transform root)
    {
        shadowTexture ??= PaintShadow();
        var mat = MeshKit.Paint(Color.white, 0f, 0f, unlit: true);
        lock (shadowTexture)
            if (mat.mainTexture == null) mat.mainTexture = shadowTexture;
        var go = WorldKit.Node("Shadow", root, new Vector3(0, 0.004f, 0.02f), new Vector3(90, 0, 0));
        go.transform.localScale = new Vector3(0.75f, 0.6f, 1f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = PrimitiveType.Quad;
        mr.sharedMaterial = mat;
        return go.transform;
    }

    private static Texture2D PaintShadow()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Figure Shadow" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = System.MathF.Max(0f, 1f - System.MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(0.05f, 0.05f, 0.06f, a * a * 0.55f));
            }
        t.Apply();
        return t;
    }
}
