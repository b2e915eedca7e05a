using System;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The step-driven job ("Game"): the shared site, the HUD built once, the runner with its failure
/// catalogue, the pause panel and the test aid (off). Development only: VOLTWARDEN_GAME_START
/// names the first step, VOLTWARDEN_GAME_SCENARIO fixes the variant and VOLTWARDEN_GAME_FAIL
/// ends the run in a failure tag two seconds after the first step is up, VOLTWARDEN_GAME_ACT
/// plays a list of actions (<see cref="DevActions"/>); without them the
/// trainee's job is as authored.
/// </summary>
public static class GameScene
{
    public const string StartVariable = "VOLTWARDEN_GAME_START";
    public const string ScenarioVariable = "VOLTWARDEN_GAME_SCENARIO";
    public const string FailVariable = "VOLTWARDEN_GAME_FAIL";

    [SceneBuilder(SceneNames.Game, 2)]
    public static void Build(Scene s)
    {
        var engine = GameEngine.Require();
        Replays.JobSceneBuilding(engine, s);
        ShellSingletons.Build();
        // The same read as the first step's, which then finds it kept.
        var texts = GameContent.KeptTexts(engine);
        GameSiteBuilder.Build(texts);

        var runnerGo = new SceneObject("GameController");
        var gc = runnerGo.AddComponent<GameController>();
        var catalogue = GameContent.Feedbacks(engine);
        gc.feedbacks = catalogue.feedbacks;
        gc.cannotGoOnFeedback = catalogue.cannotGoOn;
        gc.feedbackCases = catalogue.cases;
        gc.debriefWords = catalogue.debrief;
        gc.startOverTransition = ShellArt.GoPicture;
        gc.menuTransition = ShellArt.ThanksPicture;
        gc.gameStepNames.Add(StepJobRules.Current.chain[0]);
        runnerGo.AddComponent<GlobalDataOverider>().overrideGlobal = false;
        GameHud.Build(gc, texts);
        ApplyDevelopmentStart(engine, gc);
    }

    private static void ApplyDevelopmentStart(GameEngine engine, GameController gc)
    {
        string? start = Environment.GetEnvironmentVariable(StartVariable);
        if (!string.IsNullOrWhiteSpace(start))
        {
            engine.Log.Warning($"{StartVariable}: the job starts at step '{start}' (development)");
            gc.gameStepNames[0] = start.Trim();
        }
        string? scenario = Environment.GetEnvironmentVariable(ScenarioVariable);
        if (int.TryParse(scenario, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v is >= 0 and <= 2)
        {
            engine.Log.Warning($"{ScenarioVariable}: every run plays variant {v} (development)");
            gc.scenarioOverride = v;
        }
        string? act = Environment.GetEnvironmentVariable(DevActions.Variable);
        if (!string.IsNullOrWhiteSpace(act))
        {
            engine.Log.Warning($"{DevActions.Variable}: scripted actions (development)");
            gc.gameObject.AddComponent<DevActions>().actions = act.Split(',');
        }
        string? fail = Environment.GetEnvironmentVariable(FailVariable);
        if (!string.IsNullOrWhiteSpace(fail))
        {
            engine.Log.Warning($"{FailVariable}: the run ends in {fail} (development)");
            string tag = fail.Trim();
            Task.DeferredCall(GameController.FirstStepDelay + GameController.StepStartCover + 2f, () => { if (GameController.instance != null) GameController.instance.Failure(tag); });
        }
    }
}

/// <summary>The names of the stored step objects.</summary>
public static class StepNames
{
    public const string Intro = "Intro";
    public const string CheckMotorNumber = "CheckMotorNumber";
    public const string SetUpBarricade = "SetUpBarricade";
    public const string SelectSuit = "SelectSuit";
    public const string SelectHeadwear = "SelectHeadwear";
    public const string SelectGloves = "SelectGloves";
    public const string InspectSuit = "InspectSuit";
    /// <summary>The clothing inspection after a leather-glove choice: it goes on past the glove inspection.</summary>
    public const string InspectSuitLeather = "InspectSuitLeather";
    public const string InspectGloves = "InspectGloves";
    public const string InspectProtectors = "InspectProtectors";
    public const string SelectBucket = "SelectBucket";
    public const string OpenBucket = "OpenBucket";
    public const string TestBucket = "TestBucket";
    public const string WorkOnMotor = "WorkOnMotor";
}
