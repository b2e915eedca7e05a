using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The body's proportions (a person about 1.8 m tall) and the shared meshes of its parts and of
/// the garments over them. Each mesh is built in its joint's space: limbs hang down −y from the
/// joint, the torso rises +y from the waist, the face looks along +z. A garment is the body shape
/// grown by its bulk, so that layers sit over one another without touching.
/// </summary>
internal static class FigureShapes
{
    // Joint positions, each in its parent joint's space.
    public static readonly Vector3 PelvisAt = new(0, 0.94f, 0);
    public static readonly Vector3 WaistAt = new(0, 0.06f, 0);
    public static readonly Vector3 NeckAt = new(0, 0.50f, 0);
    public static readonly Vector3 HeadAt = new(0, 0.08f, 0);
    public static readonly Vector3 ShoulderAt = new(0.19f, 0.45f, 0);
    public static readonly Vector3 ElbowAt = new(0, -0.29f, 0);
    public static readonly Vector3 WristAt = new(0, -0.26f, 0);
    public static readonly Vector3 HipAt = new(0.095f, -0.04f, 0);
    public static readonly Vector3 KneeAt = new(0, -0.43f, 0);
    public static readonly Vector3 AnkleAt = new(0, -0.40f, 0);
    public static readonly Vector3 ThumbAt = new(0, -0.045f, 0.022f);

    public static Mesh Torso(float bulk, float depthBulk, float bottom = 0f) => MeshKit.Shared($"Torso {bulk} {depthBulk} {bottom}", () =>
    {
        var rings = new System.Collections.Generic.List<Ring>
        {
            new(0.535f, 0.05f, 0.045f), new(0.515f, 0.11f, 0.08f), new(0.475f, 0.172f, 0.105f),
            new(0.40f, 0.188f, 0.115f), new(0.28f, 0.172f, 0.115f), new(0.12f, 0.146f, 0.102f), new(0.0f, 0.150f, 0.104f),
        };
        if (bottom < 0f) rings.Add(new Ring(bottom, 0.162f, 0.112f));
        for (int i = 0; i < rings.Count; i++) rings[i] = rings[i].Scaled(bulk, depthBulk);
        return MeshKit.Loft("Torso", rings, 14, 2.6f);
    });

    public static Mesh Pelvis(float bulk) => MeshKit.Shared($"Pelvis {bulk}", () => MeshKit.Loft("Pelvis", new[]
    {
        new Ring(0.08f, 0.15f, 0.104f), new Ring(0.0f, 0.16f, 0.108f), new Ring(-0.08f, 0.165f, 0.11f), new Ring(-0.13f, 0.14f, 0.095f),
    }.Scale(bulk), 14, 2.6f));

    public static Mesh UpperArm(float bulk) => MeshKit.Shared($"UpperArm {bulk}", () => MeshKit.Loft("UpperArm", new[]
    {
        new Ring(0.03f, 0.012f, 0.012f), new Ring(0.02f, 0.038f, 0.04f), new Ring(0.0f, 0.052f, 0.054f), new Ring(-0.05f, 0.056f, 0.057f), new Ring(-0.30f, 0.045f, 0.046f),
    }.Scale(bulk), 10));

    public static Mesh LowerArm(float bulk) => MeshKit.Shared($"LowerArm {bulk}", () => MeshKit.Loft("LowerArm", new[]
    {
        new Ring(0.02f, 0.046f, 0.046f), new Ring(-0.10f, 0.045f, 0.044f), new Ring(-0.25f, 0.036f, 0.033f),
    }.Scale(bulk), 10));

    public static Mesh Thigh(float bulk) => MeshKit.Shared($"Thigh {bulk}", () => MeshKit.Loft("Thigh", new[]
    {
        new Ring(0.05f, 0.075f, 0.08f), new Ring(-0.02f, 0.086f, 0.088f), new Ring(-0.22f, 0.074f, 0.076f), new Ring(-0.44f, 0.057f, 0.06f),
    }.Scale(bulk), 10));

    public static Mesh Shin(float bulk) => MeshKit.Shared($"Shin {bulk}", () => MeshKit.Loft("Shin", new[]
    {
        new Ring(0.02f, 0.058f, 0.06f), new Ring(-0.12f, 0.057f, 0.062f), new Ring(-0.37f, 0.044f, 0.046f),
    }.Scale(bulk), 10));

    /// <summary>A work boot from the ankle down: toe forward (+z), sole on the floor.</summary>
    public static Mesh Boot => MeshKit.Shared("Boot", () => MeshKit.Loft("Boot", new[]
    {
        new Ring(0.12f, 0.05f, 0.055f), new Ring(0.03f, 0.056f, 0.075f, 0.02f), new Ring(-0.025f, 0.058f, 0.125f, 0.045f),
        new Ring(-0.055f, 0.06f, 0.13f, 0.045f), new Ring(-0.07f, 0.056f, 0.125f, 0.045f),
    }, 12, 3f));

    public static Mesh Neck => MeshKit.Shared("Neck", () => MeshKit.Lathe("Neck", 10, (0.11f, 0.048f), (-0.03f, 0.055f)));

    public static Mesh Head => MeshKit.Shared("Head", () => MeshKit.Loft("Head", new[]
    {
        new Ring(0.225f, 0.012f, 0.012f), new Ring(0.215f, 0.045f, 0.05f), new Ring(0.185f, 0.078f, 0.09f), new Ring(0.13f, 0.09f, 0.102f),
        new Ring(0.065f, 0.086f, 0.1f, 0.005f), new Ring(0.01f, 0.072f, 0.085f, 0.012f), new Ring(-0.03f, 0.04f, 0.05f, 0.02f),
    }, 14));

    /// <summary>
    /// Palm and four fingers as one mesh, thumb apart; flat across x (palms face the thighs), fingers
    /// down (−y), the index finger on the thumb's side (+z). Gloves are the same hand scaled up.
    /// </summary>
    public static Mesh Hand(float bulk) => MeshKit.Shared($"Hand {bulk}", () =>
    {
        var palm = MeshKit.Loft("Palm", new[]
        {
            new Ring(0.015f, 0.024f, 0.036f), new Ring(-0.03f, 0.024f, 0.047f), new Ring(-0.085f, 0.021f, 0.046f), new Ring(-0.1f, 0.016f, 0.042f),
        }.Scale(bulk), 10, 2.4f);
        var parts = new System.Collections.Generic.List<(Mesh, Matrix4x4)> { (palm, Matrix4x4.Identity) };
        // Little, ring, middle, index: lengths as on a hand, spread a little from the middle.
        float[] z = { -0.031f, -0.0105f, 0.0105f, 0.031f }, len = { 0.058f, 0.074f, 0.08f, 0.072f };
        for (int i = 0; i < 4; i++)
        {
            float l = len[i], r = (i == 0 ? 0.0085f : 0.0098f);
            var finger = MeshKit.Shared($"Finger {l} {r}", () => MeshKit.Lathe("Finger", 6, (0f, r), (-l * 0.55f, r * 0.95f), (-l + r * 0.6f, r * 0.8f), (-l, r * 0.2f)));
            // Placed on the bare hand, then scaled with it, so a glove's fingers stay side by side.
            parts.Add((finger, Matrix4x4.CreateRotationX((i - 1.5f) * 0.05f) * Matrix4x4.CreateTranslation(0f, -0.088f, z[i]) * Matrix4x4.CreateScale(bulk)));
        }
        return MeshKit.Merge("Hand", parts);
    });

    public static Mesh Thumb(float bulk) => MeshKit.Shared($"Thumb {bulk}", () =>
        MeshKit.Loft("Thumb", new[] { new Ring(0.01f, 0.016f, 0.016f), new Ring(-0.03f, 0.015f, 0.015f, 0.012f), new Ring(-0.07f, 0.011f, 0.011f, 0.02f), new Ring(-0.08f, 0.004f, 0.004f, 0.02f) }.Scale(bulk), 8));

    /// <summary>A flared cuff from y top down to the wrist: gauntlets and sleeve ends.</summary>
    public static Mesh Cuff(float top, float rTop, float rBottom) => MeshKit.Shared($"Cuff {top} {rTop} {rBottom}", () =>
        MeshKit.Loft("Cuff", new[] { new Ring(top, rTop, rTop * 1.05f), new Ring(top - 0.01f, rTop * 0.97f, rTop), new Ring(-0.01f, rBottom, rBottom * 1.1f) }, 12));

    /// <summary>A band around a limb or the torso at one height (reflective tape, belts).</summary>
    public static Mesh Band(float rx, float rz, float width, float exponent = 2f) => MeshKit.Shared($"Band {rx} {rz} {width} {exponent}", () =>
        MeshKit.Loft("Band", new[] { new Ring(width / 2, rx, rz), new Ring(-width / 2, rx, rz) }, 14, exponent));

    public static Ring[] Scale(this Ring[] rings, float bulk)
    {
        for (int i = 0; i < rings.Length; i++) rings[i] = rings[i].Scaled(bulk, bulk);
        return rings;
    }
}
