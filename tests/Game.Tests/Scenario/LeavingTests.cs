/*
 * Checks the ways out of a run and what a pause does to its clock. The theories bring up an end
 * panel or the pause panel, tap a button, compare the title on the transition panel and let
 * TimeToLoad measure the wait in engine time. The two pause tests note RunSeconds while paused,
 * let time pass and expect the same value, then resume and expect it to grow.
 */
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>Restart and home from the end panels and from the pause panel: their titles and their delays.</summary>
[Collection("engine statics")]
public sealed class LeavingTests : JobFixture
{
    private float Now { get { Engine.MakeCurrent(); return Engine.Time.time; } }

    /// <summary>
    /// Counts log lines instead of asking whether the scene is loaded, because Game is already
    /// loaded when a restart is tapped. The count must rise above the value taken on entry, so call
    /// this right after the tap; a later call measures too short a delay.
    /// </summary>
    private float TimeToLoad(string scene)
    {
        float from = Now;
        int before = LogCount($"Scene '{scene}' loaded");
        Assert.True(host.StepUntil(() => LogCount($"Scene '{scene}' loaded") > before, 200), $"{scene} never loaded");
        return Now - from;
    }

    [Theory]
    [InlineData("ResultsPanel", "RestartButton", GameController.TryAgainTitle, SceneNames.Game)]
    [InlineData("ResultsPanel", "HomeButton", GameController.ThanksTitle, SceneNames.Intro)]
    [InlineData("SuccessPanel", "RestartButton", GameController.TryAgainTitle, SceneNames.Game)]
    [InlineData("SuccessPanel", "HomeButton", GameController.ThanksTitle, SceneNames.Intro)]
    public void An_end_panel_leaves_to_the_left_under_its_title_and_the_scene_loads_a_second_later(string panel, string button, string title, string scene)
    {
        StartAt(StepNames.CheckMotorNumber);
        // The keys end the run directly, S as a success and F as a failure, which spares playing
        // the job through.
        host.PressKey(panel == "SuccessPanel" ? Key.S : Key.F);
        WaitPanelButtons(panel);
        var slide = Get<TweenPosition>($"EndCanvas/{panel}");
        host.Tap($"EndCanvas/{panel}/Buttons/{button}");
        Assert.Equal(title, PanelTitle);
        Assert.True(Panel.BlocksInput, "the transition panel behind stays up");
        Assert.Equal(-ResultsPanel.HiddenX, slide.to.X);
        // A second tap on the way out changes nothing.
        host.Tap($"EndCanvas/{panel}/Buttons/RestartButton");
        // In the HomeButton rows the second tap is on the other button, so the unchanged title
        // shows that the first choice stands.
        Assert.Equal(title, PanelTitle);
        Assert.InRange(TimeToLoad(scene), GameController.SceneChangeDelay - 0.06f, GameController.SceneChangeDelay + 0.06f);
        if (scene == SceneNames.Game)
        {
            // A new run: the clock, the checklist and the catalogue's placeholders start afresh.
            host.StepUntil(() => StepName == StepNames.Intro);
            Assert.Equal(0f, Runner.RunSeconds);
            Assert.False(Get<PPEChecklist>("ChecklistCanvas/Place/Checklist").IsTicked(0));
            Assert.Contains(Runner.feedbacks, f => f.reason.Contains("{suit_issue}"));
        }
    }

    [Theory]
    [InlineData("StartOverButton", GameController.StartOverTitle, SceneNames.Game, GameController.MidGameRestartDelay)]
    [InlineData("HomeButton", GameController.ThanksTitle, SceneNames.Intro, GameController.SceneChangeDelay)]
    public void The_pause_panel_starts_over_or_goes_home_sliding_the_transition_panel_in(string button, string title, string scene, float delay)
    {
        StartAt(StepNames.CheckMotorNumber);
        host.Tap("HudCanvas/PauseButton");
        // The panel slides in, so its buttons are tapped once it has come to rest.
        WaitArrived("PauseCanvas/PausePanel");
        Assert.False(Panel.BlocksInput);
        host.Tap($"PauseCanvas/PausePanel/{button}");
        Assert.Equal(title, PanelTitle);
        Assert.True(Panel.BlocksInput, "the panel slides in over the run");
        // The 0.06 s either way leaves room for a few frames between the tap and the load.
        Assert.InRange(TimeToLoad(scene), delay - 0.06f, delay + 0.06f);
    }

    [Fact]
    public void A_pause_taken_during_a_transition_keeps_the_clock_stopped_until_resume()
    {
        StartAt(StepNames.Intro);
        Next();
        host.PressKey(Key.Escape);
        var pauser = Get<Pauser>("PauseCanvas");
        Assert.True(pauser.IsPaused);
        float held = Runner.RunSeconds;
        // The next step still comes up during the pause; the clock must not start with it.
        Assert.True(host.StepUntil(() => StepName == StepNames.CheckMotorNumber));
        host.StepSeconds(3f);
        Assert.Equal(held, Runner.RunSeconds);
        host.PressKey(Key.Escape);
        host.StepSeconds(0.5f);
        // After 0.5 s of running the clock should have gained about that much; 0.4 leaves a margin
        // of 0.1 s.
        Assert.True(Runner.RunSeconds > held + 0.4f);
    }

    [Fact]
    public void Pause_stops_the_run_clock_a_second_pause_keeps_it_and_esc_closes_and_opens_the_panel()
    {
        StartAt(StepNames.CheckMotorNumber);
        host.StepSeconds(0.5f);
        var pauser = Get<Pauser>("PauseCanvas");
        var darkener = Get<CanvasGroup>("PauseCanvas/Darkener");
        host.Tap("HudCanvas/PauseButton");
        Assert.True(pauser.IsPaused);
        float held = Runner.RunSeconds;
        host.StepSeconds(1f);
        Assert.Equal(held, Runner.RunSeconds);
        Assert.True(darkener.alpha > 0.95f && darkener.blocksRaycasts, "the darkener covers the run");

        // A second pause (Esc would close it; the call is what a second button would do).
        pauser.DoPause();
        // One Esc has to undo both pauses, so pauses do not stack.
        host.PressKey(Key.Escape);
        Assert.False(pauser.IsPaused);
        host.StepSeconds(0.5f);
        Assert.True(Runner.RunSeconds > held + 0.4f, "the run clock was lost by a second pause");
        Assert.True(darkener.alpha < 0.05f && !darkener.blocksRaycasts);

        host.PressKey(Key.Escape);
        Assert.True(pauser.IsPaused);
        host.StepSeconds(0.5f);
        WaitArrived("PauseCanvas/PausePanel");
        host.Tap("PauseCanvas/PausePanel/ResumeButton");
        Assert.False(pauser.IsPaused);
        Assert.True(Runner.timing);
        Assert.Contains(RunJournal.Running!.Entries, e => e.action == "pause");
    }
}
