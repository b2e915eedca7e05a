/*
 * Pins down what GameLogic does at each value of its step counter. One table lists the set-up that
 * advanceStep runs on reaching a step, the other the action that postStep runs when a wipe ends;
 * the same number can mean different things in the two. Both theories put the counter in place
 * directly, let the animations finish, and pass the row to Check. The remaining tests cover what
 * the tables cannot: wipe timing, the label view that lowers the counter, checks that chain steps,
 * and resets.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>The step machine's two tables, the wipe and the label view, on the real field scene.</summary>
[Collection("engine statics")]
public sealed class FieldStepTableTests : FieldFixture
{
    /// <summary>
    /// One expected state of the scene. A null label, button or camera value means it is not
    /// checked. The names in shown and hidden are GameLogic fields, looked up by Field.
    /// </summary>
    public sealed record Row(int step, int source, string header, string? label, bool? button, string[] shown, string[] hidden, Vector3? cameraAt, Vector3? cameraEuler)
    {
        public override string ToString() => $"step {step}, source {source}";
    }

    /// <summary>
    /// Marks a header that is not checked. A blank header is a real expectation, as in the step 4
    /// row, so it cannot serve as the mark.
    /// </summary>
    private const string Keep = "\u0001";

    /// <summary>
    /// Here step is the value after the advance. The chosen source can move the camera: at step 3,
    /// source 2 puts it at z -1.831 and source 1 at z -2.404.
    /// </summary>
    public static IEnumerable<object[]> SetUpRows() => new[]
    {
        new Row(3, 2, "Next you need to check the\nARC FLASH LABEL.", "CHECK LABEL", false, new[] { "ReadLabel" }, new[] { "identifySourcePanel" }, new Vector3(-1.653f, 1.82f, -1.831f), new Vector3(0, -90, 0)),
        new Row(3, 1, "Next you need to check the\nARC FLASH LABEL.", "CHECK LABEL", false, new[] { "ReadLabel" }, new string[0], new Vector3(-1.653f, 1.82f, -2.404f), null),
        // No source chosen: the rotation happens, the camera stays where it was.
        new Row(3, 0, "Next you need to check the\nARC FLASH LABEL.", "CHECK LABEL", false, new[] { "ReadLabel" }, new string[0], new Vector3(0f, 1.32f, 0.2f), new Vector3(0, -90, 0)),
        new Row(4, 3, "", "GOT IT", true, new string[0], new[] { "ReadLabel", "backDrop" }, new Vector3(-2.548f, 1.852f, -1.1807f), null),
        new Row(5, 2, "Envision the boundaries on\nthe floor in front of the MCC.", "BOUNDARIES SET", true, new[] { "backDrop", "boundariesOverlay" }, new string[0],
            new Vector3(-0.461f, 2.594f, -1.835f), new Vector3(57.888f, -90, 0)),
        new Row(7, 2, "Select the appropriate PPE\nfor the worker's body.", "", false, new[] { "PPEfrPanel" }, new[] { "sources", "PPEChecklist" }, new Vector3(1.9f, 1.75f, -0.82f), new Vector3(8.37f, 1.68f, 0)),
        new Row(10, 2, "Select the appropriate PPE\nfor the worker's head.", null, false, new[] { "PPEhatPanel" }, new[] { "PPEChecklist" }, null, null),
        new Row(12, 2, "Select the appropriate PPE\nfor the worker's hands.", null, false, new[] { "PPEglovePanel" }, new string[0], null, null),
        new Row(18, 2, Keep, "OPEN THE BUCKET!", true, new[] { "swSlides[5]" }, new[] { "motorControlLever", "openTheBucketBypass" }, null, null),
        new Row(22, 2, Keep, null, false, new[] { "fixMotor" }, new string[0], null, null),
    }.Select(r => new object[] { r });

    /// <summary>
    /// The counter starts one below the row's step, so the row for 18 sets 17 and lets advanceStep
    /// do the counting. The 1.3 s give the camera time to arrive before it is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetUpRows))]
    public void Each_advance_runs_its_rows_set_up(Row r)
    {
        OpenField();
        Logic.sourceSelected = r.source;
        Logic.step = r.step - 1;
        Logic.advanceStep();
        host.StepSeconds(1.3f);
        Check(r);
    }

    /// <summary>
    /// Here step is the value the wipe finds when it ends, and postStep leaves it as it is in these
    /// rows. Those for 7, 10 and 11 are reached when the label view has lowered the counter: 7 then
    /// reopens the clothing choice, with another header than the set-up row for 7.
    /// </summary>
    public static IEnumerable<object[]> PostWipeRows() => new[]
    {
        new Row(2, 0, "This is the right center.\nNow IDENTIFY THE SOURCE.", "", null, new[] { "identifySourcePanel" }, new[] { "motorButton" }, new Vector3(0.05f, 1.39f, -1.87f), new Vector3(0, -90, 0)),
        new Row(8, 0, "Swipe up and down to\ninspect the clothing.", "", null, new[] { "SuitInspectPanel" }, new[] { "PPEfrPanel", "gloveInspectPanel" }, new Vector3(-0.7f, 1.12f, 1.97f), new Vector3(0.661f, -90, 0)),
        new Row(13, 0, "Drag left and right to\ninspect the glove. Tap issues.", "", null, new[] { "gloveInspectPanel" }, new[] { "PPEglovePanel", "PPEChecklist" }, null, null),
        new Row(14, 0, "Tap the switch to interrupt\nenergy.", "Continue", null, new[] { "motorControlLever", "openTheBucketBypass" }, new[] { "gloveInspectPanel" },
            new Vector3(-1.99f, 1.68f, -1.26f), new Vector3(1, -90, 0)),
        new Row(22, 0, Keep, null, null, new[] { "swSlides[10]" }, new string[0], null, null),
        new Row(7, 0, "Select Flame Resistant Clothing", "", null, new[] { "PPEfrPanel" }, new[] { "PPEhatPanel" }, new Vector3(1.84f, 1.29f, -2.12f), null),
        new Row(10, 0, "Drag left-and-right to inspect the clothes. Tap issues.", "", null, new[] { "SuitInspectPanel" }, new[] { "PPEhatPanel" }, new Vector3(-0.7f, 1.12f, 1.97f), null),
        new Row(11, 0, "", "Interrupt here?", null, new string[0], new[] { "SuitInspectPanel", "backDrop" }, null, null),
    }.Select(r => new object[] { r });

    [Theory]
    [MemberData(nameof(PostWipeRows))]
    public void Each_wipe_ends_with_the_action_of_the_counter_it_finds(Row r)
    {
        OpenField();
        // Level 1 keeps the row for 10 on the inspection; at level 0 postStep would move straight
        // on to 11.
        Logic.Suitlevel = 1;
        Logic.step = r.step;
        Logic.postStep();
        host.StepSeconds(1.3f);
        Check(r);
    }

    private void Check(Row r)
    {
        if (r.header != Keep) Assert.Equal(r.header, Logic.headerText!.text);
        if (r.label != null) Assert.Equal(r.label, Logic.buttonText!.text);
        if (r.button is bool b) Assert.Equal(b, Logic.buttonText!.transform.parent!.gameObject.activeSelf);
        foreach (var f in r.shown) Assert.True(Field(f)!.activeSelf, f + " should be shown");
        foreach (var f in r.hidden) Assert.False(Field(f)!.activeSelf, f + " should be hidden");
        if (r.cameraAt is Vector3 p) Assert.True(Vector3.Distance(p, Logic.mainCamera!.position) < 0.01f, $"camera at {Logic.mainCamera!.position}, wanted {p}");
        if (r.cameraEuler is Vector3 e)
        {
            var a = Logic.mainCamera!.eulerAngles;
            // Angles are compared by their shortest difference, so a camera reporting 270 degrees
            // matches a wanted -90.
            var d = new Vector3(MathUtil.DeltaAngle(a.X, e.X), MathUtil.DeltaAngle(a.Y, e.Y), MathUtil.DeltaAngle(a.Z, e.Z));
            Assert.True(d.Length() < 0.05f, $"camera turned {a}, wanted {e}");
        }
    }

    /// <summary>
    /// Resolves "swSlides[10]" by cutting off the nine leading characters and the closing bracket,
    /// which leaves 10 as the index. Other names are read by reflection as public fields of
    /// GameLogic, so renaming a field there breaks the rows at run time, not when compiling.
    /// </summary>
    private SceneObject? Field(string name)
    {
        if (name.StartsWith("swSlides[")) return Logic.swSlides[int.Parse(name[9..^1])];
        return typeof(GameLogic).GetField(name)!.GetValue(Logic) as SceneObject;
    }

    /// <summary>
    /// No time is stepped after postStep, so the move from 10 to 11 has to happen inside the call
    /// itself.
    /// </summary>
    [Fact]
    public void Clothing_post_wipe_for_a_shirt_on_the_label_path_moves_straight_on()
    {
        OpenField();
        Logic.Suitlevel = 0;
        Logic.step = 10;
        Logic.postStep();
        Assert.Equal(11, Logic.step);
    }

    /// <summary>Game seconds until a condition first holds.</summary>
    private float SecondsUntil(System.Func<bool> condition)
    {
        float start = Engine.Time.time;
        Assert.True(host.StepUntil(condition, 600));
        return Engine.Time.time - start;
    }

    [Fact]
    public void First_reset_uncovers_the_scene_dark_panel_first_and_all_gone_by_0_7_s()
    {
        Boot();
        // Steps of 0.01 s keep the measured times fine enough for bands as narrow as 0.04 s.
        host.DefaultDelta = 0.01f;
        host.RunScene(SceneNames.FieldJob);
        Assert.Equal(0f, Logic.lightBlue!.anchoredPosition.X, 1f);
        bool Gone(RectTransform p) => p.anchoredPosition.X <= -1023f;
        float dark = SecondsUntil(() => Gone(Logic.darkBlue!));
        // Each measurement starts where the last one stopped, so the earlier total is added to get
        // the time since the scene began: about 0.5 s for the dark panel, 0.6 s for the middle one
        // and 0.7 s for the light one.
        float mid = SecondsUntil(() => Gone(Logic.midBlue!)) + dark;
        float light = SecondsUntil(() => Gone(Logic.lightBlue)) + mid;
        Assert.InRange(dark, 0.45f, 0.55f);
        Assert.InRange(mid - dark, 0.08f, 0.12f);
        Assert.InRange(light - mid, 0.08f, 0.12f);
        Assert.True(light <= 0.72f, $"the last panel left at {light} s");
        Assert.Equal(0, LogCount("not set in the field scene"));
        // The shipped texts file is read, not replaced by the built-in texts.
        Assert.Equal(0, LogCount("'field/field'"));
    }

    [Fact]
    public void A_wipe_covers_for_two_seconds_and_runs_its_post_action_as_the_light_panel_leaves()
    {
        OpenField();
        host.DefaultDelta = 0.01f;
        // Counter 2 makes the wipe's closing action open identifySourcePanel, which serves below
        // as the sign that the action has run.
        Logic.step = 2;
        Logic.transition("A", "B", "C", false);
        Assert.Equal("A", Logic.text1!.text);
        float covered = SecondsUntil(() => Logic.darkBlue!.anchoredPosition == Vector2.Zero);
        Assert.InRange(covered, 0.65f, 0.75f);
        // Adding the covering time counts from the start of the wipe: about 0.7 s to cover and 2.4
        // s to the action, while the light panel is still sliding out.
        float action = SecondsUntil(() => Logic.identifySourcePanel!.activeSelf) + covered;
        Assert.InRange(action, 2.35f, 2.45f);
        Assert.True(Logic.lightBlue!.anchoredPosition.X > -1023f, "the action does not wait for the last slide");
    }

    [Fact]
    public void Label_view_during_a_wipe_ends_it_with_the_lowered_counters_action()
    {
        OpenField();
        // The advance to 8 starts the wipe towards the inspection. The label view lowers the
        // counter to 7 halfway through, and the wipe looks the counter up at its end, some 2.4 s
        // in, so it reopens the clothing choice instead.
        Logic.step = 7;
        Logic.advanceStep();
        Assert.Equal("INSPECT YOUR\nFR CLOTHING", Logic.text1!.text);
        host.StepSeconds(0.5f);
        Logic.viewLabel();
        Assert.Equal(7, Logic.step);
        Assert.Equal("Return", Logic.buttonText!.text);
        host.StepSeconds(2.2f);
        Assert.Equal("Select Flame Resistant Clothing", Logic.headerText!.text);
        Assert.True(Logic.PPEfrPanel!.activeSelf);
        Assert.Contains(Logic.Decisions, d => d.action == "view label");
    }

    [Fact]
    public void Label_view_from_a_panel_returns_to_the_same_step()
    {
        OpenField();
        // The advance makes the counter 10 and opens the headwear choice. Viewing the label lowers
        // it to 9, so the main button's ordinary advance reaches 10 again and repeats the same
        // set-up.
        Logic.step = 9;
        Logic.advanceStep();
        host.StepSeconds(1.2f);
        TapPath("PPEhatPanel/Panel/ViewLabel");
        Assert.Equal(9, Logic.step);
        Assert.False(Logic.PPEhatPanel!.activeSelf);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(new Vector3(2.43f, 1.58f, 0.13f), Logic.mainCamera!.position) < 0.01f);
        MainButton();
        Assert.Equal(10, Logic.step);
        Assert.True(Logic.PPEhatPanel.activeSelf);
    }

    [Fact]
    public void A_passing_check_runs_the_next_step_in_the_same_call_with_a_second_click()
    {
        OpenField();
        // These values let the check at 16 pass, so one call goes from 15 through 16 to 17 and
        // records two advances. SuitGood is static and may hold the result of an earlier test, so
        // it is set here.
        Logic.Suitlevel = Logic.Headlevel = 1;
        GameLogic.SuitGood = true;
        Logic.step = 15;
        int before = Logic.Decisions.Count(d => d.action == "advance");
        Logic.advanceStep();
        Assert.Equal(17, Logic.step);
        Assert.Equal(before + 2, Logic.Decisions.Count(d => d.action == "advance"));
    }

    [Fact]
    public void Counter_1113_returns_to_the_menu_and_other_values_past_24_do_nothing()
    {
        OpenField();
        Logic.step = 40;
        Logic.advanceStep();
        Assert.Equal(41, Logic.step);
        // The counter is raised first and then matched, so 1112 becomes 1113. It is back at 0 at
        // once, while the menu scene is loaded by the next host step.
        Logic.step = 1112;
        Logic.advanceStep();
        Assert.Equal(0, Logic.step);
        host.Step();
        Assert.True(IsLoaded(SceneNames.Intro));
    }

    [Fact]
    public void A_retry_before_the_checklist_does_not_park_its_rows_twice()
    {
        OpenField();
        var row = Logic.PPETexts[0]!.rectTransform!;
        // The rows are already parked off their places when the scene opens. A reset that shifted
        // them again would leave them short of their places, since the checklist moves them by a
        // fixed 600 units.
        var parked = row.anchoredPosition;
        Logic.ResetGame(false);
        Logic.ResetGame(false);
        Assert.Equal(parked, row.anchoredPosition);
        WaitIdle();
        Logic.step = 5;
        Logic.advanceStep();
        // One advance to 6 is enough: the checklist brings in its rows and moves on to 7 by
        // itself.
        Assert.True(host.StepUntil(() => Logic.step == 7, 900));
        Assert.Equal(parked + new Vector2(600f, 0f), row.anchoredPosition);
    }
}
