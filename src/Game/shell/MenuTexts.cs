using System;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden
{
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
        public string loadingLine { get; set; } = "Loading…";
        public string loadingSubtitle { get; set; } = "ELECTRICAL SAFETY TRAINING";
        public string homeButton { get; set; } = "BACK TO THE MENU";
        public string gamePreviewTitle { get; set; } = "The step-driven job";
        public string gamePreviewBody { get; set; } = "";
        public string fieldPreviewTitle { get; set; } = "Disconnecting and electric motor in the field";
        public string fieldPreviewBody { get; set; } = "";
        public string comingSoon { get; set; } = "";

        public const string FileName = "shell/menu";

        public static MenuTexts Load()
        {
            var engine = GameEngine.Require();
            var json = engine.Assets.LoadText(FileName);
            if (json == null) return new MenuTexts();
            try
            {
                var t = JsonSerializer.Deserialize<MenuTexts>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (t == null) throw new JsonException("the file holds no object");
                t.FillGaps();
                return t;
            }
            catch (JsonException e)
            {
                engine.Log.Warning($"Menu texts '{FileName}' could not be read ({e.Message}); using the built-in texts");
                return new MenuTexts();
            }
        }

        // A trainer's file with a field set to null must not blank a button.
        private void FillGaps()
        {
            var d = new MenuTexts();
            foreach (var p in typeof(MenuTexts).GetProperties())
                if (p.GetValue(this) == null) p.SetValue(this, p.GetValue(d));
        }
    }
}
