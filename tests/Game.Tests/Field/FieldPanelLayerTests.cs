/*
 * Plays complete runs while a LayerWatch evaluates three named rules about what may be on screen
 * together. A rule method returns null when its panels are not there to compare, an empty string
 * when they are clear of each other, and a description when they clash. The tests then read two
 * results: broken must be empty, and checkedRules must hold the expected names, so a run in which
 * a rule found nothing to compare cannot pass unnoticed.
 */
using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Voltwarden.Tests.Scenario;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>
/// Whole runs of the field job with the layering rules checked on every frame: the checklist
/// beside the worker, not over them; the motor work card clear of the slide on screen; and from
/// the blast or the score card on, no step card or choice panel left to contradict the ending.
/// </summary>
[Collection("engine statics")]
public sealed class FieldPanelLayerTests : FieldFixture
{
    /// <summary>
    /// While a wipe or a camera animation is under way, the worker's place on screen is still
    /// changing, so the checklist is compared once both are over.
    /// </summary>
    private bool Settled => WipeGone && Camera.main is { } cam && Animate.Count(cam.gameObject) == 0;

    private string? ChecklistBesideWorker()
    {
        var l = Logic;
        if (l.PPEChecklist == null || !l.PPEChecklist.activeInHierarchy || !Settled) return null;
        return LayerWatch.Apart("checklist vs worker", LayerWatch.UiRect(l.PPEChecklist), LayerWatch.WorldRect(l.player));
    }

    private string? WorkCardBesideSlides()
    {
        var l = Logic;
        var card = LayerWatch.UiRect(l.fixMotor);
        if (card == null) return null;
        // Stops at the first slide that clashes. The pattern lets both null and an empty result
        // through, so hidden slides do not count as faults.
        foreach (var s in l.swSlides)
            if (LayerWatch.Apart($"motor work card vs {s?.name}", card, LayerWatch.UiRect(s)) is { Length: > 0 } fault) return fault;
        return "";
    }

    private IEnumerable<SceneObject?> StepCards()
    {
        var l = Logic;
        return l.swSlides.Concat(new[] { l.fixMotor, l.swipeDownAnim, l.PPEChecklist, l.PPEfrPanel, l.PPEhatPanel, l.PPEglovePanel,
            l.SuitInspectPanel, l.gloveInspectPanel, l.InterruptPanel, l.LOTOPanel });
    }

    /// <summary>
    /// Any one of the three accident displays or the score card counts as the ending; the step
    /// cards are then required to be hidden.
    /// </summary>
    private string? EndingAlone()
    {
        var l = Logic;
        bool ending = new[] { l.arcFlash, l.shockSwitch, l.shockMotor, l.FinalScore }.Any(o => o != null && o.activeInHierarchy);
        return LayerWatch.NoneShown(ending, "the ending", StepCards());
    }

    public static TheoryData<string, Trainee, FieldEnding> Runs => new()
    {
        { "safe", new Trainee(), FieldEnding.Win },
        { "non-AR clothing", new Trainee { suit = 0 }, FieldEnding.ArcFlash },
        { "leather gloves, no lock", new Trainee { gloves = 0, lockOut = false }, FieldEnding.ShockAtMotor },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_moment_of_a_run_shows_one_layer_of_panels_and_the_log_has_no_noise(string run, Trainee trainee, FieldEnding ending)
    {
        StartField();
        var watch = Watch();
        Play(trainee);
        Assert.True(host.StepUntil(() => Logic.FinalScore!.activeInHierarchy, 900), $"{run}: no score card");
        host.StepSeconds(2f);

        Assert.Equal(ending, Logic.ending);
        Assert.Empty(watch.broken);
        Assert.Contains("checklist vs worker", watch.checkedRules);
        Assert.Contains("the ending", watch.checkedRules);
        // The work card comes up at step 22, so a run that an accident ends earlier may have
        // nothing for this rule to compare.
        if (ending == FieldEnding.Win) Assert.Contains("motor work card vs slides", watch.checkedRules);
        Assert.Empty(host.Log.Lines.Where(l => l.Level >= LogLevel.Info && PanelLayerTests.IsNoise(l.Message)).Select(l => l.Message));
    }

    [Fact]
    public void Running_out_of_time_at_the_clothing_choice_leaves_the_score_card_alone()
    {
        StartField();
        var watch = Watch();
        PlayToBodyChoice(new Trainee());
        Assert.True(Logic.PPEfrPanel!.activeInHierarchy);
        // No input is given from here on, so the clock is what ends the run, with the clothing
        // panel still open when it does.
        Assert.True(host.StepUntil(() => Logic.ending == FieldEnding.TimeOut, 12000), "the clock never ran out");
        Assert.True(host.StepUntil(() => Logic.FinalScore!.activeInHierarchy, 600), "no score card");
        host.StepSeconds(2f);

        Assert.Empty(watch.broken);
        Assert.Contains("the ending", watch.checkedRules);
    }

    /// <summary>
    /// The names must match the strings the tests look for in checkedRules.
    /// </summary>
    private LayerWatch Watch() => LayerWatch.Start(
        new("checklist vs worker", ChecklistBesideWorker),
        new("motor work card vs slides", WorkCardBesideSlides),
        new("the ending", EndingAlone));
}
