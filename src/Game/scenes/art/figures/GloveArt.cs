using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The glove on the inspection table: palm, four fingers, thumb and cuff under one root at the
/// glove's middle (so it turns about its centre), fingers up (+y), palm facing −z, the thumb on +x.
/// Rubber gloves have a long gauntlet with a rolled rim; leather work gloves a short cuff.
/// </summary>
public sealed class GloveArt : Behaviour
{
    public HandWear kind;
    /// <summary>A leather protector rather than the glove itself.</summary>
    public bool protector;
    /// <summary>Height of the cuff's open end below the glove's middle (negative): where it stands on a stand.</summary>
    public float cuffBottom;
    /// <summary>The parts that draw the glove's surface.</summary>
    public MeshRenderer[] surface = System.Array.Empty<MeshRenderer>();
    /// <summary>
    /// This glove's own surface material: set its main texture to a <see cref="InspectionArt.GloveTexture"/>
    /// to show that texture's defect on the palm (the other parts take only a plain corner of it).
    /// </summary>
    public Material surfaceMaterial = null!;

    internal static SceneObject Build(Transform? parent, string name, HandWear kind, bool protector)
    {
        var root = WorldKit.Node(name, parent, Vector3.Zero);
        var g = root.AddComponent<GloveArt>();
        g.kind = kind;
        g.protector = protector;
        var colour = protector ? FigureOutfits.Protector : FigureOutfits.RubberColour(kind);
        var mat = MeshKit.Paint(colour, kind is HandWear.LeatherWork || protector ? 0.15f : 0.55f);
        var list = new System.Collections.Generic.List<MeshRenderer>();
        // Only the palm spans the whole texture, so a defect painted in its middle shows once.
        void Part(string n, Mesh m, Vector3 at, Vector3 euler = default)
            => list.Add(MeshKit.Part(n, root.transform, n == "Palm" ? m : MeshKit.InCorner(m, 0.2f), mat, at, euler).GetComponent<MeshRenderer>()!);

        bool gauntlet = kind is HandWear.Rubber00 or HandWear.Rubber0 or HandWear.Rubber2 && !protector;
        float cuffBottom = gauntlet ? -0.16f : protector ? -0.1f : -0.075f;
        g.cuffBottom = cuffBottom;
        Part("Palm", MeshKit.Shared("GlovePalm", () => MeshKit.Loft("GlovePalm", new[]
        {
            new Ring(0.072f, 0.044f, 0.016f), new Ring(0.06f, 0.049f, 0.02f), new Ring(0.02f, 0.051f, 0.022f), new Ring(-0.02f, 0.046f, 0.021f), new Ring(-0.035f, 0.04f, 0.019f),
        }, 14, 2.6f)), Vector3.Zero);
        Part("Cuff", MeshKit.Shared($"GloveCuff {cuffBottom}", () => MeshKit.Loft("GloveCuff", new[]
        {
            new Ring(-0.03f, 0.041f, 0.02f), new Ring(-0.05f, 0.043f, 0.024f), new Ring(cuffBottom * 0.6f, 0.05f, 0.032f), new Ring(cuffBottom, 0.058f, 0.04f),
        }, 14, 2.2f, false, false)), Vector3.Zero);
        if (gauntlet) Part("Rim", FigureShapes.Band(0.06f, 0.042f, 0.012f, 2.2f), new Vector3(0, cuffBottom + 0.004f, 0));
        float[] lengths = { 0.072f, 0.085f, 0.08f, 0.064f };
        for (int i = 0; i < 4; i++)
        {
            float x = -0.035f + i * 0.0235f, len = lengths[i];
            Part("Finger" + i, MeshKit.Shared($"GloveFinger {len}", () => MeshKit.Lathe("GloveFinger", 10,
                (len + 0.011f, 0.0005f), (len + 0.008f, 0.0075f), (len, 0.0108f), (0.01f, 0.0112f), (0f, 0.0112f))), new Vector3(x, 0.062f, 0), new Vector3(0, 0, (i - 1.5f) * -3f));
        }
        Part("Thumb", MeshKit.Shared("GloveThumb", () => MeshKit.Lathe("GloveThumb", 10, (0.07f, 0.0005f), (0.066f, 0.009f), (0.055f, 0.0128f), (0f, 0.0135f))),
            new Vector3(0.04f, -0.015f, -0.006f), new Vector3(-10, 0, -42));
        if (protector) Part("Strap", FigureShapes.Band(0.052f, 0.03f, 0.014f, 2.4f), new Vector3(0, -0.04f, 0));

        var textured = new Material(mat) { name = "Glove " + kind, mainTexture = PicturePainter.Glove(kind, null, protector), color = Color.white };
        foreach (var r in list) r.sharedMaterial = textured;
        g.surfaceMaterial = textured;
        g.surface = list.ToArray();
        if (!protector && FigureOutfits.ClassColour(kind) is { } classColour)
        {
            // The class label sits on the back of the gauntlet near its rim, as it is printed on real gloves.
            var label = Conformed(root.transform, g.Triangles, "ClassLabel", new Vector3(0f, cuffBottom * 0.78f, 0.05f), Vector3.UnitZ, 0.06f,
                PicturePainter.ClassLabel(kind, classColour), out _);
            g.classLabel = label;
        }
        return root;
    }

    /// <summary>The side, in metres, of a defect decal on a glove: large enough to find at 1280×720 from the bench view.</summary>
    public const float DefectSize = 0.05f;

    /// <summary>
    /// A defect decal laid on the glove's surface at the point nearest the asked one (on the side the
    /// normal faces), with a box to tap that covers the painted mark and no more. One unit of the
    /// decal's space is <see cref="DefectSize"/>.
    /// </summary>
    internal static SceneObject Decal(Transform glove, string name, DefectLook look, Vector3 localPos, Vector3 localNormal)
    {
        var art = glove.GetComponent<GloveArt>();
        var surface = art == null ? FigureOutfits.Rubber : art.protector ? FigureOutfits.Protector : FigureOutfits.RubberColour(art.kind);
        var picture = PicturePainter.Decal(look, surface);
        var tris = art != null ? art.Triangles : SurfaceDecal.Triangles(glove, glove.GetComponentsInChildren<MeshRenderer>(true));
        var go = Conformed(glove, tris, name, localPos, localNormal, DefectSize, picture, out var hit);
        if (art != null) art.partOf[go] = hit.part;
        var (centre, size) = SurfaceDecal.PaintedBox(picture);
        var box = go.AddComponent<BoxCollider>();
        // The mark's own rectangle, deep enough to catch a tap across a finger's curve.
        box.center = new Vector3(centre.X, centre.Y, -0.1f);
        box.size = new Vector3(MathF.Max(size.X, 0.2f), MathF.Max(size.Y, 0.2f), 0.35f);
        return go;
    }

    /// <summary>The part of the glove (Palm, Cuff, Finger0…, Thumb, Rim, Strap) a decal made by <see cref="Decal"/> lies on.</summary>
    public string PartUnder(SceneObject decal) => partOf.TryGetValue(decal, out var p) ? p : "";

    /// <summary>The class label on a rubber glove's cuff; null on leather.</summary>
    public SceneObject? classLabel;

    private readonly System.Collections.Generic.Dictionary<SceneObject, string> partOf = new();

    // The surface in the glove's own space: built once, for every decal laid on it.
    private System.Collections.Generic.List<SurfaceDecal.Tri>? triangles;
    private System.Collections.Generic.List<SurfaceDecal.Tri> Triangles => triangles ??= SurfaceDecal.Triangles(transform, surface);

    private static SceneObject Conformed(Transform glove, System.Collections.Generic.IReadOnlyList<SurfaceDecal.Tri> tris, string name, Vector3 localPos, Vector3 localNormal,
        float size, Texture2D picture, out SurfaceDecal.Hit hit)
    {
        hit = SurfaceDecal.Nearest(tris, localPos, localNormal);
        var n = hit.normal;
        // Upright along the glove where it can be, so a stamp or a label reads the right way up.
        var up = Vector3.UnitY - n * Vector3.Dot(Vector3.UnitY, n);
        if (up.LengthSquared() < 1e-4f) up = Vector3.UnitZ - n * Vector3.Dot(Vector3.UnitZ, n);
        var rotation = MathUtil.LookRotation(-n, Vector3.Normalize(up));
        var go = new SceneObject(name);
        go.transform.SetParent(glove, false);
        go.transform.localPosition = hit.point;
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(size, size, size);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = SurfaceDecal.Build(name, tris, hit, rotation, size);
        mr.sharedMaterial = new Material(Color.white, "Decal " + name) { mainTexture = picture, smoothness = 0.3f };
        return go;
    }

}
