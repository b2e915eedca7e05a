using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The menu's choice of mode for the current trainee; where a trainer fixed the mode for the
/// machine it shows that mode instead, with no switch.
/// </summary>
public sealed class ModeSwitch : Behaviour
{
    public Button? practiceButton, assessmentButton;
    public SceneObject? buttons;
    public Text? fixedLabel;

    protected override void Start() => Refresh();

    public void Practice_OnTap() => Choose(TrainingMode.Practice);

    public void Assessment_OnTap() => Choose(TrainingMode.Assessment);

    private void Choose(TrainingMode mode)
    {
        if (Engine is not { } engine || TrainingModes.Fixed(engine) != null) return;
        TrainingModes.Choose(engine, mode);
        Refresh();
    }

    /// <summary>After a change of trainee, of the choice, or of the language.</summary>
    public void Refresh()
    {
        if (Engine is not { } engine) return;
        var fixedMode = TrainingModes.Fixed(engine);
        if (buttons != null) buttons.SetActive(fixedMode == null);
        if (fixedLabel != null) fixedLabel.gameObject.SetActive(fixedMode != null);
        var mode = fixedMode ?? TrainingModes.Chosen(engine);
        Face(practiceButton, mode == TrainingMode.Practice);
        Face(assessmentButton, mode == TrainingMode.Assessment);
    }

    /// <summary>Whether a button shows as the mode chosen.</summary>
    public static bool IsOn(Button? b) => b != null && b.targetGraphic is Image i && i.color == ShellArt.SafetyOrange;

    private static void Face(Button? b, bool on)
    {
        if (b == null) return;
        if (b.targetGraphic is Image i) i.color = on ? ShellArt.SafetyOrange : ShellArt.Steel;
        if (b.GetComponentInChildren<Text>() is { } t) t.color = on ? ShellArt.Navy : ShellArt.Ink;
    }

    /// <summary>The fixed mode's words, from the menu's file.</summary>
    public static string FixedWords(MenuTexts t)
        => GameEngine.Current is { } e && TrainingModes.Fixed(e) == TrainingMode.Practice ? t.modeFixedPractice : t.modeFixedAssessment;
}
