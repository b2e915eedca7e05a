/*
 * Breaks one thing at a time and checks where the run ends up: step names replaced on the runner,
 * an unknown failure tag, and content files that are cut off, deleted or edited. Where the run
 * cannot go on, the tests finish with AssertCannotGoOn, which expects the general results item and
 * then restarts the job. The content tests edit a copy made by ContentCopy between StartApp and
 * the tap on the start button, so the job loads with the changed files. The last tests cover how a
 * clothing inspection draws and paints its defects, and that random draws repeat.
 */
using System;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>Bad content and the faults the job guards against: the run never sticks behind the transition panel.</summary>
[Collection("engine statics")]
public sealed class FaultTests : JobFixture
{
    /// <summary>
    /// Call it last in a test: it taps the restart button, so the stopped run is gone when it
    /// returns and a new one stands at Intro.
    /// </summary>
    private void AssertCannotGoOn()
    {
        WaitPanelButtons("ResultsPanel");
        var item = GameContent.CannotGoOn();
        Assert.Equal(item.reason, Label("EndCanvas/ResultsPanel/Issue/Title"));
        Assert.Equal(item.severity, Label("EndCanvas/ResultsPanel/Result/Title"));
        Assert.False(Runner.timing);
        Assert.StartsWith("stopped", RunJournal.Running?.Ending);
        // The way out works.
        host.Tap("EndCanvas/ResultsPanel/Buttons/RestartButton");
        Assert.Equal(GameController.TryAgainTitle, PanelTitle);
        Assert.True(host.StepUntil(() => StepName == StepNames.Intro, 300), "the restart never reached the first step");
    }

    [Fact]
    public void A_first_step_that_cannot_be_built_ends_on_the_results_panel()
    {
        StartJob();
        // StartJob returns as soon as the runner exists, before its first step is built, so the
        // replaced name is the one it will look up.
        Runner.gameStepNames[0] = "NoSuchStep";
        Assert.True(host.StepUntil(() => RunJournal.Running?.Ending != null, 200));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Stored object 'NoSuchStep' not found"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("the run ends on the results panel"));
        AssertCannotGoOn();
    }

    [Fact]
    public void A_next_step_without_a_stored_object_ends_on_the_results_panel_after_the_transition()
    {
        StartAt(StepNames.Intro);
        Runner.currentStep!.nextStepName = "Missing";
        Next();
        Assert.True(host.StepUntil(() => RunJournal.Running?.Ending != null, 200));
        AssertCannotGoOn();
    }

    [Fact]
    public void A_step_without_a_next_name_logs_the_error_and_stays_with_the_button_hidden()
    {
        StartAt(StepNames.Intro);
        // Unlike the name 'Missing', which lets the transition start and then ends the run, an
        // empty name leaves the run on its step.
        Runner.currentStep!.nextStepName = "";
        Next();
        host.StepSeconds(2f);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "No Next Step Found For: Intro");
        Assert.Equal(StepNames.Intro, StepName);
        Assert.False(NextShown);
        Assert.False(Panel.BlocksInput, "the run is not left behind the transition panel");
    }

    [Fact]
    public void A_failure_tag_without_a_feedback_item_still_ends_on_the_results_panel()
    {
        StartAt(StepNames.CheckMotorNumber);
        Runner.Failure("ZZ99");
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "No feedback item for failure tag 'ZZ99'");
        AssertCannotGoOn();
    }

    private string ContentCopy()
    {
        string dir = Path.Combine(dataDir, "content");
        foreach (var f in Directory.EnumerateFiles(Engine.Assets.ContentRoot, "*", SearchOption.AllDirectories))
        {
            // Keeps the folder layout: game/texts.json under the old root becomes
            // content/game/texts.json under dataDir. File.Copy throws if the target exists, so one
            // data folder takes one copy.
            var to = Path.Combine(dir, Path.GetRelativePath(Engine.Assets.ContentRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Switched after the loop, because each relative path is worked out from the old root.
        Engine.Assets.ContentRoot = dir;
        return Path.Combine(dir, "game");
    }

    [Fact]
    public void Broken_or_missing_content_files_give_one_warning_each_and_the_authored_words()
    {
        StartApp();
        var game = ContentCopy();
        File.WriteAllText(Path.Combine(game, "feedbacks.json"), "{ \"feedbacks\": [ { \"tag\": \"AF01\", ");
        File.Delete(Path.Combine(game, "texts.json"));
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game) && GameController.instance != null, 200));
        // StartAt cannot be used here, as it would start the app and tap the start button a second
        // time.
        Runner.gameStepNames[0] = StepNames.CheckMotorNumber;
        WaitStep(StepNames.CheckMotorNumber);
        Assert.Equal(1, LogCount("Content file 'game/feedbacks' could not be read"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'game/texts' is missing"));
        // The unreadable file still yields a full set, one item per tag.
        Assert.Equal(GameContent.Tags.Count(), Runner.feedbacks.Count);
        Assert.Equal(GameContent.BuiltIn<GameTexts>().Step(StepNames.CheckMotorNumber).instruction, Runner.instructionText!.text);
        host.PressKey(Key.F);
        WaitPanelButtons("ResultsPanel");
        Assert.Equal(GameContent.BuiltIn<FeedbackCatalogue>().feedbacks.Single(f => f.tag == "AF04").severity, Label("EndCanvas/ResultsPanel/Result/Title"));
    }

    [Fact]
    public void A_catalogue_item_without_a_tag_is_left_out_and_a_missing_tag_takes_the_built_in_item()
    {
        StartApp();
        var game = ContentCopy();
        var cat = GameContent.BuiltIn<FeedbackCatalogue>();
        cat.feedbacks.RemoveAll(f => f.tag == "AF03");
        // Two tags are now without an item: AF03 was removed, and the first item, which had AF00,
        // has lost its tag. The log counts items from one, so index 0 is reported as item 1.
        cat.feedbacks[0].tag = "";
        var reworded = cat.feedbacks.Single(f => f.tag == "AF04");
        reworded.severity = "Serious injury (reworded by the trainer)";
        // System.Text.Json writes public fields only when IncludeFields is set.
        File.WriteAllText(Path.Combine(game, "feedbacks.json"), System.Text.Json.JsonSerializer.Serialize(cat, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game) && GameController.instance != null, 200));
        host.Step();
        Assert.Equal(1, LogCount("Feedback item 1 in 'game/feedbacks' has no tag"));
        Assert.Equal(1, LogCount("has no item for tag AF03"));
        Assert.Equal(1, LogCount("has no item for tag AF00"));
        // Both sides are sorted, so the order of the items is free, but a missing or doubled tag
        // fails.
        Assert.Equal(GameContent.Tags.OrderBy(t => t), Runner.feedbacks.Select(f => f.tag).OrderBy(t => t));
        Assert.Equal(reworded.severity, Runner.feedbacks.Single(f => f.tag == "AF04").severity);
    }

    [Fact]
    public void A_clothing_inspection_whose_defect_list_runs_empty_gives_a_clean_replacement()
    {
        StartAt(StepNames.InspectSuit);
        var insp = Find(StepName).GetComponent<InspectPPE>()!;
        var shown = insp.ShownIssue!;
        // Content with a single defect: the one on show.
        insp.issues.RemoveAll(d => d != shown);
        // One round of flag and swap: the flagged defect leaves the list, nothing is left to draw,
        // ShownIssue turns null and Inspect moves on.
        Inspect(clean: true);
        Assert.Empty(insp.issues);
        Assert.True(GlobalData.noSuitIssues);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(RunJournal.Running!.Entries, e => e.action == "flag defect");
    }

    [Fact]
    public void A_clothing_inspection_paints_a_defect_when_it_is_shown_and_not_before()
    {
        StartAt(StepNames.InspectSuit);
        var insp = Find(StepName).GetComponent<InspectPPE>()!;
        Sprite? Picture(SceneObject spot) => spot.transform.Find("Painted")!.GetComponent<Image>()!.sprite;
        var shown = insp.ShownIssue!;
        var hidden = insp.issues.Where(d => d != shown).ToList();
        // Assert.All passes on an empty list, so this makes sure there is a hidden defect to look
        // at.
        Assert.NotEmpty(hidden);
        Assert.StartsWith("Clothing ", Picture(shown)!.texture.name);
        Assert.All(hidden, d => Assert.Null(Picture(d)));
        // A replacement drawn later in the step shows its own defect from its first frame.
        hidden[0].SetActive(true);
        Assert.StartsWith("Clothing ", Picture(hidden[0])!.texture.name);
    }

    [Fact]
    public void With_a_given_seed_a_run_draws_the_same_variant_sides_motor_and_unit_order()
    {
        (int, bool, int, string) Run()
        {
            // A null variant leaves scenarioOverride alone, so the run draws its own variant.
            StartAt(StepNames.CheckMotorNumber, variant: null);
            int variant = GlobalData.currentScenario;
            int motor = GlobalData.currentMotorNumber;
            // Rewiring nextStepName skips the steps between, which the compared draws do not need:
            // CheckMotorNumber leads to SelectSuit, and that to SelectBucket.
            Runner.currentStep!.nextStepName = StepNames.SelectSuit;
            TapWhenUp("CheckMotorNumber/MotorButton");
            Next();
            WaitStep(StepNames.SelectSuit);
            bool left = Find(StepName).GetComponent<SelectPPE>()!.leftButtonIsCorrectChoice;
            Runner.currentStep!.nextStepName = StepNames.SelectBucket;
            host.Tap($"{StepName}/StepCanvas/LeftButton");
            Next();
            WaitStep(StepNames.SelectBucket);
            return (variant, left, motor, string.Join(",", Site.mcc.units.Select(u => u.label.text)));
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}
