using System.Threading;
using System.IO;
using System;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

[Collection("engine statics")]
public sealed class ShellFlowTests : ShellFixture
{
    [Fact]
    public void Loading_screen_fades_in_the_title_loads_the_menu_underneath_and_unloads_itself()
    {
        Boot();
        host.RunScene(0);
        var curtain = Get<CanvasGroup>("LoadingCanvas/Curtain");
        Assert.Equal(1f, curtain.alpha);
        Assert.False(IsLoaded(IntroScene.Name));

        host.StepSeconds(2.0f);
        Assert.True(curtain.alpha < 0.05f, "the curtain should have lifted off the title");
        Assert.True(host.StepUntil(() => IsLoaded(IntroScene.Name), 60));
        Assert.True(IsLoaded("Loading"), "the loading screen stays over the menu while it fades");
        // The frame that builds the menu draws no 3D of it, while the loading screen still hides it
        // whole; from the next frame on the menu's own camera shows its stage.
        Engine.MakeCurrent();
        Assert.Null(Camera.main);
        Assert.Equal(1f, Get<CanvasGroup>("LoadingCanvas").alpha);
        host.Step();
        Assert.Equal("Main Camera", Camera.main?.name);

        Assert.True(host.StepUntil(() => !IsLoaded("Loading"), 120));
        Assert.Equal("Main Camera", Camera.main?.name);
        Assert.Equal(IntroScene.Name, Engine.Scenes.GetActiveScene().name);
        Assert.Equal("--:--", Get<Text>("MenuCanvas/MainPanel/BestTimeCard/BestTimeLabel").text);
        Assert.Equal("0", Get<Text>("MenuCanvas/MainPanel/SafeJobsCard/SafeJobsLabel").text);
        Assert.False(Panel.BlocksInput, "nothing covers the menu on the first start");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Start_covers_the_menu_with_lets_go_loads_the_game_and_home_comes_back_under_thanks_for_playing()
    {
        StartApp();
        var panel = Panel;
        var audio = AudioManager.instance;
        var fader = SceneFader.instance;

        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal("LET'S GO!", PanelTitle);
        Assert.Same(ShellArt.GoPicture, panel.topTexture!.sprite);
        Assert.True(panel.BlocksInput);
        // A second tap on the way out must not queue a second load.
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.False(IsLoaded("Game"));

        Assert.True(host.StepUntil(() => IsLoaded("Game"), 60));
        host.StepSeconds(0.5f);
        Assert.Equal(1, LogCount("Scene 'Game' loaded"));
        Assert.False(IsLoaded(IntroScene.Name));
        Assert.Equal(Vector2.Zero, Layer("Top"));

        // The job lifts the panel once its first step is up.
        host.StepSeconds(2.5f);
        Assert.Equal(ShellSingletons.HidePosEnd.X, Layer("Back").X);
        Assert.False(panel.BlocksInput);

        host.Tap("HudCanvas/PauseButton");
        host.StepSeconds(0.5f);
        host.Tap("PauseCanvas/PausePanel/HomeButton");
        Assert.Equal("THANKS FOR PLAYING!", PanelTitle);
        Assert.True(host.StepUntil(() => IsLoaded(IntroScene.Name), 60));

        // Copies in the returning menu give way to the first ones.
        host.Step();
        Assert.Same(panel, Panel);
        Assert.Same(audio, AudioManager.instance);
        Assert.Same(fader, SceneFader.instance);
        Engine.MakeCurrent();
        Assert.Single(EngineObject.FindObjectsOfType<TransitionCanvas>());
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
        Assert.Single(EngineObject.FindObjectsOfType<SceneFader>());

        // Covered for a second after the menu starts, then lifted; taps pass 0.6 s after that.
        host.StepSeconds(0.8f);
        Assert.Equal(Vector2.Zero, Layer("Back"));
        Assert.True(panel.BlocksInput);
        host.StepSeconds(1.5f);
        Assert.Equal(ShellSingletons.HidePosEnd.X, Layer("Back").X);
        Assert.False(panel.BlocksInput);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Where a window draws, a job not built before is first built by a stand-in on a worker: the
    /// menu (or the panel) goes on meanwhile, the job then arrives as it always does, and the
    /// stand-in kept nothing of the trainee's: one recording, one attempt, no line of its own.
    /// </summary>
    [Theory]
    [InlineData("MenuCanvas/MainPanel/FieldJobButton", SceneNames.FieldJob, TraineeLanguage.Spanish)]
    [InlineData("MenuCanvas/MainPanel/StartButton", SceneNames.Game, TraineeLanguage.English)]
    public void A_job_read_ahead_arrives_whole_and_keeps_nothing_of_its_own(string button, string job, int language)
    {
        StartApp();
        Engine.Scenes.ReadAhead = true;
        TraineeLanguage.Set(Engine, language);
        var pictures = Engine.Scenes.PicturesAhead;
        int uploaded = 0, texts = 0;
        // The window's part: every picture and text read ahead goes up before the next frame.
        void Frame()
        {
            while (pictures.TryDequeue(out _)) uploaded++;
            while (Engine.Scenes.TextsAhead.TryDequeue(out _)) texts++;
            host.Step();
        }

        host.Tap(button);
        Frame();
        Assert.False(IsLoaded(job), "the job waits for its read-ahead");
        Assert.True(IsLoaded(IntroScene.Name));
        for (int f = 0; f < 3000 && !IsLoaded(job); f++)
        {
            Frame();
            if (!IsLoaded(job)) Thread.Sleep(1);
        }
        Assert.True(IsLoaded(job), job + " never came");
        Assert.True(uploaded > 10, $"only {uploaded} pictures were read ahead: " + string.Join(" / ", host.Log.Lines.Where(l => l.Message.Contains("read ahead")).Select(l => l.Message)));
        Assert.True(texts > 0, "no text in space was read ahead");
        host.StepSeconds(3f);

        Assert.Equal(1, LogCount($"Scene '{job}' loaded"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays")));
        Assert.Single(File.ReadAllLines(Path.Combine(dataDir, "attempts.jsonl")), l => l.Contains("\"type\":\"start\"", StringComparison.Ordinal));
        // A second way in finds it built: nothing to read ahead, nothing to wait for.
        Assert.True(Engine.Scenes.NothingAhead);
    }

    [Fact]
    public void Field_job_button_loads_its_scene_directly_and_the_way_home_still_lifts_the_panel()
    {
        StartApp();
        host.Tap("MenuCanvas/MainPanel/FieldJobButton");
        host.Step();
        Assert.True(IsLoaded(IntroScene.FieldJobScene));
        Assert.False(Panel.BlocksInput, "the field job is entered without the panel");
        host.StepSeconds(1f);
        Assert.Equal("This motor needs to be fixed.\nBetter check the number first.", Get<Text>("MainCanvas/headerText").text);

        LeaveFieldJob();
        Assert.True(host.StepUntil(() => IsLoaded(IntroScene.Name), 60));
        host.StepSeconds(3f);
        Assert.False(Panel.BlocksInput);
        Assert.Equal(ShellSingletons.HidePosEnd.X, Layer("Top").X);
        Assert.True(StartButton.IsInteractable());
    }

    [Fact]
    public void A_menu_loaded_directly_after_its_first_start_lifts_the_panel_from_the_covering_place_a_second_later()
    {
        StartApp();
        // As the end of the field job does it: straight to the menu, no ShowPanel first.
        host.RunScene(IntroScene.Name);
        host.StepSeconds(0.8f);
        Assert.Equal(ShellSingletons.ShowPosStart.X, Layer("Top").X);
        host.StepSeconds(0.3f);
        Assert.InRange(Layer("Top").X, ShellSingletons.HidePosEnd.X / 2f, 0f);
        host.StepSeconds(1.5f);
        Assert.Equal(ShellSingletons.HidePosEnd.X, Layer("Back").X);
        Assert.False(Panel.BlocksInput);
    }

    [Fact]
    public void Hide_right_after_show_slides_out_from_the_covering_place_and_unblocks_six_tenths_later()
    {
        OpenMenu();
        var panel = Panel;
        panel.ShowPanel("ONE", ShellArt.GoPicture);
        panel.SetTitle("TWO", ShellArt.ThanksPicture);
        Assert.Equal(("TWO", ShellArt.ThanksPicture), (PanelTitle, panel.topTexture!.sprite));
        Assert.True(panel.BlocksInput, "a new title leaves the blocking as it was");

        panel.HidePanel();
        // Starting the tween already advances it by the frame's share.
        Assert.InRange(Layer("Top").X, -30f, 0f);
        host.StepSeconds(0.5f);
        Assert.True(panel.BlocksInput);
        host.StepSeconds(0.2f);
        Assert.False(panel.BlocksInput);
        host.StepSeconds(1f);
        Assert.All(new[] { "Back", "Front", "Top" }, l => Assert.Equal(ShellSingletons.HidePosEnd.X, Layer(l).X));
    }

    private Vector2 Layer(string name)
    {
        Engine.MakeCurrent();
        return Panel.transform.Find(name)!.sceneObject.rectTransform!.anchoredPosition;
    }
}
