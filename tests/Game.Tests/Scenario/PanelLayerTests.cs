using System.Linq;
using System.Text.RegularExpressions;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>
/// Whole runs of the step job with the layering rules checked on every frame: the instruction
/// panel never covers the workers' heads in the choice views nor the clothing card, and the end
/// panels have no step card beside them. The same runs must log no bare noise line above debug.
/// </summary>
[Collection("engine statics")]
public sealed class PanelLayerTests : JobFixture
{
    private SceneObject? Hud(string path) => Engine.FindPath("HudCanvas/" + path);

    private bool InstructionSettled
        => GameController.instance is { } gc && gc.timing && !Panel.BlocksInput && gc.instructionPanelTween is { } t && Arrived(t);

    private string? HeadsClear()
    {
        string name = StepName;
        if (name is not (StepNames.SelectSuit or StepNames.SelectHeadwear) || !InstructionSettled) return null;
        var bar = LayerWatch.UiRect(Hud("InstructionPanel"));
        foreach (var side in new[] { "Left", "Right" })
        {
            var head = Engine.FindPath($"{name}/Dressing/Worker{side}")?.GetComponent<FigureArt>()?.head.gameObject;
            var fault = LayerWatch.Apart($"{name}: {side.ToLowerInvariant()} worker's head", LayerWatch.WorldRect(head), bar);
            if (fault is { Length: > 0 }) return fault;
        }
        return "";
    }

    private string? CardClear()
    {
        string name = StepName;
        if (name is not (StepNames.InspectSuit or StepNames.InspectSuitLeather) || !InstructionSettled) return null;
        return LayerWatch.Apart($"{name}: clothing card", LayerWatch.UiRect(Engine.FindPath($"{name}/StepCanvas/Item")), LayerWatch.UiRect(Hud("InstructionPanel")));
    }

    /// <summary>The checklist is read over the transition's cover, never over the site and its worker.</summary>
    private string? ChecklistOverCover()
    {
        var list = LayerWatch.UiRect(Engine.FindPath("ChecklistCanvas/Place/Checklist"));
        if (list is not { } r || r.xMax <= 0f || r.xMin >= Screen.width) return null;
        var cover = LayerWatch.UiRect(Panel.topTween?.gameObject);
        bool covered = cover is { } c && c.xMin <= 0f && c.xMax >= Screen.width && c.yMin <= 0f && c.yMax >= Screen.height;
        return covered ? "" : $"checklist at {r} with the cover at {cover}";
    }

    private string? NothingBesideEndPanel()
    {
        foreach (var name in new[] { "ResultsPanel", "SuccessPanel" })
        {
            var panel = Engine.FindPath("EndCanvas/" + name);
            if (panel == null || !panel.activeInHierarchy || panel.GetComponent<TweenPosition>() is not { } t || !Arrived(t)) continue;
            return LayerWatch.NothingBeside(LayerWatch.UiRect(panel), go => LayerWatch.Under(go, "StepCanvas") || LayerWatch.Under(go, "HudCanvas"));
        }
        return null;
    }

    /// <summary>Lines with nothing to read in them: bare numbers, pointer presses, the hood and glove class of a choice.</summary>
    internal static bool IsNoise(string message)
        => Regex.IsMatch(message, @"^[\s\d-]*$") || message is "mouseDown" or "mouseUp" or "Wearing hood" or "not Wearing hood" or GlobalData.ClassLeather;

    public static TheoryData<Plan> Runs => new()
    {
        new Plan(variant: 0),
        new Plan(variant: 1, headRight: false),
        new Plan(variant: 2, glovesRight: false),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_moment_of_a_run_shows_one_layer_of_panels_and_the_log_has_no_noise(Plan plan)
    {
        LayerWatch? watch = null;
        Play(plan, () => watch = LayerWatch.Start(
            new("instruction panel vs heads", HeadsClear),
            new("instruction panel vs clothing card", CardClear),
            new("checklist over the cover", ChecklistOverCover),
            new("end panel vs leftovers", NothingBesideEndPanel)));
        host.StepSeconds(3f);

        Assert.Empty(watch!.broken);
        // A rule that never applied proves nothing: each moment was reached and measured.
        Assert.Contains("instruction panel vs heads", watch.checkedRules);
        Assert.Contains("end panel vs leftovers", watch.checkedRules);
        Assert.Contains("checklist over the cover", watch.checkedRules);
        if (plan.glovesRight || plan.variant == 0) Assert.Contains("instruction panel vs clothing card", watch.checkedRules);

        var noise = host.Log.Lines.Where(l => l.Level >= LogLevel.Info && IsNoise(l.Message)).Select(l => l.Message).ToList();
        Assert.Empty(noise);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Debug && l.Message == "mouseDown");
    }

    [Fact]
    public void The_instruction_changes_with_the_moment_while_the_label_is_read()
    {
        StartAt(StepNames.SetUpBarricade, 1);
        var words = GameContent.Texts(Engine).Step(StepNames.SetUpBarricade);
        var shown = Get<Text>("HudCanvas/InstructionPanel/InstructionText");
        Assert.Equal(words.instruction, shown.text);

        TapWhenUp("SetUpBarricade/LabelButton");
        host.StepSeconds(1f);
        Assert.Equal(words.reading, shown.text);

        TapWhenArrived("SetUpBarricade/StepCanvas/GotItButton");
        host.StepSeconds(1f);
        Assert.Equal(words.placing, shown.text);
    }
}
