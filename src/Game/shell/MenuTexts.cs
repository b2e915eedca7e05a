using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The shell's wording, read from content/shell/menu.json so a trainer can reword it without a
/// rebuild. Anything missing or unreadable falls back to the built-in English text.
/// </summary>
[Words]
public sealed class MenuTexts
{
    public string title { get; set; } = "VOLTWARDEN";
    public string tagline { get; set; } = "Safe work on energised electrical equipment feeding a motor.";
    public string startButton { get; set; } = "START THE JOB";
    public string fieldButton { get; set; } = "Disconnecting and electric motor in the field";
    public string fieldSubtitle { get; set; } = "";
    public string bestTimeCaption { get; set; } = "BEST TIME";
    public string safeJobsCaption { get; set; } = "SAFE JOBS";
    public string effectsCaption { get; set; } = "EFFECTS";
    public string musicCaption { get; set; } = "MUSIC";
    public string allSoundCaption { get; set; } = "ALL SOUND";
    public string howTitle { get; set; } = "HOW THE JOB WORKS";
    public string[] howSteps { get; set; } = Array.Empty<string>();
    public string clearHint { get; set; } = "";
    public string clearTitle { get; set; } = "CLEAR ALL STORED RECORDS?";
    public string clearBody { get; set; } = "This deletes every trainee's best time and safe-job count on this computer, the list of trainee names and the sound and language settings. The attempt records on the results screen are kept.";
    public string clearConfirm { get; set; } = "CLEAR THEM";
    public string clearCancel { get; set; } = "KEEP THEM";
    public string loadingLine { get; set; } = "Loading…";
    public string loadingSubtitle { get; set; } = "ELECTRICAL SAFETY TRAINING";
    public string homeButton { get; set; } = "BACK TO THE MENU";
    public string modePractice { get; set; } = "PRACTICE";
    public string modeAssessment { get; set; } = "ASSESSMENT";
    public string modeFixedPractice { get; set; } = "PRACTICE: set by your trainer";
    public string modeFixedAssessment { get; set; } = "ASSESSMENT: set by your trainer";

    public const string FileName = "shell/menu";

    public static MenuTexts Load() => ContentFiles.Load(GameEngine.Require(), FileName, () => new MenuTexts());
}

/// <summary>
/// Puts the menu's labels in the trainee's language, every word from the menu's own file
/// (<see cref="MenuTexts"/> and its translation): when the menu starts and at every language
/// switch. Spanish runs longer, so a label may get a smaller size for it.
/// </summary>
public sealed class MenuWords : Behaviour
{
    private readonly List<(Text label, Func<MenuTexts, string> pick, int englishSize, int? spanishSize)> labels = new();

    public IEnumerable<Text> Labels
    {
        get { foreach (var l in labels) yield return l.label; }
    }

    public Text Add(Text label, Func<MenuTexts, string> pick, int? spanishSize = null)
    {
        labels.Add((label, pick, label.fontSize, spanishSize));
        return label;
    }

    protected override void Start() => Apply();

    /// <summary>Rewords every label from the menu's file in the language now chosen.</summary>
    public void Apply()
    {
        if (Engine is not { } engine) return;
        var texts = ContentFiles.Load(engine, MenuTexts.FileName, () => new MenuTexts());
        bool spanish = TraineeLanguage.Get(engine) == TraineeLanguage.Spanish;
        foreach (var (label, pick, englishSize, spanishSize) in labels)
        {
            if (!label) continue;
            label.text = pick(texts);
            if (spanishSize is int es) label.fontSize = spanish ? es : englishSize;
        }
    }
}
