using System;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>What a trainee does in one run of the job, step by step.</summary>
public sealed record Plan(int variant = 0, bool throwAtBarricade = false, bool suitRight = true, bool suitClean = true, bool headRight = true,
    bool glovesRight = true, bool glovesClean = true, bool protectorsClean = true, bool bucketRight = true, bool throwSwitch = true, bool lockOut = true);

/// <summary>
/// The job played from the menu through the real "Game" scene, headless, acting where a trainee
/// acts: taps on the HUD and step buttons, taps on the 3D controls through pointer routing,
/// drags on the pull handle and the glove model.
/// </summary>
public abstract class JobFixture : ShellFixture
{
    protected const int Patience = 1500;

    protected GameController Runner => GameController.instance ?? throw new InvalidOperationException("no runner");
    protected string StepName => GameController.instance?.currentStep?.stepName ?? "";
    protected GameSite Site { get { Engine.MakeCurrent(); return GameSite.Current!; } }

    /// <summary>From the menu's start button into the job; the variant is fixed as a scene's override would.</summary>
    /// <summary>Decisions a subscriber to the journal heard in this run.</summary>
    protected int Heard { get; private set; }

    protected void StartJob(int? variant = 0)
    {
        StartApp();
        Heard = 0;
        RunJournal.Recorded += _ => Heard++;
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Game) && GameController.instance != null, 200), "the job never loaded");
        if (variant is int v) Runner.scenarioOverride = v;
    }

    /// <summary>The job from the menu, started at a later step (as a scene's debug start would), with a chosen history.</summary>
    protected void StartAt(string step, int? variant = 0, GlobalDataOverider? history = null)
    {
        StartJob(variant);
        Runner.gameStepNames[0] = step;
        if (history != null)
        {
            var o = Runner.GetComponent<GlobalDataOverider>()!;
            foreach (var f in typeof(GlobalDataOverider).GetFields()) f.SetValue(o, f.GetValue(history));
            o.overrideGlobal = true;
        }
        WaitStep(step);
    }

    /// <summary>Until the named step is up and the transition panel has let go of the screen.</summary>
    protected void WaitStep(string name)
    {
        Assert.True(host.StepUntil(() => StepName == name && !Panel.BlocksInput && Runner.timing, Patience),
            $"step {name} never came up (at '{StepName}', ending {RunJournal.Running?.Ending})");
    }

    protected Button NextButton => Get<Button>("HudCanvas/NextButton");

    protected bool NextShown => NextButton.IsInteractable() && Arrived(Runner.mainButtonTween!);

    /// <summary>A slide that has finished at its shown end.</summary>
    protected static bool Arrived(SceneTweener t) => !t.enabled && t.direction == Kelvaro.Vintari.AnimationOrTween_VT.Direction.Forward && t.tweenFactor >= 1f;

    protected void Next()
    {
        Assert.True(host.StepUntil(() => NextShown, Patience), $"the next button never came up on {StepName}");
        host.Tap("HudCanvas/NextButton");
    }

    protected void TapWhenUp(string path)
    {
        Assert.True(host.StepUntil(() => Engine.FindPath(path) is { } go && go.activeInHierarchy && host.ScreenPointOf(go) != null && !Panel.BlocksInput, Patience), $"'{path}' never came up");
        host.Tap(path);
    }

    /// <summary>A UI control that slides in: tap it once it has arrived.</summary>
    protected void TapWhenArrived(string path)
    {
        WaitArrived(path);
        host.Tap(path);
    }

    protected void WaitArrived(string path)
    {
        Assert.True(host.StepUntil(() => Engine.FindPath(path) is { } go && go.activeInHierarchy
            && go.GetComponent<TweenPosition>() is { } t && Arrived(t) && !Panel.BlocksInput, Patience), $"'{path}' never arrived");
    }

    protected void Pull(string path)
    {
        Assert.True(host.StepUntil(() => Engine.FindPath(path) is { } go && go.activeInHierarchy, Patience), $"'{path}' never came up");
        var knob = Find(path + "/Knob");
        var from = host.ScreenPointOf(knob)!.Value;
        host.Drag(from, from - new Vector2(0f, 320f), 12);
    }

    protected string Label(string path) => Get<Text>(path).text;

    /// <summary>Pick the option whose label says it is right (or wrong) for the label the trainee read.</summary>
    protected void Choose(string type, bool right, int variant)
    {
        string want = GameContent.PpeOptions(Engine).ByVariant(StepJobRules.Current, type, right)[variant];
        string left = Label($"{StepName}/StepCanvas/LeftButton/Label");
        string side = left == want ? "LeftButton" : "RightButton";
        Assert.Equal(want, Label($"{StepName}/StepCanvas/{side}/Label"));
        host.Tap($"{StepName}/StepCanvas/{side}");
    }

    protected PPEInspection Inspection => Find(StepName).GetComponent<PPEInspection>()!;

    /// <summary>Flag and swap until the item shows no defect (a careful trainee), or accept it as it comes.</summary>
    protected void Inspect(bool clean)
    {
        if (!clean)
        {
            Assert.NotNull(Inspection.ShownIssue);
            Next();
            return;
        }
        for (int round = 0; round < 4 && Inspection.ShownIssue is { } defect; round++)
        {
            Flag(defect);
            TapWhenArrived($"{StepName}/StepCanvas/SwapButton");
            Assert.True(host.StepUntil(() => NextShown, Patience), "the replacement never arrived");
        }
        Assert.Null(Inspection.ShownIssue);
        Next();
    }

    private void Flag(SceneObject defect)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (defect.rectTransform != null) ScrollIntoView(defect);
            var p = host.ScreenPointOf(defect);
            if (p != null) host.ClickAt(p.Value);
            host.Step();
            if (IsLatestFlag(defect.name)) return;
            // Out of sight: scroll the picture, or turn the model round.
            if (defect.rectTransform == null)
            {
                var w = Engine.Screen.width; var h = Engine.Screen.height;
                host.Drag(new Vector2(w * 0.2f, h * 0.45f), new Vector2(w * 0.7f, h * 0.45f), 10);
                host.StepFrames(3);
            }
        }
        Assert.Fail($"could not flag '{defect.name}' on {StepName}");
    }

    private int flagsSeen;

    private bool IsLatestFlag(string name)
    {
        int n = RunJournal.Running!.Entries.Count(e => e.action == "flag defect");
        if (n <= flagsSeen) return false;
        flagsSeen = n;
        return RunJournal.Running!.Entries.Last(e => e.action == "flag defect").detail == name;
    }

    private void ScrollIntoView(SceneObject defect)
    {
        var view = Find($"{StepName}/StepCanvas/Item/View");
        var canvas = view.GetComponentInParent<Canvas>()!;
        for (int i = 0; i < 4; i++)
        {
            var vr = CanvasGeometry.Of(canvas).ScreenRect(view.rectTransform!);
            var p = host.ScreenPointOf(defect)!.Value;
            if (p.Y > vr.yMin + 70f && p.Y < vr.yMax - 70f) return;
            float dy = p.Y < vr.yMin + 70f ? 420f : -420f;
            var c = vr.center;
            // Press beside the defects, on the picture itself.
            var start = new Vector2(vr.xMin + 30f, c.Y - dy / 2f);
            host.Drag(start, start + new Vector2(0f, dy), 12);
            host.StepFrames(40);
        }
    }

    /// <summary>The whole job as a trainee following the plan plays it; returns when the run has ended.</summary>
    /// <param name="started">Called once the job is up, before the first step is played (a test may listen from there).</param>
    protected void Play(Plan plan, Action? started = null)
    {
        StartJob(plan.variant);
        started?.Invoke();
        WaitStep(StepNames.Intro);
        Next();

        WaitStep(StepNames.CheckMotorNumber);
        TapWhenUp("CheckMotorNumber/MotorButton");
        string motor = Site.motorLabels.Single(l => l.activeSelf).GetComponent<TextMesh>()!.text;
        Next();

        WaitStep(StepNames.SetUpBarricade);
        if (plan.throwAtBarricade)
        {
            TapWhenUp("SetUpBarricade/PowerSwitchButton");
            Pull("SetUpBarricade/StepCanvas/PullHandle");
            WaitEnd();
            return;
        }
        TapWhenUp("SetUpBarricade/LabelButton");
        TapWhenArrived("SetUpBarricade/StepCanvas/GotItButton");
        int controls = Site.barricadePosts[plan.variant].Length - 1;
        for (int i = 0; i < controls; i++) TapWhenUp($"SetUpBarricade/BarricadeButtons{plan.variant}/Place{i}");
        Assert.Equal(Shown(SetUpBarricade.BarricadeUp), Runner.mainButtonText!.text);
        Next();

        WaitStep(StepNames.SelectSuit); Choose("suit", plan.suitRight, plan.variant); Next();
        WaitStep(StepNames.SelectHeadwear); Choose("headwear", plan.headRight, plan.variant); Next();
        WaitStep(StepNames.SelectGloves); Choose("gloves", plan.glovesRight, plan.variant); Next();
        bool leather = plan.variant != 0 && !plan.glovesRight;
        WaitStep(leather ? StepNames.InspectSuitLeather : StepNames.InspectSuit); Inspect(plan.suitClean);
        if (!leather) { WaitStep(StepNames.InspectGloves); Inspect(plan.glovesClean); }
        WaitStep(StepNames.InspectProtectors); Inspect(plan.protectorsClean);

        WaitStep(StepNames.SelectBucket);
        var units = Site.mcc.units;
        int match = Array.FindIndex(units, u => "MOTOR " + u.label.text.Replace("UNIDAD ", "").Replace("UNIT ", "") == motor);
        Assert.True(match >= 0, $"no unit carries the motor's number ({motor})");
        int pick = plan.bucketRight ? match : (match + 1) % units.Length;
        TapWhenUp($"SelectBucket/Bucket{pick}");
        Assert.Equal(units[pick].label.text, Runner.mainButtonText!.text);
        Next();

        WaitStep(StepNames.OpenBucket);
        if (plan.throwSwitch)
        {
            TapWhenUp("OpenBucket/PowerSwitchButton");
            Pull("OpenBucket/StepCanvas/PullHandle");
            if (OpenBucket.PpeFault() != null) { WaitEnd(); return; }
            if (plan.lockOut) TapWhenUp("OpenBucket/LockoutButton");
            else Assert.True(host.StepUntil(() => Find("OpenBucket/LockoutButton").activeSelf, Patience));
        }
        Next();

        WaitStep(StepNames.TestBucket);
        TapWhenUp("TestBucket/Meter");
        if (!GlobalData.interruptedBucket) { WaitEnd(); return; }
        Next();

        WaitStep(StepNames.WorkOnMotor);
        TapWhenUp("WorkOnMotor/CoverButton");
        WaitEnd();
    }

    protected void WaitEnd()
    {
        Assert.True(host.StepUntil(() => RunJournal.Running?.Ending != null, Patience), $"the run never ended (at '{StepName}')");
    }

    protected ResultsPanel Results => Get<ResultsPanel>("EndCanvas/ResultsPanel");

    /// <summary>Until the end panel's buttons have arrived.</summary>
    protected void WaitPanelButtons(string panel)
    {
        var t = Get<TweenPosition>($"EndCanvas/{panel}/Buttons");
        Assert.True(host.StepUntil(() => Arrived(t), Patience), "the end panel's buttons never arrived");
    }
}
