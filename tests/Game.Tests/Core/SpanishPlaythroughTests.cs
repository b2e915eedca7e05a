using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Voltwarden.Engine;
using Voltwarden.Tests.Field;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Core;

/// <summary>The English words a Spanish-reading trainee must never see: every text that has a different Spanish one.</summary>
internal static class EnglishLeftovers
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");
    private static HashSet<string>? english;

    public static HashSet<string> Texts()
    {
        if (english != null) return english;
        var set = new HashSet<string>(StringComparer.Ordinal);
        var engine = GameEngine.Require();
        foreach (var file in ShippedContent.Files.Keys)
        {
            var es = ShippedContent.Words(engine, file, "es");
            foreach (var (at, text) in ShippedContent.Words(engine, file, "en"))
                if (es.TryGetValue(at, out var s) && s != text) set.Add(text);
        }
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using (var phrases = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, PhraseBook.SpanishFile + ".json")), options))
            foreach (var p in phrases.RootElement.GetProperty("phrases").EnumerateObject())
                if (p.Value.GetString() != p.Name) set.Add(p.Name);
        // Words that read the same in both languages are no sign of a leftover.
        set.RemoveWhere(s => s.Count(char.IsLetter) < 4);
        return english = set;
    }

    /// <summary>Labels under a canvas whose words spill out of their box (a label that shrinks to fit never does).</summary>
    public static IEnumerable<string> Overflowing(string canvas)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (!t.enabled || !t.gameObject.activeInHierarchy || t.text.Length == 0 || t.resizeTextForBestFit) continue;
            if (!t.transform.Path.StartsWith(canvas + "/", StringComparison.Ordinal)) continue;
            if (t.preferredHeight > t.rectTransform!.rect.height + 1f) yield return $"{t.transform.Path}: \"{t.text}\"";
        }
    }

    /// <summary>Every English text on screen now: UI labels and words in the world that are shown.</summary>
    public static IEnumerable<string> OnScreen()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
            if (t.enabled && t.gameObject.activeInHierarchy && Texts().Contains(t.text)) yield return $"{t.transform.Path}: \"{t.text}\"";
        foreach (var t in EngineObject.FindObjectsOfType<TextMesh>())
            if (t.enabled && t.gameObject.activeInHierarchy && Texts().Contains(t.text)) yield return $"{t.transform.Path}: \"{t.text}\"";
    }
}

[Collection("engine statics")]
public sealed class StepJobInSpanishTests : JobFixture
{
    [Fact]
    public void A_spanish_run_of_the_step_job_shows_no_english_text_at_any_decision_nor_on_its_results()
    {
        Boot();
        Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
        Engine.SavePreferences();
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        int checks = 0;
        Play(new Plan(variant: 2, glovesClean: false),
            () => RunJournal.Recorded += _ => { checks++; foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s); });
        WaitPanelButtons("ResultsPanel");
        foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s);

        Assert.True(checks > 15, $"only {checks} moments were looked at");
        Assert.True(seen.Count == 0, "English on screen in a Spanish run:\n" + string.Join("\n", seen));
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text.Contains("EPP") || t.text.Contains("guantes") || t.text.Contains("arco"));
        // Spanish runs longer: the results panel's texts still fit their boxes.
        Assert.Empty(EnglishLeftovers.Overflowing("EndCanvas"));
    }
}

[Collection("engine statics")]
public sealed class FieldJobInSpanishTests : FieldFixture
{
    [Fact]
    public void A_spanish_run_of_the_field_job_shows_no_english_text_at_any_decision_nor_on_its_score_card()
    {
        Boot();
        Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
        Engine.SavePreferences();
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        int checks = 0;
        StartField();
        Logic.Decided += _ => { checks++; foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s); };

        Play(new Trainee { gloves = 0 });
        WaitCard();
        foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s);

        Assert.True(checks > 15, $"only {checks} moments were looked at");
        Assert.True(seen.Count == 0, "English on screen in a Spanish run:\n" + string.Join("\n", seen));
        Assert.Empty(EnglishLeftovers.Overflowing("ScoreCanvas"));
    }
}
