/*
 * Pins down how the job's three variants change its choices, and which ending follows from each
 * combination of earlier decisions. The first tests start a PPE or barricade step in a given
 * variant and compare labels, figures and recorded flags with the content tables. The outcome
 * tests start late in the job with a made-up history of decisions, perform one action, and check
 * the ending, its timing and the animations. Their tables are built so that several faults hold at
 * once, which fixes the order in which the game tests them.
 */
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>The variant rules of the PPE choices and the barricade, and the outcome tables of the throw and the motor work.</summary>
[Collection("engine statics")]
public sealed class VariantTests : JobFixture
{
    private float Now { get { Engine.MakeCurrent(); return Engine.Time.time; } }

    private FigureArt Figure(string side) => Get<FigureArt>($"{StepName}/Dressing/Worker{side}");
    /// <summary>
    /// Looked up under the current step's name at each use, so it is valid only while a PPE choice
    /// step is showing.
    /// </summary>
    private SelectPPE Choice => Find(StepName).GetComponent<SelectPPE>()!;
    /// <summary>
    /// Right means correct here, not a direction: the value can be "Left". The step itself says
    /// which button holds the correct option, so the tests do not assume a fixed side.
    /// </summary>
    private string RightSide => Choice.leftButtonIsCorrectChoice ? "Left" : "Right";
    private string WrongSide => Choice.leftButtonIsCorrectChoice ? "Right" : "Left";

    [Theory]
    [InlineData(StepNames.SelectSuit, "suit", 0)]
    [InlineData(StepNames.SelectSuit, "suit", 2)]
    [InlineData(StepNames.SelectHeadwear, "headwear", 0)]
    [InlineData(StepNames.SelectHeadwear, "headwear", 1)]
    [InlineData(StepNames.SelectHeadwear, "headwear", 2)]
    [InlineData(StepNames.SelectGloves, "gloves", 0)]
    [InlineData(StepNames.SelectGloves, "gloves", 1)]
    public void Each_figure_wears_and_is_labelled_with_its_option_for_the_variant(string step, string type, int v)
    {
        StartAt(step, v);
        // One frame is run before the figures and labels are read.
        host.Step();
        var opts = GameContent.PpeOptions(Engine);
        Assert.Equal(opts.ByVariant(StepJobRules.Current, type, true)[v], Label($"{step}/StepCanvas/{RightSide}Button/Label"));
        Assert.Equal(opts.ByVariant(StepJobRules.Current, type, false)[v], Label($"{step}/StepCanvas/{WrongSide}Button/Label"));
        var right = Figure(RightSide); var wrong = Figure(WrongSide);
        switch (type)
        {
            case "suit":
                Assert.Equal((PPEOutfits.Body(v, true), PPEOutfits.Body(v, false)), (right.body, wrong.body));
                break;
            case "headwear":
                Assert.Equal((PPEOutfits.Head(v, true), PPEOutfits.Head(v, false)), (right.headWear, wrong.headWear));
                // The correct headwear is a hood in variants 1 and 2, the wrong one only in
                // variant 2. Before any tap, wearingHood already follows the correct option.
                Assert.Equal(v != 0, PPEOutfits.IsHood(right.headWear));
                Assert.Equal(v == 2, PPEOutfits.IsHood(wrong.headWear));
                Assert.Equal(v != 0, GlobalData.wearingHood);
                break;
            default:
                Assert.Equal((PPEOutfits.Hands(v, true), PPEOutfits.Hands(v, false)), (right.hands, wrong.hands));
                break;
        }
        Assert.True(right.Piece(right.body)!.activeInHierarchy && wrong.Piece(wrong.headWear)!.activeInHierarchy);
        Assert.False(NextShown, "a PPE step cannot be left without a choice");
    }

    /// <summary>
    /// In variant 1 only the correct figure wears a hood, so the flag shows which figure was
    /// tapped. The wrong tap comes first because the flag starts out true; the second tap must turn
    /// it back and move the chosen mark to the other figure.
    /// </summary>
    [Fact]
    public void In_variant_1_the_hood_goes_with_the_figure_tapped()
    {
        StartAt(StepNames.SelectHeadwear, 1);
        host.Tap($"{StepName}/StepCanvas/{WrongSide}Button");
        Assert.False(GlobalData.wearingHood);
        Assert.False(GlobalData.choseCorrectHelmet);
        Assert.Contains("not Wearing hood", host.Log.Lines.Select(l => l.Message));
        host.Tap($"{StepName}/StepCanvas/{RightSide}Button");
        Assert.True(GlobalData.wearingHood);
        Assert.True(GlobalData.choseCorrectHelmet);
        Assert.True(Find($"{StepName}/Dressing/Chosen{RightSide}").activeSelf);
        Assert.False(Find($"{StepName}/Dressing/Chosen{WrongSide}").activeSelf);
    }

    /// <summary>
    /// Taps wrong, right, then wrong again, to show that each tap overwrites the recorded class and
    /// that the last one decides the next step. The wrong gloves are class 00 in variant 0 and
    /// leather in variants 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, "00", "0", StepNames.InspectSuit)]
    [InlineData(1, "Leather", "00", StepNames.InspectSuit)]
    [InlineData(2, "Leather", "00", StepNames.InspectSuit)]
    public void Glove_taps_record_the_class_and_a_last_leather_tap_diverts_past_the_glove_inspection(int v, string wrongClass, string rightClass, string afterRight)
    {
        StartAt(StepNames.SelectGloves, v);
        // The side matters later, because left and right taps do not redress the figures alike.
        bool wrongIsLeft = WrongSide == "Left";
        host.Tap($"{StepName}/StepCanvas/{WrongSide}Button");
        Assert.Equal(wrongClass, GlobalData.classOfGloveSelected);
        Assert.False(GlobalData.choseCorrectGloves);
        host.Step();
        Assert.Equal(v == 0 ? HandWear.Rubber00 : HandWear.LeatherWork, Figure(WrongSide).hands);

        host.Tap($"{StepName}/StepCanvas/{RightSide}Button");
        Assert.Equal(rightClass, GlobalData.classOfGloveSelected);
        Assert.True(GlobalData.choseCorrectGloves);
        host.Step();
        // A right tap changes only the right figure; a left tap puts both back in rubber first.
        var shown = Figure(WrongSide).hands;
        // With leather on the left, the right tap leaves it on. With leather on the right, the
        // left tap has put both figures back in rubber, so the wrong figure shows class 00 again.
        if (v == 0) Assert.Equal(HandWear.Rubber00, shown);
        else Assert.Equal(wrongIsLeft ? HandWear.LeatherWork : HandWear.Rubber00, shown);
        Assert.DoesNotContain(new[] { Figure("Left"), Figure("Right") }, f => v == 0 && f.hands == HandWear.LeatherWork);

        // The last tap counts: back to the wrong gloves diverts in variants 1 and 2 only.
        host.Tap($"{StepName}/StepCanvas/{WrongSide}Button");
        Next();
        Assert.True(host.StepUntil(() => StepName != StepNames.SelectGloves, Patience));
        // Variant 0 has no leather option and goes on to the ordinary suit inspection; the other
        // two go to the leather one.
        Assert.Equal(v == 0 ? afterRight : StepNames.InspectSuitLeather, StepName);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    public void The_barricade_of_each_variant_has_its_label_markers_and_pieces(int v, int controls)
    {
        StartAt(StepNames.SetUpBarricade, v);
        var bar = Find(StepName).GetComponent<SetUpBarricade>()!;
        Assert.Equal(controls, bar.PlacementControls.Count);
        // There is always one piece more than there are markers, because the final marker puts up
        // two.
        Assert.Equal(controls + 1, bar.Pieces.Count);
        Assert.True(Site.labelBoards[v].activeSelf);
        // The other variants' boards must be hidden, not just this one shown.
        Assert.Single(Site.labelBoards, b => b.activeSelf);
        host.Tap("SetUpBarricade/LabelButton");
        TapWhenArrived("SetUpBarricade/StepCanvas/GotItButton");
        Assert.Equal(Site.Target(GameSiteBuilder.BarricadeView(v)), Site.cameraTween.to);
        Assert.Equal(Get<SetUpBarricade>("SetUpBarricade").instructionsOverride, GameContent.BuiltIn<GameTexts>().Step(StepNames.SetUpBarricade).placing);
        for (int i = 0; i < controls; i++)
        {
            Assert.False(NextShown);
            TapWhenUp($"SetUpBarricade/BarricadeButtons{v}/Place{i}");
            // Each marker adds one piece and the last adds two: variant 0 counts 1, 2, 4.
            Assert.Equal(i + 1 + (i == controls - 1 ? 1 : 0), bar.Pieces.Count(p => p!.activeSelf));
        }
        Assert.True(host.StepUntil(() => NextShown));
        Assert.Equal(SetUpBarricade.BarricadeUp, Runner.mainButtonText!.text);
    }

    [Fact]
    public void Stepping_back_from_the_disconnect_restores_the_instructions_and_the_label_brings_the_barricade_back()
    {
        StartAt(StepNames.SetUpBarricade, 0);
        TapWhenUp("SetUpBarricade/PowerSwitchButton");
        // The text may already have changed when the tap returns. If not, WaitInstruction steps
        // until it has, and fails the test if it never does.
        Assert.Equal(OpenBucket.PullText, Runner.instructionText!.text == OpenBucket.PullText ? OpenBucket.PullText : WaitInstruction(OpenBucket.PullText));
        TapWhenArrived("SetUpBarricade/StepCanvas/CancelButton");
        // Cancelling has the worker lower the arm again, so the figure does not stay reaching for
        // the switch.
        Assert.Equal(FigureClips.ThrowSwitchLowerArm, Site.worker.animator.GetCurrentStateName());
        WaitInstruction(Get<GameStep>("SetUpBarricade").instructionText);
        Assert.False(Find("SetUpBarricade/PowerSwitchButton").activeSelf, "the switch is not offered again");
        TapWhenUp("SetUpBarricade/LabelButton");
        Assert.True(Site.barricadeSets[0].activeSelf);
    }

    /// <summary>
    /// Returns the awaited text so that the call can stand inside an assertion.
    /// </summary>
    private string WaitInstruction(string text)
    {
        Assert.True(host.StepUntil(() => Runner.instructionText!.text == text, 200), $"instructions never became '{text}'");
        return text;
    }

    /// <summary>
    /// The columns are tag, right suit, clean suit, right headwear and clean protectors. The AF02
    /// row also has wrong headwear and the AF03 row defective protectors, so the earlier test has
    /// to win. The null row is the throw without a fault.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool, bool> ThrowCases => new()
    {
        { "AF01", false, true, true, true },
        { "AF02", true, false, false, true },
        { "AF03", true, true, false, false },
        { "AF04", true, true, true, false },
        { null, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(ThrowCases))]
    public void The_throw_tests_suit_then_its_defects_then_headwear_then_protectors_and_never_the_gloves(string? tag, bool suit, bool suitClean, bool helmet, bool protectors)
    {
        // The gloves are wrong in every row, including the one that succeeds, which shows that the
        // throw ignores them.
        var history = new GlobalDataOverider { choseCorrectSuit = suit, noSuitIssues = suitClean, choseCorrectHelmet = helmet, noProtectorIssues = protectors, choseCorrectGloves = false };
        StartAt(StepNames.OpenBucket, 1, history);
        Assert.True(NextShown || host.StepUntil(() => NextShown), "the bucket can be left without a throw");
        // The made-up history is no longer imposed from here on, so the interrupted and locked
        // flags checked below have to come from the throw and the lock.
        Get<GlobalDataOverider>("GameController").overrideGlobal = false;
        TapWhenUp("OpenBucket/PowerSwitchButton");
        Pull("OpenBucket/StepCanvas/PullHandle");
        float thrown = Now;
        if (tag == null)
        {
            // A throw without a fault does not end the run. It marks the bucket as interrupted,
            // and the lock can then be applied.
            Assert.True(host.StepUntil(() => GlobalData.interruptedBucket, 200));
            Assert.Equal(FigureClips.StandbyThumbsUp, Site.standby[1].animator.GetCurrentStateName());
            TapWhenUp("OpenBucket/LockoutButton");
            Assert.True(GlobalData.lockedOutBucket);
            Assert.True(Site.Unit.lockAndTag.activeSelf, "the lock and tag hang on the handle");
            Assert.Null(RunJournal.Running?.Ending);
            return;
        }
        WaitEnd();
        Assert.Equal(tag, RunJournal.Running?.Ending);
        // The handle throws as the drag passes its end, a frame before the finger lifts.
        Assert.InRange(Now - thrown, 4f - 2 * host.DefaultDelta, 4.1f);
        Assert.Equal(FigureClips.StandbyArcFlash, Site.standby[1].animator.GetCurrentStateName());
        // The standby person's clip is the same for every fault, while the worker's depends on the
        // tag.
        Assert.Equal(Runner.GetFailureAnimation(tag), Site.worker.animator.GetCurrentStateName());
    }

    /// <summary>
    /// Glove faults are split by what else is wrong: with the wrong bucket they give S03 or S04,
    /// with no lock S05 or S06, and alone CC02 or CC03. Wrong gloves outrank defective ones, as the
    /// CC02 row has both. With good gloves a missing lock comes before a wrong bucket, so the row
    /// with both gives CC04.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool, bool> WorkCases => new()
    {
        // tag, right bucket, locked out, right gloves, gloves clean
        { "S03", false, true, false, true },
        { "S04", false, true, true, false },
        { "S05", true, false, false, true },
        { "S06", true, false, true, false },
        { "CC02", true, true, false, false },
        { "CC03", true, true, true, false },
        { "CC04", true, false, true, true },
        { "CC05", false, true, true, true },
        { "CC04", false, false, true, true },
        { null, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(WorkCases))]
    public void The_motor_work_takes_the_first_row_of_its_table_that_holds(string? tag, bool bucket, bool locked, bool gloves, bool clean)
    {
        // The bucket counts as interrupted in every row, so only the four listed decisions vary.
        var history = new GlobalDataOverider { choseCorrectBucket = bucket, lockedOutBucket = locked, choseCorrectGloves = gloves, noGloveIssues = clean, interruptedBucket = true };
        StartAt(StepNames.WorkOnMotor, 0, history);
        TapWhenUp("WorkOnMotor/CoverButton");
        float tapped = Now;
        WaitEnd();
        Assert.Equal(tag ?? "success", RunJournal.Running?.Ending);
        // Success and every failure take the same time from tap to ending.
        Assert.InRange(Now - tapped, 2.5f, 2.6f);
        // The shock clip goes with a wrong bucket or a missing lock. Glove faults alone, CC02 and
        // CC03, end with the plain clip.
        bool shock = tag is "S03" or "S04" or "S05" or "S06" or "CC04" or "CC05";
        string? state = Site.worker.animator.GetCurrentStateName();
        if (shock) Assert.Equal(FigureClips.TestEndShock, state);
        else if (tag != null) Assert.Equal(FigureClips.TestEnd, state);
        else Assert.Contains("Safe!", host.Log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// With the bucket interrupted the meter reads 0 V and the way on opens, without an ending.
    /// Otherwise it reads 480 V and the gloves decide the tag: S01 for the wrong ones, CC01 for the
    /// right ones.
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, false, "S01")]
    [InlineData(false, true, "CC01")]
    public void The_voltage_test_passes_only_on_an_interrupted_bucket(bool interrupted, bool gloves, string? tag)
    {
        // The lock is left off in every row, so the lock model must be hidden and a passed test
        // does not depend on it.
        var history = new GlobalDataOverider { interruptedBucket = interrupted, choseCorrectGloves = gloves, noGloveIssues = true, lockedOutBucket = false };
        StartAt(StepNames.TestBucket, 2, history);
        Assert.False(Find("TestBucket").GetComponent<TestBucket>()!.lockoutModel!.activeSelf, "no lock was applied");
        TapWhenUp("TestBucket/Meter");
        float tapped = Now;
        if (tag == null)
        {
            Assert.True(host.StepUntil(() => NextShown, 300));
            // The upper bound leaves 0.4 seconds for the button to come into view after the test
            // itself.
            Assert.InRange(Now - tapped, 2.3f, 2.3f + 0.4f);
            Assert.Equal("0 V", Get<TextMesh>("TestBucket/Meter/Reading").text);
            return;
        }
        WaitEnd();
        Assert.Equal(tag, RunJournal.Running?.Ending);
        Assert.Equal("480 V", Get<TextMesh>("TestBucket/Meter/Reading").text);
    }
}
