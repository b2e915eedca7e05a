using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The shell's wording, read from content/shell/menu.json so a trainer can reword it without a
/// rebuild. Anything missing or unreadable falls back to the built-in English text.
/// </summary>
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
    public string clearTitle { get; set; } = "CLEAR ALL STORED RECORDS?";
    public string clearBody { get; set; } = "This deletes every trainee's best time and safe-job count on this computer, the list of trainee names and the sound and language settings. The attempt records on the results screen are kept.";
    public string clearConfirm { get; set; } = "CLEAR THEM";
    public string clearCancel { get; set; } = "KEEP THEM";
    public string loadingLine { get; set; } = "Loading…";
    public string loadingSubtitle { get; set; } = "ELECTRICAL SAFETY TRAINING";
    public string homeButton { get; set; } = "BACK TO THE MENU";

    public const string FileName = "shell/menu";

    public static MenuTexts Load() => ContentFiles.Load(GameEngine.Require(), FileName, () => new MenuTexts());
}
