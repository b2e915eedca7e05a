using System;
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
    public string bestTimeCaption { get; set; } = "BEST TIME";
    public string safeJobsCaption { get; set; } = "SAFE JOBS";
    public string effectsCaption { get; set; } = "EFFECTS";
    public string musicCaption { get; set; } = "MUSIC";
    public string allSoundCaption { get; set; } = "ALL SOUND";
    public string howTitle { get; set; } = "HOW THE JOB WORKS";
    public string[] howSteps { get; set; } = Array.Empty<string>();
    public string clearHint { get; set; } = "";
    public string loadingLine { get; set; } = "Loading…";
    public string loadingSubtitle { get; set; } = "ELECTRICAL SAFETY TRAINING";
    public string homeButton { get; set; } = "BACK TO THE MENU";

    public const string FileName = "shell/menu";

    public static MenuTexts Load() => ContentFiles.Load(GameEngine.Require(), FileName, () => new MenuTexts());
}
