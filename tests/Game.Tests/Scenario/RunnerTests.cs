/*
 * Checks the job's controller from outside: when steps, panels and buttons appear, how the run
 * clock stops, and what success or failure stores. Each test starts the job at a chosen step,
 * advances a simulated host frame by frame until something happens, and compares the engine time
 * between two such moments with the controller's own constants. Upper bounds leave room for waits
 * that end on a whole frame. Developer keys F, S and R force a failure, a success or a new variant
 * without playing the steps.
 */
using System;
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>
/// Shares a collection with the other scenario tests because the engine keeps static state; tests
/// in one collection do not run in parallel.
/// </summary>
[Collection("engine statics")]
public sealed class RunnerTests : JobFixture
{
    /// <summary>
    /// The engine is made current before its clock is read, since several tests subtract two of
    /// these readings.
    /// </summary>
    private float Now { get { Engine.MakeCurrent(); return Engine.Time.time; } }

    [Fact]
    public void The_first_step_loads_a_second_after_the_scene_and_its_next_button_comes_two_seconds_after_the_step()
    {
        StartJob(1);
        float loaded = Now;
        Assert.True(host.StepUntil(() => StepName == StepNames.Intro));
        Assert.InRange(Now - loaded, 1f, 1.1f);
        float stepAt = Now;
        Assert.Contains(host.Log.Lines, l => l.Message == "1");
        Assert.Equal(1, GlobalData.currentScenario);
        Assert.True(Panel.BlocksInput, "the step starts behind the transition panel");
        // The run clock is still stopped here. It starts when the cover time has passed, as the
        // next wait measures.
        Assert.False(Runner.timing);

        Assert.True(host.StepUntil(() => Runner.timing));
        Assert.InRange(Now - stepAt, GameController.StepStartCover, GameController.StepStartCover + 0.05f);
        Assert.True(host.StepUntil(() => Runner.mainButtonTween!.enabled));
        // Both the cover and the button delay are measured from the moment the step appeared, not
        // one after the other.
        Assert.InRange(Now - stepAt, Intro.NextButtonDelay, Intro.NextButtonDelay + 0.06f);
        Assert.Equal(texts.Step(StepNames.Intro).instruction, Label("HudCanvas/InstructionPanel/InstructionText"));
        Assert.Equal("START THE JOB", Runner.mainButtonText!.text);
        Assert.Equal(1f, Runner.progressBar!.value);
    }

    private GameTexts texts => GameContent.BuiltIn<GameTexts>();

    /// <summary>
    /// Follows one transition from the tap to the next step: title, checklist, ticks, new step,
    /// checklist gone, panel lifted. The moments must be awaited in that order, because each wait
    /// steps the same host forward.
    /// </summary>
    [Fact]
    public void Leaving_the_barricade_ticks_three_items_in_turn_and_the_post_PPE_title_holds_the_panel_longer()
    {
        StartAt(StepNames.SetUpBarricade);
        host.Tap("SetUpBarricade/LabelButton");
        TapWhenArrived("SetUpBarricade/StepCanvas/GotItButton");
        for (int i = 0; i < 3; i++) TapWhenUp($"SetUpBarricade/BarricadeButtons0/Place{i}");
        // Three markers bring up four pieces, as the last one completes the row with two.
        Assert.Equal(4, Site.barricadePieces[0].Count(p => p.activeSelf));
        var list = Get<PPEChecklist>("ChecklistCanvas/Place/Checklist");
        Next();
        // A second tap while the button slides out is ignored.
        host.Tap("HudCanvas/NextButton");
        float left = Now;
        Assert.Equal(texts.Step(StepNames.SetUpBarricade).transitionTitle, PanelTitle);

        Assert.True(host.StepUntil(() => list.visible));
        Assert.InRange(Now - left, GameController.TitledTransition, GameController.TitledTransition + 0.05f);
        Assert.True(host.StepUntil(() => list.IsTicked(0)));
        float first = Now;
        Assert.Equal(texts.Step(StepNames.SetUpBarricade).postPPETitle, PanelTitle);
        Assert.False(list.IsTicked(1));
        Assert.True(host.StepUntil(() => list.IsTicked(2)));
        // Item 0 to item 2 spans two mark intervals, with a small tolerance on either side for
        // frame rounding.
        Assert.InRange(Now - first, 2 * PPEChecklist.MarkInterval - 0.02f, 2 * PPEChecklist.MarkInterval + 0.03f);
        // Item 3 belongs to the suit step and must stay open until that step is left.
        Assert.False(list.IsTicked(3));

        Assert.True(host.StepUntil(() => StepName == StepNames.SelectSuit));
        float stepAt = Now;
        Assert.True(host.StepUntil(() => !list.visible));
        Assert.InRange(Now - stepAt, GameController.StepStartCover, GameController.StepStartCover + 0.05f);
        // The panel lifts as the instruction slides back in.
        Assert.True(host.StepUntil(() => Runner.instructionPanelTween!.direction == AnimationOrTween_VT.Direction.Forward, 400));
        // The post-PPE title adds its reading time to the normal cover, so the panel lifts later
        // than the checklist disappears.
        Assert.InRange(Now - stepAt, GameController.StepStartCover + GameController.PostPPEReading, GameController.StepStartCover + GameController.PostPPEReading + 0.05f);
        // A single journal entry proves that the second tap did nothing.
        Assert.Equal(1, RunJournal.Running!.Entries.Count(e => e.action == "next" && e.step == StepNames.SetUpBarricade));
        Engine.MakeCurrent();
        // Exactly one step object may remain, so the step that was left has to be gone by now.
        Assert.Single(EngineObject.FindObjectsOfType<GameStep>());

        // The suit step ticks item 3 only.
        WaitStep(StepNames.SelectSuit);
        Choose("suit", true, 0);
        Next();
        Assert.True(host.StepUntil(() => list.IsTicked(3)));
        Assert.False(list.IsTicked(4));
        Assert.True(list.IsTicked(0) && list.IsTicked(2), "marks stay filled from step to step");
    }

    [Fact]
    public void A_failure_stops_the_clock_and_reveals_the_results_panel_on_its_timeline()
    {
        StartAt(StepNames.CheckMotorNumber);
        host.StepSeconds(1f);
        float clock = Runner.RunSeconds;
        Assert.True(clock > 0.9f);
        host.PressKey(Key.F);
        // Handling the key press takes a frame, so that frame is subtracted to get the moment of
        // failure.
        float failedAt = Now - host.DefaultDelta;
        Assert.Equal("AF04", RunJournal.Running?.Ending);
        Assert.Contains(RunJournal.Running!.Entries, e => e.step == "dev" && e.detail.StartsWith("F"));
        var panel = Get<TweenPosition>("EndCanvas/ResultsPanel");
        var buttons = Get<TweenPosition>("EndCanvas/ResultsPanel/Buttons");
        Assert.True(host.StepUntil(() => panel.enabled));
        Assert.InRange(Now - failedAt, 0.3f, 0.36f);
        Assert.True(host.StepUntil(() => buttons.enabled));
        // Five waits, each of which may end a frame late at this step.
        Assert.InRange(Now - failedAt, 1.4f, 1.4f + 5 * host.DefaultDelta + 0.01f);
        // Compared to one decimal, because the clock may still gain a frame while the key is
        // handled. Once stopped it has to stay exactly equal.
        Assert.Equal(clock, Runner.RunSeconds, 1);
        float stopped = Runner.RunSeconds;
        host.StepSeconds(1f);
        Assert.Equal(stopped, Runner.RunSeconds);
        // A failed run must not leave a best time behind.
        Assert.False(PlayerPrefs.HasKey("PlayTime"));
    }

    /// <summary>
    /// The stored best of 1.5 seconds is lower than this run's time, so it has to survive, while
    /// the safe job count goes from 4 to 5.
    /// </summary>
    [Fact]
    public void Success_keeps_the_lower_best_time_counts_the_safe_job_and_the_menu_shows_both()
    {
        StartApp();
        PlayerPrefs.SetFloat("PlayTime", 1.5f);
        PlayerPrefs.SetInt("SafeWorkers", 4);
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game) && GameController.instance != null, 200));
        WaitStep(StepNames.Intro);
        host.StepSeconds(2f);
        host.PressKey(Key.S);
        Assert.Equal("success", RunJournal.Running?.Ending);
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("PlayTime", 0f));
        Assert.Equal(5, PlayerPrefs.GetInt("SafeWorkers", 0));
        WaitPanelButtons("SuccessPanel");
        Assert.StartsWith(texts.hud.successTime, Label("EndCanvas/SuccessPanel/WellDone/Time"));

        host.Tap("EndCanvas/SuccessPanel/Buttons/HomeButton");
        Assert.Equal(GameController.ThanksTitle, PanelTitle);
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Intro), 120));
        host.Step();
        // The menu shows whole minutes and seconds with the fraction dropped: 1.5 seconds reads
        // 00:01.
        Assert.Equal("00:01", Label("MenuCanvas/MainPanel/BestTimeCard/BestTimeLabel"));
        Assert.Equal("5", Label("MenuCanvas/MainPanel/SafeJobsCard/SafeJobsLabel"));
    }

    /// <summary>
    /// With no time stored, the default read is 0. The run's own time has to be saved anyway, not
    /// lose to that zero as the lower value.
    /// </summary>
    [Fact]
    public void A_first_success_stores_its_own_time()
    {
        StartAt(StepNames.CheckMotorNumber);
        host.StepSeconds(3f);
        host.PressKey(Key.S);
        Assert.Equal(Runner.RunSeconds, PlayerPrefs.GetFloat("PlayTime", 0f));
        Assert.True(Runner.RunSeconds > 2.9f);
        Assert.Equal(1, PlayerPrefs.GetInt("SafeWorkers", 0));
    }

    [Fact]
    public void Key_R_draws_a_new_variant_for_the_rest_of_the_run()
    {
        StartAt(StepNames.Intro, variant: 0);
        var drawn = new System.Collections.Generic.HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            host.PressKey(Key.R);
            drawn.Add(GlobalData.currentScenario);
        }
        // Draws may repeat, so only two different variants among twelve presses are demanded.
        Assert.True(drawn.Count >= 2, "R keeps drawing the same variant");
        Assert.Equal(12, RunJournal.Running!.Entries.Count(e => e.step == "dev" && e.detail.StartsWith("R")));
        // The standby person follows the variant.
        host.Step();
        Assert.True(Site.standby[GlobalData.currentScenario].gameObject.activeSelf);
    }
}
