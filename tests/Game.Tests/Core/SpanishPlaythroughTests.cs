/*
 * Plays both training jobs in Spanish and fails if an English text that has a different Spanish
 * version is visible. EnglishLeftovers builds the list of such texts from the shipped content and
 * compares it with labels, world text and words painted into textures. The language preference is
 * set after Boot and before the job starts, and a scan then runs at each recorded step or decision
 * and once more on the results. A further test checks the exact Spanish wording of the arc flash
 * labels.
 */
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
    /// <summary>
    /// Filled by the first call to Texts and kept for the rest of the process, so the content is
    /// read and compared once, not at every scan.
    /// </summary>
    private static HashSet<string>? english;

    /// <summary>
    /// The first call needs a running engine, because GameEngine.Require supplies the one the
    /// content is read through. Strings with fewer than four letters, such as "480 V", are left
    /// out.
    /// </summary>
    public static HashSet<string> Texts()
    {
        if (english != null) return english;
        var set = new HashSet<string>(StringComparer.Ordinal);
        var engine = GameEngine.Require();
        foreach (var file in ShippedContent.Files.Keys)
        {
            var es = ShippedContent.Words(engine, file, "es");
            // Texts are paired by their place in the file. One is added only if the Spanish file
            // has the same place with different words.
            foreach (var (at, text) in ShippedContent.Words(engine, file, "en"))
                if (es.TryGetValue(at, out var s) && s != text) set.Add(text);
        }
        // The phrase file may contain comments and trailing commas, which the JSON parser rejects
        // by default. Each property name is the English phrase and its value the Spanish one.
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
            // The slash keeps a canvas whose name merely begins the same way from matching.
            if (!t.transform.Path.StartsWith(canvas + "/", StringComparison.Ordinal)) continue;
            // One unit of slack absorbs rounding: in a box 40 high, text needing 41 passes and
            // 41.5 is reported.
            if (t.preferredHeight > t.rectTransform!.rect.height + 1f) yield return $"{t.transform.Path}: \"{t.text}\"";
        }
    }

    private static HashSet<string>? paintedForms;

    // Words are painted a line at a time, captions in capitals.
    private static HashSet<string> PaintedForms()
    {
        if (paintedForms != null) return paintedForms;
        var set = new HashSet<string>(StringComparer.Ordinal);
        // A text of several lines is split up, since painted words come back line by line. The
        // letter count is repeated for each line, because a long text can contain a very short
        // one.
        foreach (var text in Texts())
            foreach (var line in text.Split('\n'))
                if (line.Count(char.IsLetter) >= 4) { set.Add(line); set.Add(line.ToUpperInvariant()); }
        return paintedForms = set;
    }

    /// <summary>Every English text on screen now: UI labels, words in the world and words painted into the textures shown.</summary>
    public static IEnumerable<string> OnScreen()
    {
        // A label counts when its whole text equals an English one, case included. The results are
        // produced as the caller loops, so they show the scene at that moment.
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
            if (t.enabled && t.gameObject.activeInHierarchy && Texts().Contains(t.text)) yield return $"{t.transform.Path}: \"{t.text}\"";
        foreach (var t in EngineObject.FindObjectsOfType<TextMesh>())
            if (t.enabled && t.gameObject.activeInHierarchy && Texts().Contains(t.text)) yield return $"{t.transform.Path}: \"{t.text}\"";
        // Renderers without a material or texture are skipped. Painted words are compared with the
        // split and capitalised forms, not with the full texts.
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            if (r.gameObject.activeInHierarchy && r.sharedMaterial?.mainTexture is { } tex)
                foreach (var w in PaintedWords.Of(tex))
                    if (PaintedForms().Contains(w)) yield return $"{r.transform.Path} (painted): \"{w}\"";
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
        // The set keeps one entry for a leftover seen at many steps, and its order makes the
        // failure message stable.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        int checks = 0;
        // The handler is attached through the callback given to Play, and scans the screen each
        // time the journal records something.
        Play(new Plan(variant: 2, glovesClean: false),
            () => RunJournal.Recorded += _ => { checks++; foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s); });
        WaitPanelButtons("ResultsPanel");
        foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s);

        // Without this, a handler that never fired would leave seen almost empty and the test
        // would pass for the wrong reason.
        Assert.True(checks > 15, $"only {checks} moments were looked at");
        Assert.True(seen.Count == 0, "English on screen in a Spanish run:\n" + string.Join("\n", seen));
        // Finding no English is not enough, as a blank screen would pass too, so some Spanish
        // words must be present.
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
        // Attached after StartField and before Play, so that the decisions made during play are
        // scanned.
        Logic.Decided += _ => { checks++; foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s); };

        Play(new Trainee { gloves = 0 });
        WaitCard();
        foreach (var s in EnglishLeftovers.OnScreen()) seen.Add(s);

        Assert.True(checks > 15, $"only {checks} moments were looked at");
        Assert.True(seen.Count == 0, "English on screen in a Spanish run:\n" + string.Join("\n", seen));
        Assert.Empty(EnglishLeftovers.Overflowing("ScoreCanvas"));
    }

    [Fact]
    public void The_field_jobs_labels_read_in_spanish_with_the_energy_and_the_boundary_and_no_category()
    {
        Boot();
        Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
        Engine.SavePreferences();
        StartField();

        // Picks the faces that sit directly under an ArcFlashLabel and reads the words painted on
        // their textures, as these boards have no text component.
        var boards = EngineObject.FindObjectsOfType<MeshRenderer>(true)
            .Where(r => r.sceneObject.name == "Face" && r.transform.parent?.sceneObject.name == "ArcFlashLabel")
            .Select(r => PaintedWords.Of(r.sharedMaterial!.mainTexture!)).ToList();
        Assert.Equal(4, boards.Count);
        foreach (var words in boards)
        {
            // Each string must equal a whole painted line, while the CATEG check below looks
            // inside the lines and ignores case.
            foreach (var w in new[] { "ADVERTENCIA", "ENERGÍA INCIDENTE", "8 cal/cm²", "DISTANCIA DE TRABAJO", "18 pulg (455 mm)",
                         "LÍMITE DE PROTECCIÓN CONTRA ARCO ELÉCTRICO", "1.5 m (5 pies)", "TENSIÓN NOMINAL", "480 V" })
                Assert.Contains(w, words);
            Assert.DoesNotContain(words, w => w.Contains("CATEG", StringComparison.OrdinalIgnoreCase));
        }
        // The equipment line is painted last on each board. Sorting makes the comparison
        // independent of the order in which the renderers are found, and the repeated 30-70-60 is
        // expected twice.
        Assert.Equal(new[] { "EQUIPO: CCM-1 · 30-70-60", "EQUIPO: CCM-1 · 30-70-60", "EQUIPO: CCM-1 · 60-30-70", "EQUIPO: CCM-1 · 70-60-30" },
            boards.Select(b => b.Last()).OrderBy(w => w, StringComparer.Ordinal));
        // The reminder is a normal label in lower case, so it is searched for part of its text.
        var reminder = Get<Text>("PPEfrPanel/Panel/Label");
        Assert.Contains("límite de protección contra arco eléctrico 1.5 m", reminder.text);
        Assert.DoesNotContain("categoría", reminder.text);
    }
}
