/*
 * Drives the running game through taps, key presses and stepped frames, then checks what the
 * player is left with: a menu that responds after leaving a job, and records that match the run
 * just played. The host, the data folder and the waiting helpers come from JobFixture, and a test
 * first boots or starts the game before it touches a panel. Results are read back from on-screen
 * labels, from PlayerPrefs and from preferences.json in the data folder. The tests rely on static
 * state such as GameController.instance and DevKeys.Enabled, so the shared collection name keeps
 * them from running beside one another.
 */
using System.IO;
using Voltwarden.Engine;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Shell;

/// <summary>The way back to the menu from the step-driven job, and what a run leaves in the menu's records.</summary>
[Collection("engine statics")]
public sealed class ShellRecordsTests : JobFixture
{
    private const string BestPath = "MenuCanvas/MainPanel/BestTimeCard/BestTimeLabel";
    private const string SafePath = "MenuCanvas/MainPanel/SafeJobsCard/SafeJobsLabel";
    private const string Home = "PauseCanvas/PausePanel/HomeButton";

    /// <summary>The job started on its own, as `--scene Game` does, until its first step takes taps.</summary>
    private void StartGameScene()
    {
        Boot();
        host.RunScene(SceneNames.Game);
        // Three conditions are needed together: the controller exists, the opening panel has let
        // go of input, and the run clock is going. Stopping at the first would let a test press
        // keys while the panel is still up.
        Assert.True(host.StepUntil(() => GameController.instance != null && !Panel.BlocksInput && Runner.timing, Patience), "the job never came up");
    }

    [Theory]
    [InlineData("paused", 0f)]
    [InlineData("sliding away", 0f)]
    // Home just before the first step lifts the panel: the step lifts it on the way home, and the
    // menu loads before the panel lets go of the taps.
    [InlineData("paused under the opening panel", 0.2f)]
    [InlineData("paused under the opening panel", 0.6f)]
    public void Home_from_the_pause_panel_of_a_job_started_on_its_own_leads_to_a_menu_that_takes_taps(string when, float homeAfter)
    {
        if (when == "paused under the opening panel")
        {
            // StartGameScene would wait until the opening panel is gone, which is the very moment
            // this case must catch. The wait here ends as soon as a current step exists, and
            // homeAfter then picks the point at which Home is clicked; the other cases ignore
            // homeAfter.
            Boot();
            host.RunScene(SceneNames.Game);
            Assert.True(host.StepUntil(() => GameController.instance?.currentStep != null, Patience));
            host.PressKey(Key.Escape);
            host.StepSeconds(homeAfter);
            host.ClickAt(host.ScreenPointOf(Find(Home))!.Value);
        }
        else
        {
            StartGameScene();
            host.PressKey(Key.Escape);
            host.StepSeconds(0.6f);
            if (when == "sliding away")
            {
                host.PressKey(Key.Escape);
                host.StepFrames(3);
            }
            host.Tap(Home);
        }
        Assert.Equal(GameController.ThanksTitle, PanelTitle);
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Intro), 200));

        // Gives the thanks panel time to leave after the menu has loaded; the tap on the start
        // button then proves that the menu really receives input.
        host.StepSeconds(3f);
        Assert.False(Panel.BlocksInput, "the panel still covers the menu");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal(MainMenuController.StartTitle, PanelTitle);
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game), 200), "the start button did not start the job");
    }

    [Fact]
    public void A_picked_trainees_safe_job_goes_to_their_own_records_and_their_menu_shows_it_after_a_restart()
    {
        StartApp();
        host.Tap("MenuCanvas/TraineeCard/ChangeButton");
        Engine.Input.FeedText("Ana");
        host.Step();
        host.Tap("TraineeCanvas/Picker/Panel/AddButton");
        host.StepFrames(2);

        // Played from the menu of a restarted game, which remembers the pick.
        Play(new Plan());
        Assert.Equal("success", RunJournal.Running?.Ending);
        // Read while the finished job is still loaded, since the menu's best time is compared with
        // it after the scene has changed.
        float run = Runner.RunSeconds;
        WaitPanelButtons("SuccessPanel");
        host.Tap("EndCanvas/SuccessPanel/Buttons/HomeButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Intro), 200));
        host.StepFrames(2);
        Assert.Equal((PlayerRecords.FormatTime(run), "1"), (Label(BestPath), Label(SafePath)));

        string stored = File.ReadAllText(Path.Combine(dataDir, "preferences.json"));
        // A trainee's keys carry the prefix "trainee:" and the name, so the count sits under
        // trainee:AnaSafeWorkers. The opening quote in the next two searches matters: it makes
        // them match only the unprefixed keys, not the tail of Ana's.
        Assert.Contains("\"trainee:AnaSafeWorkers\": 1", stored);
        Assert.DoesNotContain("\"SafeWorkers\"", stored);
        Assert.DoesNotContain("\"PlayTime\"", stored);

        OpenMenu();
        Assert.Equal(("Ana", PlayerRecords.FormatTime(run), "1"), (Label("MenuCanvas/TraineeCard/Name"), Label(BestPath), Label(SafePath)));
    }

    /// <summary>
    /// One more safe job on int.MaxValue would wrap to a negative number, so the count stays where
    /// it is. A negative count is taken as zero before adding: -7 gives 1, not -6.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-7, 1)]
    public void The_safe_job_count_neither_wraps_nor_grows_from_a_broken_value(int stored, int after)
    {
        StartAt(StepNames.CheckMotorNumber);
        PlayerPrefs.SetInt("SafeWorkers", stored);
        host.PressKey(Key.S);
        Assert.Equal(after, PlayerPrefs.GetInt("SafeWorkers", 0));
    }

    [Fact]
    public void A_trainees_run_has_no_development_keys_and_the_failure_panel_shows_no_unfilled_slot()
    {
        StartJob();
        DevKeys.Enabled = false;
        WaitStep(StepNames.Intro);
        foreach (var key in new[] { Key.S, Key.F, Key.R }) host.PressKey(key);
        host.StepSeconds(1f);
        // Ending is also null when no run exists, so the clock check below is what shows that the
        // job is still going.
        Assert.Null(RunJournal.Running?.Ending);
        Assert.Equal(0, PlayerPrefs.GetInt("SafeWorkers", 0));
        Assert.True(Runner.timing, "the run clock stopped");

        // With development asked for, F at once fails a job whose protectors were never inspected.
        DevKeys.Enabled = true;
        host.PressKey(Key.F);
        WaitPanelButtons("ResultsPanel");
        foreach (var label in Results.GetComponentsInChildren<Text>())
            Assert.DoesNotContain("{", label.text);
        Assert.Equal("Your leather protectors went into the job with a defect", Label("EndCanvas/ResultsPanel/Issue/Title"));
    }

    /// <summary>
    /// The cases differ in what goes with the slot: a slot standing alone after a full sentence
    /// goes by itself, one after a colon takes the colon too, and one inside a sentence takes that
    /// whole sentence while its neighbours stay.
    /// </summary>
    [Theory]
    [InlineData("Inspect the protectors and replace damaged ones. {protectors_details}", "Inspect the protectors and replace damaged ones.")]
    [InlineData("Tus protectores tenían un defecto: {protectors_issue}", "Tus protectores tenían un defecto")]
    [InlineData("First. The {suit_issue} let it through. Last.", "First. Last.")]
    [InlineData("Nothing to fill.", "Nothing to fill.")]
    public void An_unfilled_slot_is_left_out_with_its_lead_in_or_its_sentence(string authored, string shown)
        => Assert.Equal(shown, ResultsPanel.WithoutUnfilled(authored));
}
