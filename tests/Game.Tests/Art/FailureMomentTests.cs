/*
 * Plays a job up to a wrong or right action and watches, frame by frame, what the trainee would
 * see. Each test starts at a step with chosen answers, taps and pulls as a player would, and steps
 * the host until the run has an ending or a state is reached. InView and PromptOnScreen turn the
 * camera and canvas geometry into yes or no answers. The site, the runner and the input helpers
 * come from JobFixture.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Art;

/// <summary>
/// The moments a throw or a touch goes wrong, as the trainee watches them: what happens is in the
/// scene and in view before the results panel, and nothing still asks for the action that caused it.
/// </summary>
[Collection("engine statics")]
public sealed class FailureMomentTests : JobFixture
{
    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the picture. The depth test is needed because a
    /// point behind the camera can still project into that range.
    /// </summary>
    private bool InView(Vector3 world)
    {
        var v = Camera.main!.WorldToViewportPoint(world);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }

    /// <summary>
    /// Counts the panel as on screen while any part of its rectangle overlaps the screen, so a
    /// panel that has slid just past an edge counts as gone.
    /// </summary>
    private bool PromptOnScreen()
    {
        var panel = Runner.instructionPanelTween!.gameObject;
        var r = CanvasGeometry.Of(panel.GetComponentInParent<Canvas>()!).ScreenRect(panel.rectTransform!);
        return r.yMin < Engine.Screen.height && r.yMax > 0f && r.xMin < Engine.Screen.width && r.xMax > 0f;
    }

    [Fact]
    public void An_arc_flash_whites_out_the_screen_throws_the_worker_in_view_and_clears_the_pull_prompt()
    {
        // The suit is the one wrong choice here, which is what must lead to the ending AF01.
        StartAt(StepNames.OpenBucket, 0, new GlobalDataOverider { choseCorrectSuit = false, noSuitIssues = true, choseCorrectHelmet = true, noProtectorIssues = true });
        TapWhenUp("OpenBucket/PowerSwitchButton");
        Pull("OpenBucket/StepCanvas/PullHandle");
        var fx = Site.arcFlashes[0];
        var white = EngineObject.FindObjectOfType<ScreenFlash>()!.image!;
        var door = Site.Unit.door;
        Assert.True(host.StepUntil(() => fx.time >= 0f, Patience), "no arc flash");

        float brightest = 0f, doorOpen = 0f;
        int frames = 0, workerOut = 0;
        bool fireball = false;
        // Stops at the first ending, or after 400 frames, so a run that never ends fails the
        // assertions below instead of hanging.
        while (RunJournal.Running?.Ending == null && frames++ < 400)
        {
            host.Step();
            brightest = MathF.Max(brightest, white.color.a);
            fireball |= fx.fireball!.particleCount > 20;
            // A rotation's angle is 2 * acos(|w|), so w = 0.5 means 120 degrees. Abs treats q and
            // -q as the same turn, and Min keeps a rounded w just above 1 from giving NaN.
            doorOpen = MathF.Max(doorOpen, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(door.localRotation.W))) * 180f / MathF.PI);
            if (!InView(Site.worker.head.position) || !InView(Site.worker.pelvis.position)) workerOut++;
            // The prompt has 0.6 s on the effect's own clock to leave the screen.
            if (fx.time > 0.6f) Assert.False(PromptOnScreen(), "the pull prompt is still on screen after the flash");
        }
        Assert.Equal("AF01", RunJournal.Running?.Ending);
        Assert.True(brightest > 0.95f, $"the screen never whited out ({brightest:0.00})");
        Assert.True(fireball, "no fireball");
        Assert.True(doorOpen > 60f, $"the door was not blown open ({doorOpen:0}°)");
        Assert.True(workerOut == 0, $"the worker was out of view for {workerOut} of {frames} frames of the blast");
    }

    [Fact]
    public void A_shock_at_the_test_shows_the_discharge_and_the_recoil_in_view_after_a_readable_meter()
    {
        // The bucket is still live and the gloves are wrong, the pair that must end in S01.
        StartAt(StepNames.TestBucket, 0, new GlobalDataOverider { interruptedBucket = false, choseCorrectGloves = false, noGloveIssues = true });
        var test = Find(StepName).GetComponent<TestBucket>()!;
        TapWhenUp("TestBucket/Meter");
        // While it reads, the display's letters are tall enough to read at 1280×720.
        Assert.True(host.StepUntil(() => test.meterReading!.text == "600 V", Patience));
        var reading = test.meterReading!;
        var cam = Camera.main!;
        // Projects the points half a line above and below the text's origin; their distance on
        // screen is the height of one line.
        float top = cam.WorldToScreenPoint(reading.transform.TransformPoint(new Vector3(0f, reading.lineHeight / 2f, 0f))).Y;
        float bottom = cam.WorldToScreenPoint(reading.transform.TransformPoint(new Vector3(0f, -reading.lineHeight / 2f, 0f))).Y;
        // Scales to a screen 720 high, so the limit holds at any host size: 24 px on a screen 1440
        // high count as 12.
        float letters = MathF.Abs(top - bottom) * 720f / Engine.Screen.height;
        Assert.True(letters > 12f, $"the reading is {letters:0} px tall at 1280×720");

        var sparks = Site.bucketSparks;
        Assert.True(host.StepUntil(() => sparks.discharge!.isPlaying, 60), "no discharge");
        int outOfView = 0, frames = 0;
        while (RunJournal.Running?.Ending == null && frames++ < 200)
        {
            host.Step();
            // A frame counts as out of view once if the head, the right hand or the sparks are
            // outside the picture.
            if (!InView(Site.worker.head.position) || !InView(Site.worker.handR.position) || !InView(sparks.transform.position)) outOfView++;
        }
        Assert.Equal("S01", RunJournal.Running?.Ending);
        Assert.Equal(FigureClips.TestEndShock, Site.worker.animator.GetCurrentStateName());
        Assert.False(PromptOnScreen(), "the test prompt is still on screen after the shock");
        // The camera pulls back to the worker as the discharge fires: by the end the whole moment is in frame.
        Assert.True(outOfView < frames / 2, $"the worker or the discharge was out of view for {outOfView} of {frames} frames");
    }

    [Fact]
    public void Opening_a_disconnect_lights_its_own_off_lamp_and_leaves_the_other_units_running()
    {
        StartAt(StepNames.OpenBucket, 0, new GlobalDataOverider { choseCorrectSuit = true, noSuitIssues = true, choseCorrectHelmet = true, noProtectorIssues = true });
        var units = Site.mcc.units;
        // Both lamps must agree, bright green on the stopped lamp and dim red on the run lamp, so
        // a unit with both lit does not pass as off.
        bool Off(MccUnitArt u) => u.stoppedLight!.sharedMaterial!.color.g > 0.6f && u.runLight!.sharedMaterial!.color.r < 0.5f;
        Assert.All(units, u => Assert.False(Off(u)));
        TapWhenUp("OpenBucket/PowerSwitchButton");
        Pull("OpenBucket/StepCanvas/PullHandle");
        Assert.True(host.StepUntil(() => GlobalData.interruptedBucket, Patience), "the disconnect never opened");
        host.StepFrames(3);
        // Compares each unit with the selected index, so a lamp that fails to change and a
        // neighbour that changes too are both caught.
        for (int i = 0; i < units.Length; i++) Assert.Equal(i == Site.selectedUnit, Off(units[i]));
    }
}
