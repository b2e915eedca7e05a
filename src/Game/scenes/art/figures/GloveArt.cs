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
        return root;
    }

    /// <summary>A defect decal: a small two-sided picture just off the surface, with a box to tap.</summary>
    internal static SceneObject Decal(Transform glove, string name, DefectLook look, Vector3 localPos, Vector3 localNormal)
    {
        var art = glove.GetComponent<GloveArt>();
        var surface = art == null ? FigureOutfits.RubberColour(HandWear.Rubber0) : art.protector ? FigureOutfits.Protector : FigureOutfits.RubberColour(art.kind);
        var n = localNormal.LengthSquared() > 1e-8f ? Vector3.Normalize(localNormal) : -Vector3.UnitZ;
        var go = new SceneObject(name);
        go.transform.SetParent(glove, false);
        go.transform.localPosition = localPos + n * 0.003f;
        // A quad faces −z: turn its −z onto the outward normal.
        go.transform.localRotation = MathUtil.LookRotation(-n, MathF.Abs(n.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        go.transform.localScale = new Vector3(0.04f, 0.04f, 1f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = PrimitiveType.Quad;
        mr.sharedMaterial = new Material(Color.white, "Defect " + look) { mainTexture = PicturePainter.Decal(look, surface), smoothness = 0.3f };
        // Larger than the mark, and standing out of the surface, so a tap near it lands.
        go.AddComponent<BoxCollider>().size = new Vector3(1.4f, 1.4f, 0.5f);
        return go;
    }

}
