using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Keeps a breathing figure's last shown pose until the idle clip has moved some part of it by
/// half a pixel on screen. Breathing moves a figure a tenth of a pixel a frame even close up: drawn
/// every frame, that redraws the whole figure for movement nobody can see, and keeps the window
/// from reusing its last picture. Runs after the figure's animator (it is added after it).
/// </summary>
internal sealed class FigurePoseHold : Behaviour
{
    /// <summary>Movement on screen, in pixels, below which the shown pose is kept.</summary>
    internal const float HeldPixels = 0.5f;
    private const float NearestPart = 0.5f;
    /// <summary>
    /// Frames a moving pose is held at most: fewer than the window waits before it takes a part
    /// that stands still into its kept layer, which a held part would leave again when it moves on.
    /// </summary>
    internal const int MaxHeldFrames = 20;

    // Points of the body, each in its joint's space, whose movement stands for the figure's: the
    // joints themselves, the top of a hard hat, the nose, fingertips, thumbs and toes.
    private static readonly (int joint, Vector3 at)[] Tips =
    {
        (1, new Vector3(0, 0.55f, 0)), (3, new Vector3(0, 0.3f, 0)), (3, new Vector3(0, 0.09f, 0.13f)),
        (6, new Vector3(0, -0.2f, 0)), (7, new Vector3(0, -0.1f, 0)), (10, new Vector3(0, -0.2f, 0)), (11, new Vector3(0, -0.1f, 0)),
        (14, new Vector3(0, -0.07f, 0.14f)), (17, new Vector3(0, -0.07f, 0.14f)),
    };
    // How far each joint's part of the body reaches beyond it, in metres, in the order of Joints:
    // turns times these bound any movement, without working out where the points went.
    private static readonly float[] Reach = { 1.0f, 0.85f, 0.35f, 0.3f, 0.75f, 0.45f, 0.2f, 0.1f, 0.75f, 0.45f, 0.2f, 0.1f, 1.0f, 0.55f, 0.25f, 1.0f, 0.55f, 0.25f };
    // A part turning about its own length moves its surface by its turn times its girth.
    private const float Girth = 0.2f;

    [NonSerialized] private FigureArt? figure;
    [NonSerialized] private Transform[]? joints;
    [NonSerialized] private Quaternion[] shown = Array.Empty<Quaternion>();
    [NonSerialized] private Vector3[] shownPoints = Array.Empty<Vector3>();
    [NonSerialized] private Vector3 shownPelvis;
    [NonSerialized] private bool haveShown;
    [NonSerialized] private int held;

    private static Transform[] Joints(FigureArt f) => new[]
    {
        f.pelvis, f.torso, f.neck, f.head, f.upperArmL, f.lowerArmL, f.handL, f.thumbL, f.upperArmR, f.lowerArmR, f.handR, f.thumbR,
        f.legL, f.shinL, f.bootL, f.legR, f.shinR, f.bootR,
    };

    protected override void OnEnable() => haveShown = false;

    protected override void LateUpdate()
    {
        if (Engine is { Draws: false }) return;
        figure ??= GetComponent<FigureArt>();
        if (figure == null || figure.animator == null || figure.pelvis == null) return;
        if (joints == null || !ReferenceEquals(joints[0], figure.pelvis))
        {
            joints = Joints(figure);
            shown = new Quaternion[joints.Length];
            shownPoints = new Vector3[joints.Length + Tips.Length];
            haveShown = false;
        }
        var a = figure.animator;
        float? perMetre = a.enabled && !a.IsInTransition && a.GetCurrentStateName() == FigureClips.Idle ? PixelsPerMetre(figure.pelvis.position) : null;
        if (perMetre == null)
        {
            haveShown = false;
            return;
        }
        if (haveShown && held < MaxHeldFrames && Moved(perMetre.Value) < HeldPixels)
        {
            held++;
            for (int i = 0; i < joints.Length; i++) joints[i].localRotation = shown[i];
            figure.pelvis.localPosition = shownPelvis;
            return;
        }
        for (int i = 0; i < joints.Length; i++) shown[i] = joints[i].localRotation;
        for (int i = 0; i < shownPoints.Length; i++) shownPoints[i] = Point(i);
        shownPelvis = figure.pelvis.localPosition;
        haveShown = true;
        held = 0;
    }

    /// <summary>A point of the body in the figure's own space: a joint, or one of <see cref="Tips"/> after them.</summary>
    private Vector3 Point(int i)
    {
        var world = i < joints!.Length ? joints[i].position : joints[Tips[i - joints.Length].joint].TransformPoint(Tips[i - joints.Length].at);
        return transform.InverseTransformPoint(world);
    }

    /// <summary>How far, in pixels, the figure has moved from the shown pose.</summary>
    private float Moved(float perMetre)
    {
        var scale = transform.lossyScale;
        perMetre *= MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float turn = 0f, bound = Vector3.Distance(figure!.pelvis.localPosition, shownPelvis);
        for (int i = 0; i < joints!.Length; i++)
        {
            float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(joints[i].localRotation, shown[i]))));
            turn = MathF.Max(turn, angle);
            bound += angle * Reach[i];
        }
        // Most held frames are settled by the bound alone; only near the limit are the points placed.
        if (bound * perMetre < HeldPixels) return bound * perMetre;
        float metres = 0f;
        for (int i = 0; i < shownPoints.Length; i++) metres = MathF.Max(metres, Vector3.Distance(Point(i), shownPoints[i]));
        return (metres + turn * Girth) * perMetre;
    }

    /// <summary>Screen pixels a metre spans at a point before the main camera; null without a camera or for a point at or behind its near plane.</summary>
    private float? PixelsPerMetre(Vector3 at)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var t = cam.transform;
        // Taken at the figure's nearest: arms and hands come half a metre before the pelvis.
        float depth = Vector3.Dot(at - t.position, Vector3.Normalize(t.forward)) - NearestPart;
        if (depth <= MathF.Max(cam.nearClipPlane, 0.01f)) return null;
        float height = Engine?.Screen.height ?? 720;
        return height * 0.5f / (MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * depth);
    }
}
