using System;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>What a scripted trainee does in one field run; the defaults are the safe choices.</summary>
public sealed record Trainee
{
    public int source { get; init; } = 2;
    public int suit { get; init; } = 1;
    public int head { get; init; } = 1;
    public int gloves { get; init; } = 1;
    /// <summary>The clothing draw: true damaged, false undamaged, null whatever the seed gives.</summary>
    public bool? suitDamaged { get; init; } = false;
    public bool? glovesDamaged { get; init; } = false;
    /// <summary>Find the damage and discard it (else accept what is offered).</summary>
    public bool discardDamage { get; init; } = true;
    /// <summary>Open the bucket with the bypass at the switch step (too soon).</summary>
    public bool bypassAtSwitch { get; init; }
    /// <summary>Open the bucket with the bypass on the lockout step, skipping step 18.</summary>
    public bool bypassAtLockout { get; init; }
    public bool lockOut { get; init; } = true;
    /// <summary>The unit the lock goes on; null for the one chosen as the source.</summary>
    public int? lockUnit { get; init; }
}

/// <summary>
/// The real app headless from build index 0, into the field job from the menu's button, with a
/// trainee who acts through pointer input only: taps on buttons and colliders, drags for swipes
/// and for turning the glove. Damage draws are chance, not choices: a script that needs one
/// seeds the engine's generator just before it.
/// </summary>
public abstract class FieldFixture : ShellFixture
{
    protected GameLogic Logic => GameLogic.myInstance ?? throw new InvalidOperationException("no field job running");

    protected void StartField()
    {
        StartApp();
        host.Tap(Find("MenuCanvas/MainPanel/FieldJobButton"));
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.FieldJob) && GameLogic.myInstance != null, 600), "the field job never loaded");
        WaitIdle();
    }

    /// <summary>The field scene on its own (as --scene FieldJob starts it).</summary>
    protected void OpenField(int seed = 1)
    {
        Boot();
        Engine.Random.GiveRunSeeds(new[] { seed });
        host.RunScene(SceneNames.FieldJob);
        WaitIdle();
    }

    /// <summary>Until the wipe has left and nothing slides, so the next tap lands where the trainee sees it.</summary>
    protected void WaitIdle(float settle = 1.1f)
    {
        Assert.True(host.StepUntil(() => WipeGone, 1200), $"the wipe never left (step {GameLogic.myInstance?.step})");
        host.StepSeconds(settle);
    }

    protected bool WipeGone
    {
        get
        {
            var l = GameLogic.myInstance;
            if (l?.lightBlue == null) return true;
            return l.lightBlue.anchoredPosition.X <= -1023f && Animate.Count(l.lightBlue.gameObject) == 0 && Animate.Count(l.darkBlue!.gameObject) == 0;
        }
    }

    protected void TapPath(string path)
    {
        var go = Find(path);
        Assert.True(go.activeInHierarchy, $"'{path}' is not shown (step {Logic.step})");
        host.Tap(go);
    }

    protected void Tap(SceneObject? go, string what)
    {
        Assert.True(go != null && go.activeInHierarchy, $"{what} is not shown (step {Logic.step})");
        host.Tap(go!);
    }

    protected void MainButton() => TapPath("MainCanvas/MainButton");

    /// <summary>A swipe down the swipe prompt, as a finger makes it.</summary>
    protected void Swipe()
    {
        var p = host.ScreenPointOf(Find("MainCanvas/swipeDownAnim")) ?? throw new InvalidOperationException("swipe prompt off screen");
        host.Drag(p + new Vector2(0f, 120f), p - new Vector2(0f, 120f), 6);
    }

    protected void StepUntilStep(int step, int maxFrames = 1500)
        => Assert.True(host.StepUntil(() => Logic.step == step, maxFrames), $"the job never reached step {step} (at {Logic.step})");

    /// <summary>Seed the generator so the next damage draw (value above one half is undamaged) comes out as wanted.</summary>
    protected void NextDraw(bool? damaged)
    {
        if (damaged is not bool d) return;
        for (int seed = 1; seed < 1000; seed++)
            if (new RandomGenerator(seed).value > 0.5f == !d) { Engine.Random.InitState(seed); return; }
        throw new InvalidOperationException("no seed gives that draw");
    }

    /// <summary>From the running job's step 1 to the body clothing choice, the source chosen as the trainee's.</summary>
    protected void PlayToBodyChoice(Trainee t)
    {
        StepUntilStep(1);
        TapPath("motorButton/MotorTap");
        Assert.Equal(Shown("Remember: 30-70-60 UNIT 5C"), Logic.buttonText!.text);
        MainButton();
        WaitIdle();
        TapPath($"identifySourcePanel/Panel/Source{t.source}");
        MainButton();
        WaitIdle();
        ReadTheLabelOnToClothing();
    }

    /// <summary>From the label step, once the source is confirmed, to the body clothing choice.</summary>
    protected void ReadTheLabelOnToClothing()
    {
        TapPath("ReadLabel/LabelTap");
        host.StepSeconds(0.3f);
        MainButton();
        host.StepSeconds(1.2f);
        MainButton();
        StepUntilStep(7, 900);
        WaitIdle(0.8f);
    }

    /// <summary>From the running job's step 1 to its ending, acting as the trainee would.</summary>
    protected void Play(Trainee t)
    {
        PlayToBodyChoice(t);

        TapPath($"PPEfrPanel/Panel/Option{t.suit}");
        NextDraw(t.suitDamaged);
        TapPath("PPEfrPanel/Panel/FRNextButton");
        WaitIdle();
        InspectClothing(t);
        StepUntilStep(10, 600);
        WaitIdle(1.1f);
        TapPath($"PPEhatPanel/Panel/Option{t.head}");
        TapPath("PPEhatPanel/Panel/HatNextButton");
        StepUntilStep(12, 600);
        WaitIdle(1.1f);
        TapPath($"PPEglovePanel/Panel/Option{t.gloves}");
        NextDraw(t.glovesDamaged);
        TapPath("PPEglovePanel/Panel/GloveNextButton");
        WaitIdle();
        InspectGloves(t);
        WaitIdle();

        if (t.bypassAtSwitch) Tap(Logic.openTheBucketBypass, "the bypass");
        else
        {
            Tap(Logic.motorControlLever, "the switch");
            host.StepSeconds(3.2f);
            Swipe();
            if (Logic.step == 16) return; // the arc flash
            StepUntilStep(17, 10);
            host.StepSeconds(0.5f);
            if (t.lockOut)
            {
                TapPath($"InspectCanvas/LOTOPanel/Lock{t.lockUnit ?? t.source}");
                TapPath("InspectCanvas/LOTOPanel/ApplyLockTag");
            }
            host.StepSeconds(4f);
            if (t.bypassAtLockout) Tap(Logic.openTheBucketBypass, "the bypass");
            else
            {
                Swipe();
                StepUntilStep(18, 10);
                MainButton();
            }
        }
        StepUntilStep(19, 10);
        host.StepSeconds(4.2f);
        Swipe();
        if (Logic.step == 20) return; // the shock at the switch
        StepUntilStep(21, 10);
        Assert.True(host.StepUntil(() => Logic.ending != FieldEnding.None
            || (!Logic.AdvanceBlocked && Logic.buttonText!.transform.parent!.gameObject.activeInHierarchy), 300), "the voltage test never ended");
        if (Logic.ending != FieldEnding.None) return;
        Assert.Equal(Shown("The source is interrupted."), Logic.buttonText!.text);
        MainButton();
        StepUntilStep(22, 10);
        WaitIdle(0.5f);
        Swipe();
    }

    protected void InspectClothing(Trainee t)
    {
        for (int guard = 0; guard < 4; guard++)
        {
            var shown = Logic.suitFlaws.Select((f, i) => (f, i)).FirstOrDefault(x => x.f != null && x.f.activeSelf);
            if (shown.f == null || !t.discardDamage) break;
            ScrollToShow(shown.f.transform.Find("TapArea")!.gameObject);
            host.Tap(shown.f.transform.Find("TapArea")!.gameObject);
            Assert.True(shown.f.transform.GetChild(2).gameObject.activeSelf, "the found marker did not show");
            TapPath("InspectCanvas/SuitInspectPanel/DiscardSuit");
            host.StepSeconds(2.2f);
        }
        TapPath("InspectCanvas/SuitInspectPanel/SuitIsOk");
    }

    /// <summary>Drag the clothing picture until the spot lies inside its window.</summary>
    private void ScrollToShow(SceneObject spot)
    {
        var view = Find("InspectCanvas/SuitInspectPanel/Viewport");
        var geo = CanvasGeometry.Of(view.GetComponentInParent<Canvas>()!);
        for (int i = 0; i < 6; i++)
        {
            var viewRect = geo.ScreenRect(view.rectTransform!);
            var p = host.ScreenPointOf(spot)!.Value;
            if (p.Y > viewRect.yMin + 40f && p.Y < viewRect.yMax - 40f) return;
            float dy = p.Y < viewRect.yMin ? 220f : -220f;
            host.Drag(viewRect.center, viewRect.center + new Vector2(0f, dy), 8);
            host.StepSeconds(0.6f);
        }
    }

    protected void InspectGloves(Trainee t)
    {
        var (model, damage) = GloveInHand(t.gloves);
        // Turn it a little, as the inspection asks.
        var p = Grip(model);
        host.Drag(p, p + new Vector2(60f, 0f), 5);
        host.Drag(p, p - new Vector2(60f, 0f), 5);
        if (damage.activeInHierarchy && t.discardDamage)
        {
            host.Tap(damage);
            Assert.True(Logic.DiscardGloves!.activeInHierarchy, "tapping the damage did not offer the discard");
            TapPath("InspectCanvas/gloveInspectPanel/DiscardGloves");
            host.StepSeconds(2.2f);
        }
        TapPath("InspectCanvas/gloveInspectPanel/GloveIsOk");
    }

    /// <summary>The inspection model of a glove level and its damage's tap area.</summary>
    protected (SceneObject model, SceneObject damage) GloveInHand(int level) => level switch
    {
        0 => (Logic.InspectLeatherGloves!, Logic.Glove00DamageClickAreas[0]!),
        1 => (Logic.InspectRubberGloves!, Logic.Glove2DamageClickAreas[0]!),
        _ => (Logic.InspectClass2Gloves!, Logic.GloveClass2DamageClickAreas[0]!),
    };

    /// <summary>Where a finger takes hold of the glove to turn it: the cuff, clear of the palm's damage.</summary>
    protected Vector2 Grip(SceneObject model)
    {
        var s = Camera.main!.WorldToScreenPoint(model.transform.position + new Vector3(0f, -0.12f, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Until the score card is on screen and the fade has finished.</summary>
    protected void WaitCard()
    {
        Assert.True(host.StepUntil(() => Logic.FinalScore!.activeInHierarchy && !Logic.fadetoblackGO!.activeSelf && WipeGone, 900),
            $"no score card (step {Logic.step}, ending {Logic.ending}); last log lines:\n{string.Join("\n", host.Log.Lines.TakeLast(12).Select(l => l.Message))}");
    }

    protected string CardIssue => Logic.FRissueText!.text;
    protected bool Shown(SceneObject? go) => go != null && go.activeInHierarchy;
}
