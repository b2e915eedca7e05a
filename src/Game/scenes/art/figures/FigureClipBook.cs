using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The figures' procedural clips. Each clip is a list of key poses; a joint a key leaves out keeps
/// its angle from the key before (the rest pose before the first), and every clip writes every
/// joint, so any state may follow any other without a joint left where the last one put it.
/// Angles in degrees: −x swings a limb forward, +x bends a knee, −x bends an elbow, +x nods the
/// head, −y turns it to the figure's left; −z lifts the left arm sideways, +z the right.
/// </summary>
internal static class FigureClipBook
{
    public const string P = "Pelvis", T = P + "/Torso", N = T + "/Neck", H = N + "/Head";
    public const string UAL = T + "/UpperArmL", LAL = UAL + "/LowerArmL", HL = LAL + "/HandL", TL = HL + "/ThumbL";
    public const string UAR = T + "/UpperArmR", LAR = UAR + "/LowerArmR", HR = LAR + "/HandR", TR = HR + "/ThumbR";
    public const string LL = P + "/LegL", SL = LL + "/ShinL", BL = SL + "/BootL";
    public const string LR = P + "/LegR", SR = LR + "/ShinR", BR = SR + "/BootR";

    /// <summary>Every joint a clip turns, with its rest angles.</summary>
    public static readonly string[] Joints = { P, T, N, H, UAL, LAL, HL, TL, UAR, LAR, HR, TR, LL, SL, BL, LR, SR, BR };

    public static readonly Vector3 RestUpperArmL = new(0, 0, -6), RestUpperArmR = new(0, 0, 6), RestLowerArm = new(-10, 0, 0);
    public static readonly Vector3 RestThumbL = new(-20, 0, 8), RestThumbR = new(-20, 0, -8);
    private static readonly Vector3 Stand = FigureShapes.PelvisAt;

    private static Vector3 Rest(string joint) => joint switch
    {
        UAL => RestUpperArmL, UAR => RestUpperArmR, LAL or LAR => RestLowerArm, TL => RestThumbL, TR => RestThumbR, _ => Vector3.Zero,
    };

    public static AnimationClip Clip(string state) => state switch
    {
        FigureClips.Idle => Idle(),
        FigureClips.Walk => Walk(),
        FigureClips.OpenDoor => OpenDoor(),
        FigureClips.ThrowSwitch => ThrowSwitch(),
        FigureClips.ThrowSwitchLowerArm => ThrowSwitchLowerArm(),
        FigureClips.TestEnd => TestEnd(),
        FigureClips.TestEndShock => TestEndShock(),
        FigureClips.StandbyThumbsUp => ThumbsUp(),
        FigureClips.StandbyArcFlash => StandbyArcFlash(),
        FigureClips.ArcFlashBlast => Blast(),
        FigureClips.ArcFlashFaceBurn => FaceBurn(),
        FigureClips.ShockRecoil => ShockRecoil(),
        FigureClips.ShockCollapse => ShockCollapse(),
        FigureClips.CloseCallStartle => Startle(),
        FigureClips.Tapping => Tapping(),
        _ => throw new ArgumentException($"No clip for state '{state}'", nameof(state)),
    };

    /// <summary>Breathing and a slow shift of weight from one leg to the other.</summary>
    private static AnimationClip Idle() => new Keys(FigureClips.Idle, loop: true)
        .At(0f).Pelvis(0, 0, 0)
        .At(1.1f).R(T, 1.5f, 0, 0).R(N, -1, 0, 0).R(UAL, 1, 0, -7).R(UAR, 1, 0, 7)
        .At(2.2f).Pelvis(0.018f, -0.006f, 0).R(P, 0, 0, 2.5f).R(T, 0, 2, -2.5f).R(LL, 0, 0, -2.5f).R(LR, 0, 0, -2.5f).R(SL, 4, 0, 0).R(H, 2, 10, 0).R(UAL, 0, 0, -6).R(UAR, 0, 0, 6)
        .At(3.3f).R(T, 1.5f, 0, -1.5f).R(UAL, 1, 0, -7).R(UAR, 1, 0, 7)
        .At(4.4f).Pelvis(0, 0, 0).R(P, 0, 0, 0).R(T, 0, 0, 0).R(N, 0, 0, 0).R(LL, 0, 0, 0).R(LR, 0, 0, 0).R(SL, 0, 0, 0).R(H, 0, 0, 0).R(UAL, 0, 0, -6).R(UAR, 0, 0, 6)
        .Build();

    /// <summary>One stride of each leg, arms swinging against them; the body bobs twice.</summary>
    private static AnimationClip Walk()
    {
        var k = new Keys(FigureClips.Walk, loop: true);
        for (int i = 0; i <= 4; i++)
        {
            float t = i * 0.25f;
            int phase = i % 4;
            // Left leg: forward, passing, back, passing.
            float legL = phase switch { 0 => -24f, 1 => 0f, 2 => 22f, _ => 0f };
            float shinL = phase switch { 0 => 4f, 1 => 8f, 2 => 14f, _ => 42f };
            float legR = phase switch { 0 => 22f, 1 => 0f, 2 => -24f, _ => 0f };
            float shinR = phase switch { 0 => 14f, 1 => 42f, 2 => 4f, _ => 8f };
            float arm = phase switch { 0 => 20f, 1 => 0f, 2 => -20f, _ => 0f };
            k.At(t).Pelvis(0, phase % 2 == 1 ? 0.018f : -0.012f, 0).R(P, 0, -arm * 0.2f, 0).R(T, 4, arm * 0.35f, 0)
                .R(LL, legL, 0, 0).R(SL, shinL, 0, 0).R(BL, -(legL + shinL) * 0.5f, 0, 0)
                .R(LR, legR, 0, 0).R(SR, shinR, 0, 0).R(BR, -(legR + shinR) * 0.5f, 0, 0)
                .R(UAL, arm, 0, -6).R(LAL, -14 - MathF.Max(0, -arm) * 0.6f, 0, 0).R(UAR, -arm, 0, 6).R(LAR, -14 - MathF.Max(0, arm) * 0.6f, 0, 0);
        }
        return k.Build();
    }

    /// <summary>Reaches for the door handle, pulls it open with a turn of the body and a step back.</summary>
    private static AnimationClip OpenDoor() => new Keys(FigureClips.OpenDoor)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.6f).R(T, 6, 0, 0).R(UAR, -72, 0, 12).R(LAR, -24, 0, 0).R(HR, 0, -40, 0).R(H, 6, 0, 0)
        .At(0.8f).R(UAR, -72, 0, 12)
        .At(1.5f).Pelvis(0.05f, -0.01f, -0.16f).R(T, 2, 22, 0).R(UAR, -58, 0, 44).R(LAR, -20, 0, 0).R(LR, 14, 0, 0).R(SR, 10, 0, 0).R(H, 4, 14, 0)
        .At(2.2f).Pelvis(0.05f, 0, -0.16f).R(T, 0, 8, 0).R(UAR, 0, 0, 6).R(LAR, -10, 0, 0).R(HR, 0, 0, 0).R(LR, 0, 0, 0).R(SR, 0, 0, 0).R(H, 0, 0, 0)
        .Build();

    /// <summary>
    /// Standing to the side of the handle, face turned away, the right arm raised to the handle pulls
    /// it down.
    /// </summary>
    private static AnimationClip ThrowSwitch() => new Keys(FigureClips.ThrowSwitch)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.5f).R(UAR, -104, 0, 22).R(LAR, -22, 0, 0).R(HR, 0, -70, 0).R(H, 0, -30, 0).R(T, 0, -8, 0).R(N, 0, -10, 0)
        .At(0.8f).R(H, 6, -52, 0).R(N, 0, -18, 0).R(UAL, -20, 0, -20).R(LAL, -60, 0, 0)
        .At(1.0f).R(UAR, -102, 0, 22)
        .At(1.5f).Pelvis(0, -0.04f, 0).R(UAR, -40, 0, 18).R(LAR, -12, 0, 0).R(SL, 10, 0, 0).R(SR, 10, 0, 0).R(LL, -6, 0, 0).R(LR, -6, 0, 0)
        .At(1.9f)
        .At(2.5f).Pelvis(0, 0, 0).R(UAR, 0, 0, 6).R(LAR, -10, 0, 0).R(HR, 0, 0, 0).R(H, 0, -20, 0).R(N, 0, 0, 0).R(T, 0, 0, 0).R(UAL, 0, 0, -6).R(LAL, -10, 0, 0)
            .R(SL, 0, 0, 0).R(SR, 0, 0, 0).R(LL, 0, 0, 0).R(LR, 0, 0, 0)
        .At(2.9f).R(H, 0, 0, 0)
        .Build();

    /// <summary>The handle pulled with the forearm alone: the upper arm held still, face turned away.</summary>
    private static AnimationClip ThrowSwitchLowerArm() => new Keys(FigureClips.ThrowSwitchLowerArm)
        .At(0f).Pelvis(0, 0, 0).R(UAR, -62, 0, 20).R(LAR, -88, 0, 0).R(HR, 0, -70, 0).R(H, 6, -58, 0).R(N, 0, -20, 0)
        .At(0.3f)
        .At(1.0f).R(LAR, -8, 0, 0)
        .At(1.5f)
        .Build();

    /// <summary>Lowers the meter leads held in both hands and steps back from the bucket.</summary>
    private static AnimationClip TestEnd() => new Keys(FigureClips.TestEnd)
        .At(0f).Pelvis(0, 0, 0).R(T, 10, 0, 0).R(UAL, -52, 0, -4).R(LAL, -36, 0, 0).R(UAR, -52, 0, 4).R(LAR, -36, 0, 0).R(H, 16, 0, 0)
        .At(0.9f).R(T, 2, 0, 0).R(UAL, -10, 0, -6).R(LAL, -24, 0, 0).R(UAR, -10, 0, 6).R(LAR, -24, 0, 0).R(H, 4, 0, 0)
        .At(1.3f).Pelvis(0, 0.01f, -0.12f).R(LR, 20, 0, 0).R(SR, 16, 0, 0)
        .At(1.8f).Pelvis(0, 0, -0.32f).R(LR, 0, 0, 0).R(SR, 0, 0, 0).R(LL, 14, 0, 0).R(SL, 12, 0, 0)
        .At(2.2f).R(LL, 0, 0, 0).R(SL, 0, 0, 0).R(T, 0, 0, 0).R(UAL, 0, 0, -6).R(LAL, -10, 0, 0).R(UAR, 0, 0, 6).R(LAR, -10, 0, 0).R(H, 0, 0, 0)
        .Build();

    /// <summary>The test ends in a shock: the body jolts, shakes, and recoils from the bucket.</summary>
    private static AnimationClip TestEndShock()
    {
        var k = new Keys(FigureClips.TestEndShock)
            .At(0f).Pelvis(0, 0, 0).R(T, 10, 0, 0).R(UAL, -52, 0, -4).R(LAL, -36, 0, 0).R(UAR, -52, 0, 4).R(LAR, -36, 0, 0).R(H, 16, 0, 0)
            .At(0.15f);
        Jolt(k, 0.2f, 6);
        return k.At(0.75f).Pelvis(0, -0.02f, -0.36f).R(T, -18, 0, 0).R(H, -20, 0, 0).R(UAL, -90, 0, -40).R(LAL, -50, 0, 0).R(UAR, -90, 0, 40).R(LAR, -50, 0, 0)
                .R(LL, 18, 0, 0).R(SL, 20, 0, 0).R(LR, -14, 0, 0)
            .At(1.4f).Pelvis(0, -0.06f, -0.5f).R(T, 8, 0, 0).R(H, 6, 0, 0).R(UAL, -30, 0, -20).R(LAL, -40, 0, 0).R(UAR, -30, 0, 20).R(LAR, -40, 0, 0)
                .R(LL, -10, 0, 0).R(SL, 22, 0, 0).R(LR, -8, 0, 0).R(SR, 20, 0, 0)
            .At(2.2f).Pelvis(0, -0.03f, -0.5f).R(T, 4, 0, 0).R(UAL, -8, 0, -10).R(UAR, -8, 0, 10).R(LAL, -30, 0, 0).R(LAR, -30, 0, 0).R(SL, 8, 0, 0).R(SR, 8, 0, 0).R(LL, -4, 0, 0).R(LR, -4, 0, 0)
            .Build();
    }

    /// <summary>A quick shake of the whole body: the current takes the muscles.</summary>
    private static void Jolt(Keys k, float from, int beats)
    {
        for (int i = 0; i < beats; i++)
        {
            float s = i % 2 == 0 ? 1f : -1f;
            k.At(from + i * 0.06f).R(T, -8 - 4 * s, 0, 5 * s).R(H, -10, 0, -6 * s).R(UAR, -64 + 12 * s, 0, 18).R(LAR, -20 - 10 * s, 0, 0)
                .R(UAL, -60 - 10 * s, 0, -18).R(LAL, -24 + 10 * s, 0, 0).Pelvis(0.01f * s, 0.01f, -0.04f * i);
        }
    }

    /// <summary>The standby person's all-clear: right forearm up, fist closed, thumb up.</summary>
    private static AnimationClip ThumbsUp() => new Keys(FigureClips.StandbyThumbsUp)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.5f).R(UAR, -24, 0, 34).R(LAR, -104, 0, 0).R(HR, 0, 0, 0).S(HR, 1, 0.55f, 1).R(TR, -90, 0, 0).R(H, -4, 0, 6).R(T, 0, -6, 0)
        .At(0.65f).R(UAR, -30, 0, 34)
        .At(0.8f).R(UAR, -24, 0, 34)
        .At(1.8f)
        .Build();

    /// <summary>The standby person recoils, shields the face with both arms, then rushes forward pointing at the disconnect.</summary>
    private static AnimationClip StandbyArcFlash() => new Keys(FigureClips.StandbyArcFlash)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.25f).Pelvis(0, -0.03f, -0.22f).R(T, -14, 20, 0).R(H, 20, 34, 0).R(UAL, -78, 0, 22).R(LAL, -112, 0, 0).R(UAR, -84, 0, -18).R(LAR, -104, 0, 0)
            .R(LL, -18, 0, 0).R(SL, 24, 0, 0).R(LR, 16, 0, 0).R(SR, 18, 0, 0)
        .At(1.1f).Pelvis(0, -0.05f, -0.26f).R(T, 12, 10, 0).R(H, 24, 20, 0)
        .At(1.5f).Pelvis(0, 0, -0.16f).R(T, 4, 0, 0).R(H, 0, 0, 0).R(UAL, 16, 0, -10).R(LAL, -40, 0, 0).R(UAR, -84, 0, 8).R(LAR, -4, 0, 0)
            .R(LL, -26, 0, 0).R(SL, 6, 0, 0).R(LR, 20, 0, 0).R(SR, 16, 0, 0)
        .At(1.8f).Pelvis(0, 0.015f, 0.02f).R(LL, 16, 0, 0).R(SL, 30, 0, 0).R(LR, -24, 0, 0).R(SR, 6, 0, 0).R(UAL, -20, 0, -10)
        .At(2.1f).Pelvis(0, -0.01f, 0.22f).R(LL, -24, 0, 0).R(SL, 6, 0, 0).R(LR, 18, 0, 0).R(SR, 30, 0, 0).R(UAL, 18, 0, -10)
        .At(2.4f).Pelvis(0, 0.01f, 0.38f).R(LL, 0, 0, 0).R(SL, 4, 0, 0).R(LR, 0, 0, 0).R(SR, 4, 0, 0).R(UAL, 0, 0, -8).R(T, 8, 0, 0).R(H, -6, 0, 0)
        .At(3.2f).R(T, 6, 0, 0)
        .Build();

    /// <summary>Thrown back off the feet by the blast, arms flung up, landing on the back.</summary>
    private static AnimationClip Blast() => new Keys(FigureClips.ArcFlashBlast)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.12f).Pelvis(0, 0.05f, -0.35f).R(T, -26, 0, 0).R(H, -30, 0, 0).R(UAL, -160, 0, -34).R(LAL, -20, 0, 0).R(UAR, -160, 0, 34).R(LAR, -20, 0, 0)
            .R(LL, -30, 0, 0).R(SL, 20, 0, 0).R(LR, -20, 0, 0).R(SR, 30, 0, 0)
        .At(0.5f).Pelvis(0, -0.25f, -0.95f).R(P, -40, 0, 0).R(T, -14, 0, 0).R(LL, -70, 0, 0).R(SL, 40, 0, 0).R(LR, -60, 0, 0).R(SR, 50, 0, 0)
        .At(0.85f).Pelvis(0, -0.78f, -1.3f).R(P, -82, 0, 0).R(T, -6, 0, 0).R(H, -10, 0, 0).R(LL, -30, 0, 0).R(SL, 30, 0, 0).R(LR, -24, 0, 0).R(SR, 36, 0, 0)
            .R(UAL, -170, 0, -50).R(UAR, -170, 0, 50)
        .At(1.1f).Pelvis(0, -0.8f, -1.38f).R(P, -88, 0, 0).R(UAL, -150, 0, -60).R(UAR, -150, 0, 60).R(LAL, -40, 0, 0).R(LAR, -40, 0, 0).R(H, 0, 0, 0)
        .At(2.0f).R(LL, -36, 0, 0).R(SL, 50, 0, 0)
        .Build();

    /// <summary>Both hands fly to the burnt face; the body doubles over and sinks at the knees.</summary>
    private static AnimationClip FaceBurn() => new Keys(FigureClips.ArcFlashFaceBurn)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.3f).Pelvis(0, -0.02f, -0.1f).R(T, -10, 0, 0).R(H, -10, 0, 0).R(UAL, -52, 20, -18).R(LAL, -128, 0, 0).R(HL, 0, 30, 0).R(UAR, -52, -20, 18).R(LAR, -128, 0, 0).R(HR, 0, -30, 0)
        .At(0.9f).Pelvis(0, -0.14f, -0.14f).R(T, 28, 0, 0).R(H, 24, 0, 0).R(LL, -34, 0, 0).R(SL, 56, 0, 0).R(BL, -20, 0, 0).R(LR, -30, 0, 0).R(SR, 52, 0, 0).R(BR, -20, 0, 0)
            .R(UAL, -40, 20, -18).R(UAR, -40, -20, 18)
        .At(1.4f).R(T, 32, 0, 8).R(H, 26, 10, 0)
        .At(1.9f).R(T, 30, 0, -8).R(H, 24, -10, 0)
        .At(2.6f).Pelvis(0, -0.3f, -0.14f).R(T, 36, 0, 0).R(H, 26, 0, 0).R(LL, -70, 0, 0).R(SL, 110, 0, 0).R(BL, -30, 0, 0).R(LR, -64, 0, 0).R(SR, 104, 0, 0).R(BR, -30, 0, 0)
        .Build();

    /// <summary>Jolted by the current, the hands fly off and the body staggers back.</summary>
    private static AnimationClip ShockRecoil()
    {
        var k = new Keys(FigureClips.ShockRecoil).At(0f).Pelvis(0, 0, 0).R(UAR, -60, 0, 10).R(LAR, -30, 0, 0).R(UAL, -20, 0, -8).R(T, 8, 0, 0);
        Jolt(k, 0.05f, 6);
        return k.At(0.6f).Pelvis(0, -0.02f, -0.4f).R(T, -20, 0, 0).R(H, -22, 0, 0).R(UAR, -20, 0, 50).R(LAR, -60, 0, 0).R(UAL, -30, 0, -40).R(LAL, -50, 0, 0)
                .R(LL, 20, 0, 0).R(SL, 16, 0, 0).R(LR, -16, 0, 0).R(SR, 10, 0, 0)
            .At(1.2f).Pelvis(0, -0.05f, -0.55f).R(T, 10, 0, 0).R(H, 10, 0, 0).R(UAR, -30, 0, 14).R(LAR, -80, 0, 0).R(UAL, -10, 0, -10).R(LAL, -30, 0, 0)
                .R(LL, -12, 0, 0).R(SL, 24, 0, 0).R(LR, -10, 0, 0).R(SR, 22, 0, 0)
            .At(1.8f).R(UAR, -40, 0, 6).R(LAR, -100, 0, 0).R(HR, 0, 40, 0)
            .Build();
    }

    /// <summary>The shock takes the legs away: the knees buckle and the body falls to its side.</summary>
    private static AnimationClip ShockCollapse()
    {
        var k = new Keys(FigureClips.ShockCollapse).At(0f).Pelvis(0, 0, 0).R(UAR, -60, 0, 10).R(LAR, -30, 0, 0).R(T, 8, 0, 0);
        Jolt(k, 0.05f, 6);
        return k.At(0.6f).Pelvis(0, -0.05f, -0.3f).R(T, -12, 0, 0).R(H, -16, 0, 0).R(UAR, -30, 0, 40).R(UAL, -30, 0, -40)
            .At(1.1f).Pelvis(0, -0.42f, -0.36f).R(P, 10, 0, 0).R(T, 30, 0, 0).R(H, 30, 0, 0).R(LL, -70, 0, 0).R(SL, 120, 0, 0).R(BL, -40, 0, 0).R(LR, -66, 0, 0).R(SR, 116, 0, 0).R(BR, -40, 0, 0)
                .R(UAR, 0, 0, 16).R(LAR, -10, 0, 0).R(UAL, 0, 0, -16).R(LAL, -10, 0, 0)
            .At(1.7f).Pelvis(0.3f, -0.78f, -0.36f).R(P, 0, 0, 78).R(T, 10, 0, 8).R(H, 0, 0, 14).R(LL, -40, 0, 0).R(SL, 70, 0, 0).R(LR, -50, 0, 0).R(SR, 80, 0, 0)
                .R(UAR, -40, 0, 60).R(UAL, -10, 0, -30)
            .At(2.2f).Pelvis(0.34f, -0.8f, -0.36f).R(P, 0, 0, 86).R(H, 0, 0, 20)
            .Build();
    }

    /// <summary>A jump back from something that nearly happened, a hand pressed to the chest.</summary>
    private static AnimationClip Startle() => new Keys(FigureClips.CloseCallStartle)
        .At(0f).Pelvis(0, 0, 0)
        .At(0.15f).Pelvis(0, 0.06f, -0.12f).R(T, -10, 0, 0).R(H, -14, 0, 0).R(UAL, -40, 0, -30).R(LAL, -60, 0, 0).R(UAR, -40, 0, 30).R(LAR, -60, 0, 0)
            .R(LL, 10, 0, 0).R(SL, 30, 0, 0).R(LR, 10, 0, 0).R(SR, 30, 0, 0)
        .At(0.35f).Pelvis(0, -0.04f, -0.28f).R(LL, -8, 0, 0).R(SL, 18, 0, 0).R(LR, -8, 0, 0).R(SR, 18, 0, 0)
        .At(0.7f).Pelvis(0, -0.01f, -0.3f).R(T, -4, 0, 0).R(H, -6, 0, 0).R(UAR, -22, 0, -24).R(LAR, -112, 0, 0).R(HR, 0, -20, 0).R(UAL, -10, 0, -14).R(LAL, -20, 0, 0)
            .R(LL, 0, 0, 0).R(SL, 4, 0, 0).R(LR, 0, 0, 0).R(SR, 4, 0, 0)
        .At(1.3f).R(T, 4, 0, 0).R(H, 2, 0, 0)
        .At(1.8f).R(T, 2, 0, 0).R(H, 0, 0, 0)
        .Build();

    /// <summary>The right hand taps something at chest height in front of the figure.</summary>
    private static AnimationClip Tapping() => new Keys(FigureClips.Tapping, loop: true)
        .At(0f).Pelvis(0, 0, 0).R(T, 6, 0, 0).R(H, 14, 0, 0).R(UAR, -40, 0, 8).R(LAR, -62, 0, 0).R(HR, -20, 0, 0)
        .At(0.2f).R(UAR, -46, 0, 8).R(LAR, -70, 0, 0).R(HR, -30, 0, 0)
        .At(0.35f).R(UAR, -40, 0, 8).R(LAR, -62, 0, 0).R(HR, -20, 0, 0)
        .At(0.8f)
        .Build();

    /// <summary>Key poses of one clip, collected and then written as one track per joint.</summary>
    private sealed class Keys
    {
        private readonly string name;
        private readonly bool loop;
        private readonly List<float> times = new();
        private readonly List<Dictionary<string, Vector3>> rotations = new();
        private readonly List<Dictionary<string, Vector3>> scales = new();
        private readonly List<Vector3?> pelvis = new();

        public Keys(string name, bool loop = false) { this.name = name; this.loop = loop; }

        public Keys At(float t)
        {
            times.Add(t); rotations.Add(new()); scales.Add(new()); pelvis.Add(null);
            return this;
        }

        public Keys R(string joint, float x, float y, float z) { rotations[^1][joint] = new Vector3(x, y, z); return this; }
        public Keys S(string joint, float x, float y, float z) { scales[^1][joint] = new Vector3(x, y, z); return this; }
        /// <summary>The pelvis moved from where it stands, in the figure's space.</summary>
        public Keys Pelvis(float x, float y, float z) { pelvis[^1] = Stand + new Vector3(x, y, z); return this; }

        public AnimationClip Build()
        {
            var clip = new AnimationClip(name, loop);
            foreach (var j in Joints) clip.Rotation(j, Carry(rotations, j, Rest(j)));
            clip.Position(P, Carry(pelvis.ConvertAll(p => p is { } v ? new Dictionary<string, Vector3> { [P] = v } : new()), P, Stand));
            // Scales only where a clip squeezes a part (the thumbs-up fist), back to one elsewhere.
            clip.Scale(HL, Carry(scales, HL, Vector3.One));
            clip.Scale(HR, Carry(scales, HR, Vector3.One));
            return clip;
        }

        private (float, Vector3)[] Carry(List<Dictionary<string, Vector3>> keys, string joint, Vector3 rest)
        {
            var list = new (float, Vector3)[times.Count];
            var v = rest;
            for (int i = 0; i < times.Count; i++)
            {
                if (keys[i].TryGetValue(joint, out var set)) v = set;
                list[i] = (times[i], v);
            }
            return list;
        }
    }
}
