/*
 * Plays whole jobs in practice mode through the real menu and scene, checking that a wrong
 * decision raises a panel and is taken again instead of ending the run. The tests boot the app,
 * pick the mode on the menu, then drive the steps in order with taps, while small helpers wait for
 * the panel, compare its words with the runner's and dismiss it. The long run finishes by reading
 * the attempt log back from disk. The other tests cover Spanish wording, assessment mode, trainee
 * records and a mode fixed in the settings.
 */
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>Practice in the step job, chosen on the menu: every wrong decision is stopped where it is made and taken again.</summary>
[Collection("engine statics")]
public sealed class PracticeTests : JobFixture
{
    private const string Switch = "MenuCanvas/MainPanel/ModeSwitch";
    /// <summary>
    /// Built on the panel's own canvas name, so the path follows that constant if it changes.
    /// </summary>
    private const string Again = PracticePanel.CanvasName + "/Panel/Card/AgainButton";

    /// <summary>
    /// Reaches the job through the menu, because the mode is picked there. Language comes first so
    /// that the practice label can be checked in Spanish before the job starts.
    /// </summary>
    private void StartPractice(int variant, bool spanish = false)
    {
        StartApp();
        if (spanish) host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        host.Tap(Switch + "/Buttons/PracticeButton");
        if (spanish) Assert.Equal("PRÁCTICA", Get<Text>(Switch + "/Buttons/PracticeButton/Label").text);
        Assert.True(ModeSwitch.IsOn(Get<Button>(Switch + "/Buttons/PracticeButton")));
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game) && GameController.instance != null, 200), "the job never loaded");
        // Forced only after the wait above, once the game scene is loaded and its controller
        // exists. The first step must not have been reached yet if the variant is to hold for the
        // whole run.
        Runner.scenarioOverride = variant;
    }

    /// <summary>
    /// Waits for the panel to be showing, not merely present, and names the current step when it
    /// never comes.
    /// </summary>
    private PracticePanel PanelUp()
    {
        Assert.True(host.StepUntil(() => PracticePanel.Current is { Showing: true }, Patience), $"no practice panel on {StepName}");
        return PracticePanel.Current!;
    }

    /// <summary>The panel says the ending's words and the fault's debrief line; the trainee takes the decision again.</summary>
    private PracticePanel TakeAgain(string tag, string fault, bool pointing = false)
    {
        // The run must still have no ending while the panel is up; that is what separates a
        // practice retry from an assessment failure. An empty fault skips the debrief check, as
        // for AF00. The panel is returned after it is dismissed, so callers can still read its
        // texts.
        var p = PanelUp();
        Assert.Null(RunJournal.Running!.Ending);
        Assert.StartsWith(Runner.WordsOnPath(tag)!.reason, p.title!.text);
        Assert.Equal(Runner.WordsOnPath(tag)!.issue, p.why!.text);
        if (fault.Length > 0) Assert.Contains(Runner.debriefWords[fault], p.debrief!.text);
        Assert.Equal(pointing, p.Pointing);
        host.Tap(Again);
        Assert.False(p.Showing);
        return p;
    }

    /// <summary>
    /// The option's wording comes from the same content table and rules the game uses, so the tests
    /// hold no copy of it.
    /// </summary>
    private string Option(string type, bool right, int variant) => GameContent.PpeOptions(Engine).ByVariant(StepJobRules.Current, type, right)[variant];

    /// <summary>
    /// Every decision is first made wrongly, then rightly, in step order. The expected retry list
    /// near the end mirrors that order, so adding or moving a wrong try here means changing the
    /// list and its count too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void One_wrong_try_at_every_decision_then_the_right_one_ends_in_success_with_every_retry_recorded(int variant)
    {
        StartPractice(variant);
        WaitStep(StepNames.Intro); Next();
        WaitStep(StepNames.CheckMotorNumber);
        TapWhenUp("CheckMotorNumber/MotorButton");
        // Exactly one motor label may be active, or Single throws. The text is kept because the
        // matching unit is looked up with it several steps later.
        string motor = Site.motorLabels.Single(l => l.activeSelf).GetComponent<TextMesh>()!.text;
        Next();

        // The disconnect thrown during set-up: the arc flash plays, then the step is set up again.
        WaitStep(StepNames.SetUpBarricade);
        TapWhenUp("SetUpBarricade/PowerSwitchButton");
        Pull("SetUpBarricade/StepCanvas/PullHandle");
        TakeAgain("AF00", "");
        Assert.Equal(StepNames.SetUpBarricade, StepName);
        TapWhenUp("SetUpBarricade/LabelButton");
        TapWhenArrived("SetUpBarricade/StepCanvas/GotItButton");
        // There is one marker fewer than there are posts: variant 0 has places 0 to 2.
        for (int i = 0; i < Site.barricadePosts[variant].Length - 1; i++) TapWhenUp($"SetUpBarricade/BarricadeButtons{variant}/Place{i}");
        Next();

        // The suit twice wrong: the second time the panel points at the right option.
        WaitStep(StepNames.SelectSuit);
        Choose("suit", false, variant);
        var panel = TakeAgain("AF01", "suit");
        Assert.Contains(variant == 0 ? "8" : "40", panel.told!.text);
        Assert.False(NextShown, "a wrong choice does not open the way on");
        Choose("suit", false, variant);
        TakeAgain("AF01", "suit", pointing: true);
        // The pointer must name the right option as it is displayed, hence the pass through Shown.
        Assert.Contains(Shown(Option("suit", true, variant)), panel.pointer!.text);
        Choose("suit", true, variant); Next();

        WaitStep(StepNames.SelectHeadwear); Choose("headwear", false, variant); TakeAgain("AF03", "headwear"); Choose("headwear", true, variant); Next();
        WaitStep(StepNames.SelectGloves); Choose("gloves", false, variant); TakeAgain("CC02", "gloves"); Choose("gloves", true, variant); Next();

        // Leaving an inspection with the defect on show; then flag and swap until the item is clean.
        foreach (var (step, tag, fault) in new[] { (StepNames.InspectSuit, "AF02", "suitDefect"), (StepNames.InspectGloves, "CC03", "gloveDefect"), (StepNames.InspectProtectors, "AF04", "protectorDefect") })
        {
            WaitStep(step);
            // Read before moving on, since the panel has to quote the title of this very defect.
            string defect = Inspection.ShownIssue!.GetComponent<InspectIssueFeedback>()!.feedbackTitle;
            Next();
            Assert.Contains(defect, TakeAgain(tag, fault).told!.text);
            Inspect(clean: true);
        }

        WaitStep(StepNames.SelectBucket);
        var units = Site.mcc.units;
        // The unit's label loses its English or Spanish prefix and is compared as a motor: "UNIT
        // 3" becomes "MOTOR 3".
        int match = System.Array.FindIndex(units, u => "MOTOR " + u.label.text.Replace("UNIDAD ", "").Replace("UNIT ", "") == motor);
        // The neighbour of the matching unit is the wrong pick. The remainder wraps the last index
        // round to 0, so the path names an existing unit.
        TapWhenUp($"SelectBucket/Bucket{(match + 1) % units.Length}");
        TakeAgain("CC05", "bucket");
        TapWhenUp($"SelectBucket/Bucket{match}");
        Next();

        // Out of order: on without opening, then on without the lock.
        WaitStep(StepNames.OpenBucket);
        Next();
        TakeAgain("CC01", "lock");
        TapWhenUp("OpenBucket/PowerSwitchButton");
        Pull("OpenBucket/StepCanvas/PullHandle");
        // The lockout button appears only after the pull has taken effect. Waiting for it makes
        // the next tap mean opened but not locked, which gives CC04 instead of CC01.
        Assert.True(host.StepUntil(() => Find("OpenBucket/LockoutButton").activeSelf, Patience));
        Next();
        // Leaving the step is one decision: its second wrong try points the way.
        TakeAgain("CC04", "lock", pointing: true);
        TapWhenUp("OpenBucket/LockoutButton");
        Next();

        WaitStep(StepNames.TestBucket); TapWhenUp("TestBucket/Meter"); Next();
        WaitStep(StepNames.WorkOnMotor); TapWhenUp("WorkOnMotor/CoverButton");
        WaitEnd();
        Assert.Equal("success", RunJournal.Running!.Ending);

        var log = AttemptLog.Read(AttemptLog.PathIn(dataDir), host.Log);
        var attempt = log.NewestFirst()[0];
        Assert.Equal(("practice", "success"), (attempt.Mode, attempt.Ending));
        // Each retry is flattened to step, detail, wrong item and try number, so order and
        // numbering are compared together. The two tries at OpenBucket differ in what was wrong
        // yet count 1 and 2.
        var retries = log.Decisions(attempt).Where(d => d.Action == RunJournal.RetryAction).Select(d => $"{d.Step} {d.Detail} {d.Wrong} {d.Try}");
        Assert.Equal(new[]
        {
            "SetUpBarricade throw disconnect AF00 1", "SelectSuit choose suit suit 1", "SelectSuit choose suit suit 2",
            "SelectHeadwear choose headwear headwear 1", "SelectGloves choose gloves gloves 1",
            "InspectSuit accept with defect suitDefect 1", "InspectGloves accept with defect gloveDefect 1", "InspectProtectors accept with defect protectorDefect 1",
            "SelectBucket pick unit bucket 1", "OpenBucket next CC01 1", "OpenBucket next lock 2",
        }, retries);
        // One for the barricade, two for the suit, one each for headwear and gloves, three
        // inspections, one unit and two at the open bucket make 11.
        Assert.Equal(11, attempt.RetryCount);
        Assert.Contains("SelectSuit:2", AttemptCsv.RetriesByStep(attempt));
        // Practice counts toward neither record.
        Assert.Equal((0f, 0), (PlayerRecords.BestTime(), PlayerRecords.SafeWorkers()));
    }

    [Fact]
    public void In_spanish_the_panel_and_its_pointer_are_spanish()
    {
        StartPractice(0, spanish: true);
        // Replacing the first step name makes the run open at the unit choice, so it has to happen
        // before the first step loads.
        Runner.gameStepNames[0] = StepNames.SelectBucket;
        WaitStep(StepNames.SelectBucket);
        // As the motor's step would have read it.
        GlobalData.currentMotorNumber = StepJobRules.Current.units[0].number;
        // Takes the first unit whose label does not end with the current motor's id, which makes
        // it a wrong pick.
        int wrong = System.Array.FindIndex(Site.mcc.units, u => !u.label.text.EndsWith(StepJobRules.UnitId(GlobalData.currentMotorNumber)));
        // Only the first panel is dismissed. The second stays up because the pointer's words
        // belong to the second wrong try.
        for (int i = 0; i < 2; i++)
        {
            TapWhenUp($"SelectBucket/Bucket{wrong}");
            PanelUp();
            if (i == 0) host.Tap(Again);
        }
        var p = PracticePanel.Current!;
        Assert.Equal(("ASÍ NO: TOMA ESTA DECISIÓN DE NUEVO", "REINTENTAR"),
            (Get<Text>(PracticePanel.CanvasName + "/Panel/Card/Heading").text, Get<Text>(Again + "/Label").text));
        Assert.StartsWith("La placa del propio motor dice", p.told!.text);
        Assert.StartsWith("La unidad correcta: UNIDAD ", p.pointer!.text);
        Assert.Equal(Runner.debriefWords["bucket"], p.debrief!.text);
    }

    /// <summary>
    /// Switching to practice and back proves that the last choice wins. The wrong suit then runs on
    /// to AF01, with no panel and no retry line in the log.
    /// </summary>
    [Fact]
    public void Assessment_chosen_on_the_menu_plays_a_wrong_choice_out_to_its_ending()
    {
        StartApp();
        host.Tap(Switch + "/Buttons/PracticeButton");
        host.Tap(Switch + "/Buttons/AssessmentButton");
        Assert.False(ModeSwitch.IsOn(Get<Button>(Switch + "/Buttons/PracticeButton")));
        Engine.Prefs.Save();
        Play(new Plan(suitRight: false));
        Assert.Equal("AF01", RunJournal.Running!.Ending);
        Assert.Null(PracticePanel.Current);
        var lines = File.ReadAllLines(AttemptLog.PathIn(dataDir));
        Assert.Contains("\"mode\":\"assessment\"", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("\"retry\""));
    }

    /// <summary>
    /// The counterpart of the practice run, which leaves both records at zero: here one success
    /// gives one safe worker and a best time.
    /// </summary>
    [Fact]
    public void An_assessment_success_counts_toward_the_picked_trainees_own_records()
    {
        Boot();
        Assert.Equal(TraineeProfiles.Refusal.None, TraineeProfiles.Add(Engine.Prefs, Engine.Log, "Ana"));
        Engine.Prefs.Save();
        Play(new Plan());
        Assert.Equal("success", RunJournal.Running!.Ending);
        Assert.Equal("Ana", TraineeProfiles.Current(Engine.Prefs));
        Assert.Equal(1, PlayerRecords.SafeWorkers());
        Assert.True(PlayerRecords.BestTime() > 0f);
    }

    /// <summary>
    /// A fixed mode is recognised whatever its capitals, "choice" leaves the switch to the trainee,
    /// and an unknown word does the same but logs a warning. A null fixedMode stands for the switch
    /// being shown.
    /// </summary>
    [Theory]
    [InlineData("practice", TrainingMode.Practice, "PRACTICE: set by your trainer")]
    [InlineData("Assessment", TrainingMode.Assessment, "ASSESSMENT: set by your trainer")]
    [InlineData("choice", null, "")]
    [InlineData("sometimes", null, "")]
    public void A_mode_fixed_in_the_settings_hides_the_switch_and_overrides_the_trainees_choice(string setting, TrainingMode? fixedMode, string shown)
    {
        // Written before the app starts, so that the menu is built with the setting in place.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{\"training.mode\": \"{setting}\"}}");
        StartApp();
        Assert.Equal(fixedMode == null, Find(Switch + "/Buttons").activeInHierarchy);
        Assert.Equal(fixedMode != null, Find(Switch + "/FixedMode").activeInHierarchy);
        if (fixedMode != null) Assert.Equal(shown, Get<Text>(Switch + "/FixedMode").text);
        if (setting == "sometimes") Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("training.mode 'sometimes'"));
        // The trainee's own choice counts only where the machine leaves it to them.
        Engine.Prefs.SetString(TrainingModes.PrefSuffix, "practice");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => RunJournal.Running != null, 200));
        // The stored preference is practice in every row, so the "Assessment" row is the one that
        // shows the setting winning over it.
        Assert.Equal(fixedMode ?? TrainingMode.Practice, RunJournal.Running!.Mode);
    }
}
