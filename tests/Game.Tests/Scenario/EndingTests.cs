/*
 * Plays the job from the menu to its end, one Plan of choices at a time, and checks that the
 * journal, the end panel and the stored prefs agree on how the run ended. The theory takes its
 * rows from Endings, lets the inherited Play act them out, then splits: a success is checked
 * against the recorded decisions, a failure against the feedback catalogue and the results panel.
 * The two facts look at the further faults listed beside the ending's own. Play returns once an
 * ending is recorded, so the checks can read RunJournal.Running straight away.
 */
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

[Collection("engine statics")]
public sealed class EndingTests : JobFixture
{
    // Each ending on the paths that word it differently: the last column is the case of its words
    // the path takes (empty: the item's plain words).
    public static TheoryData<string, Plan, string> Endings => new()
    {
        { "success", new Plan(), "" },
        { "AF00", new Plan(throwAtBarricade: true), "" },
        { "AF01", new Plan(suitRight: false), "" },
        { "AF01", new Plan(variant: 1, suitRight: false), "suitUnderRated" },
        { "AF02", new Plan(variant: 2, suitClean: false), "" },
        { "AF03", new Plan(variant: 1, headRight: false), "" },
        { "AF04", new Plan(protectorsClean: false), "" },
        { "AF04", new Plan(variant: 2, glovesRight: false, protectorsClean: false), "leatherGloves" },
        { "S01", new Plan(glovesRight: false, throwSwitch: false), "" },
        { "S01", new Plan(variant: 1, glovesRight: false, throwSwitch: false), "leatherGloves" },
        { "S02", new Plan(glovesClean: false, throwSwitch: false), "" },
        { "CC01", new Plan(variant: 2, throwSwitch: false), "" },
        { "S03", new Plan(glovesRight: false, bucketRight: false), "locked" },
        { "S03", new Plan(variant: 1, glovesRight: false, bucketRight: false, lockOut: false), "" },
        { "S04", new Plan(variant: 1, glovesClean: false, bucketRight: false), "" },
        { "S05", new Plan(variant: 2, glovesRight: false, lockOut: false), "" },
        { "S06", new Plan(glovesClean: false, lockOut: false), "" },
        { "CC02", new Plan(variant: 1, glovesRight: false), "" },
        { "CC03", new Plan(variant: 2, glovesClean: false), "" },
        { "CC04", new Plan(lockOut: false), "" },
        { "CC05", new Plan(variant: 1, bucketRight: false), "locked" },
    };

    /// <summary>
    /// Play itself leaves out the steps a plan cuts short: with throwAtBarricade the run ends at
    /// the barricade, and with wrong gloves in variant 1 or 2 there is no glove inspection. The
    /// path column has to fit that course, since it picks the wording expected on the panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_is_reached_by_a_trainees_choices_and_the_end_panel_says_what_happened(string ending, Plan plan, string path)
    {
        Play(plan);
        // StartJob sets Heard to zero and subscribes before the job loads, so equal counts mean
        // that a listener heard one event for each entry in the journal.
        Assert.Equal(RunJournal.Running!.Entries.Count, Heard);
        Assert.Equal(ending, RunJournal.Running?.Ending);
        // Every step the run reached moved the bar; a leather-glove run counts the skipped inspection too.
        if (ending is "success" or "CC02") Assert.Equal(StepJobRules.Current.chain.Count, (int)Runner.progressBar!.value);
        Assert.Equal(plan.variant, GlobalData.currentScenario);
        Assert.False(Runner.timing, "the run clock stops at the end");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);

        if (ending == "success")
        {
            // Every decision went through the journal, each right, and the ending with it.
            var decisions = RunJournal.Running!.Entries.Where(e => e.right != null).Select(e => (e.step, e.action, e.right)).ToList();
            // Contains compares these tuples by value, and the cast to bool? gives the expected
            // tuple the type of the recorded ones. Other decisions may stand in the list as well.
            foreach (var expected in new[]
            {
                (StepNames.SetUpBarricade, "barricade up"), (StepNames.SelectSuit, "choose suit"), (StepNames.SelectHeadwear, "choose headwear"),
                (StepNames.SelectGloves, "choose gloves"), (StepNames.InspectSuit, "accept clean"), (StepNames.InspectGloves, "accept clean"),
                (StepNames.InspectProtectors, "accept clean"), (StepNames.SelectBucket, "pick unit"), (StepNames.OpenBucket, "throw disconnect"),
                (StepNames.OpenBucket, "lock and tag"), (StepNames.TestBucket, "test for voltage"), (RunJournal.EndStep, RunJournal.EndAction),
            })
                Assert.Contains((expected.Item1, expected.Item2, (bool?)true), decisions);
            Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("Decision: SelectBucket | pick unit | D-"));
            WaitPanelButtons("SuccessPanel");
            Assert.True(PlayerPrefs.GetFloat("PlayTime", 0f) > 0f);
            Assert.Equal(Runner.RunSeconds, PlayerPrefs.GetFloat("PlayTime", 0f), 3);
            Assert.Equal(1, PlayerPrefs.GetInt("SafeWorkers", 0));
            Assert.True(EventManagerBase.UIManagerShouldShowBadges);
            Assert.Contains("Safe!", host.Log.Lines.Select(l => l.Message));
            return;
        }

        WaitPanelButtons("ResultsPanel");
        var catalogue = GameContent.BuiltIn<FeedbackCatalogue>();
        var item = catalogue.feedbacks.Single(f => f.tag == ending);
        // Only the case of this path rewords the item; the others of its tag stay unsaid.
        foreach (var c in catalogue.cases.Where(c => c.tag == ending && c.when == path)) item = c.ApplyTo(item);
        // Guards the table of endings: a named path must match a case in the catalogue, and an
        // empty path must match none. Without this, a misspelt path would leave the item in its
        // plain words and the failure would seem to lie with the panel.
        Assert.Equal(path.Length > 0, catalogue.cases.Any(c => c.tag == ending && c.when == path));
        string title = Label("EndCanvas/ResultsPanel/Issue/Title");
        // A brace left in either text would mean that a placeholder such as {suit_issue} was shown
        // unfilled.
        Assert.DoesNotContain("{", title + Label("EndCanvas/ResultsPanel/TryAgain/Detail"));
        Assert.Equal(item.severity, Label("EndCanvas/ResultsPanel/Result/Title"));
        Assert.Equal(item.injury, Label("EndCanvas/ResultsPanel/Result/Detail"));
        Assert.Equal(item.issue, Label("EndCanvas/ResultsPanel/Issue/Detail"));
        Assert.Equal(StepJobRules.Current.Ending(ending)!.fatal, Results.IsFatal);

        // The panel names the very defect that was missed.
        var missed = RunJournal.Running!.Entries.LastOrDefault(e => e.action == "accept with defect" && (
            ending == "AF02" && e.step.StartsWith("InspectSuit") || ending == "AF04" && e.step == StepNames.InspectProtectors
            || ending is "S02" or "S04" or "S06" or "CC03" && e.step == StepNames.InspectGloves));
        // The expected title is the reason up to its first brace, followed by the title of the
        // missed defect. A reason of 'Missed: {suit_issue}' with the defect 'Tear' gives 'Missed:
        // Tear', so the check fits reasons that end with the placeholder.
        if (item.reason.Contains("_issue}"))
        {
            Assert.NotEqual(default, missed);
            Assert.Equal(item.reason.Substring(0, item.reason.IndexOf('{')) + missed.detail, title);
            var defect = GameContent.BuiltIn<DefectTexts>();
            var all = defect.suit.Concat(defect.gloves).Concat(defect.protectors);
            // AF02 narrows the search to the suit's defects. For the other endings the title has
            // to be unique over suit, gloves and protectors together, or Single throws.
            Assert.Contains(all.Single(d => d.title == missed.detail && (ending != "AF02" ? true : defect.suit.Contains(d))).detail, Label("EndCanvas/ResultsPanel/TryAgain/Detail"));
        }
        else Assert.Equal(item.reason, title);

        Assert.False(PlayerPrefs.HasKey("PlayTime"), "a failed run stores no time");
        Assert.False(PlayerPrefs.HasKey("SafeWorkers"));
    }

    [Fact]
    public void The_results_panel_lists_every_other_fault_of_the_run_and_the_record_keeps_them()
    {
        // Wrong suit ends it at the throw; the wrong hood and leather gloves were wrong too.
        Play(new Plan(variant: 1, suitRight: false, headRight: false, glovesRight: false));
        Assert.Equal("AF01", RunJournal.Running?.Ending);
        WaitPanelButtons("ResultsPanel");
        var debrief = GameContent.BuiltIn<FeedbackCatalogue>().debrief;
        Assert.True(Find("EndCanvas/ResultsPanel/TryAgain/AlsoInThisRun").activeInHierarchy);
        var lines = Label("EndCanvas/ResultsPanel/TryAgain/AlsoInThisRun/List").Split('\n');
        // The one wrong pair of gloves accounts for two lines, gloves and leatherAbove12. The
        // arrays are compared in order, so headwear has to come before both, as it does in the
        // steps.
        Assert.Equal(new[] { debrief["headwear"], debrief["gloves"], debrief["leatherAbove12"] }, lines);
        // The ending's own fault is not repeated, and each further one is a recorded decision.
        Assert.DoesNotContain(debrief["suit"], lines);
        Assert.Equal(new[] { "headwear", "gloves", "leatherAbove12" },
            RunJournal.Running!.Entries.Where(e => e.action == "fault").Select(e => e.detail));
        Engine.MakeCurrent();
        Assert.Equal(3, Voltwarden.Tests.Attempts.AttemptLines.Read(dataDir).Count(l => l.TryGetProperty("action", out var a) && a.GetString() == "fault"));
    }

    [Fact]
    public void A_run_with_only_its_endings_fault_shows_no_further_list()
    {
        Play(new Plan(headRight: false));
        // Needed before the check below: activeInHierarchy is also false while a parent is
        // inactive, so an early look could pass without proving anything.
        WaitPanelButtons("ResultsPanel");
        Assert.False(Find("EndCanvas/ResultsPanel/TryAgain/AlsoInThisRun").activeInHierarchy);
    }
}
