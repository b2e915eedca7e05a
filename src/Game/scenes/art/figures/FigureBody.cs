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
        // Head, nose and ears are one skin mesh; brows, mouth and the whites of the eyes one picture laid on
        // the face: a face that reads as a person for two draws more than a blank head.
        var head = MeshKit.Part("HeadMesh", f.head, FaceMesh, skin);
        f.underHood.Add(head);
        var eye = MeshKit.Paint(Color.Rgb(34, 30, 30), 0.7f);
        var eyeMesh = MeshKit.Shared("Eye", () => MeshKit.Lathe("Eye", 8, (0.008f, 0f), (0.004f, 0.007f), (-0.004f, 0.007f), (-0.008f, 0f)));
        f.underHood.Add(MeshKit.Part("EyeL", f.head, eyeMesh, eye, new Vector3(-0.033f, 0.108f, 0.091f)));
        f.underHood.Add(MeshKit.Part("EyeR", f.head, eyeMesh, eye, new Vector3(0.033f, 0.108f, 0.091f)));
        f.underHood.Add(Face(f.head, head.GetComponent<MeshRenderer>()!));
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

    private static Mesh FaceMesh => MeshKit.Shared("HeadWithFace", () =>
    {
        var nose = MeshKit.Loft("Nose", new[] { new Ring(0.02f, 0.006f, 0.006f), new Ring(-0.015f, 0.014f, 0.016f, 0.006f), new Ring(-0.02f, 0.01f, 0.01f, 0.005f) }, 8);
        var ear = MeshKit.Lathe("Ear", 8, (0.028f, 0f), (0.016f, 0.013f), (-0.012f, 0.012f), (-0.024f, 0f));
        return MeshKit.Merge("Head", new[]
        {
            (FigureShapes.Head, Matrix4x4.Identity),
            (nose, Matrix4x4.CreateTranslation(0, 0.085f, 0.098f)),
            (ear, Matrix4x4.CreateScale(0.5f, 1f, 1f) * Matrix4x4.CreateTranslation(-0.091f, 0.098f, -0.004f)),
            (ear, Matrix4x4.CreateScale(0.5f, 1f, 1f) * Matrix4x4.CreateTranslation(0.091f, 0.098f, -0.004f)),
        });
    });

    /// <summary>Side of the face picture, in metres, centred between the eyes and the mouth.</summary>
    private const float FaceSize = 0.13f;
    private static readonly Vector3 FaceAt = new(0f, 0.085f, 0.1f);
    private static Texture2D? faceTexture;
    private static Mesh? faceMesh;

    private static SceneObject Face(Transform head, MeshRenderer skin)
    {
        var parts = new[] { skin };
        // Laid straight along the face's forward axis: the nearest point would be the nose's tip, tilted.
        var hit = new SurfaceDecal.Hit(FaceAt, Vector3.UnitZ, "HeadMesh");
        var rotation = MathUtil.LookRotation(-hit.normal, Vector3.UnitY);
        var go = new SceneObject("Face");
        go.transform.SetParent(head, false);
        go.transform.localPosition = hit.point;
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(FaceSize, FaceSize, FaceSize);
        var mr = go.AddComponent<MeshRenderer>();
        // Every head is the same mesh, so one laid face serves every figure.
        lock (FaceLock) faceMesh ??= SurfaceDecal.Build("Face", head, parts, hit, rotation, FaceSize);
        mr.mesh = faceMesh;
        mr.sharedMaterial = MeshKit.Paint(Color.white, 0.2f);
        lock (FaceLock)
        {
            faceTexture ??= PaintFace(hit.point);
            if (mr.sharedMaterial.mainTexture == null) mr.sharedMaterial.mainTexture = faceTexture;
        }
        return go;
    }

    private static readonly object FaceLock = new();

    private static Texture2D PaintFace(Vector3 centre)
    {
        const int n = 128;
        // Skin to its edges, so it draws as an opaque part (kept among the still ones) and its
        // clamped border matches the head around it.
        var c = new PixelCanvas(n, n, FigureOutfits.Skin);
        // Head space to the picture: x across (as the decal lays it), y down from the picture's centre.
        Vector2 P(float x, float y) => new((0.5f + x / FaceSize) * n, (0.5f - (y - centre.Y) / FaceSize) * n);
        var white = Color.Rgb(236, 232, 226);
        var brow = Color.Rgb(70, 50, 36);
        foreach (var sx in new[] { -1f, 1f })
        {
            var e = P(sx * 0.033f, 0.108f);
            c.Shape(q => DefectPainter.Ellipse(e, new Vector2(11f, 5.5f))(q), white, e.X - 13, e.Y - 8, e.X + 13, e.Y + 8);
            var b0 = P(sx * 0.018f, 0.126f); var b1 = P(sx * 0.05f, 0.129f);
            c.Line(b0, b1, 3.2f, brow);
        }
        var m0 = P(-0.014f, 0.045f); var m1 = P(0.014f, 0.045f);
        c.Line(m0, m1, 4.4f, Color.Rgb(156, 92, 84));
        return c.ToTexture("Face");
    }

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
