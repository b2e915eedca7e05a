/*
 * Checks the words a trainee reads: the jobs, the menu and the results screen are run headless,
 * with failures for text marked as past its box and for English words in a Spanish run. A
 * ScreenDump adds a ScreenTextDump system to the engine, the test notes frame numbers while the
 * run goes on, and the file is read back only at the end. DumpReport picks out the bad lines and
 * walks the results screen, with EnglishWords supplying the vocabulary from the content files. A
 * dump sees a single engine, so it has to be made after the boot it is meant for and before the
 * frames it should cover. PaintedWordsTests checks words drawn into textures and needs no engine.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Voltwarden.Engine;
using Voltwarden.Tests.Field;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Shell;

/// <summary>The words-on-screen dump of a test's engine, read back frame by frame.</summary>
internal sealed class ScreenDump
{
    private readonly string path;
    private readonly GameEngine engine;
    /// <summary>
    /// Frame numbers in the order they were marked. Two decisions in one frame leave a duplicate,
    /// so readers go through Distinct.
    /// </summary>
    private readonly List<int> moments = new();

    /// <summary>
    /// Frames stepped before this call are not in the file. The GUID keeps dumps in one folder
    /// apart: the menu test makes two there and reads both at the end.
    /// </summary>
    public ScreenDump(GameEngine engine, string folder)
    {
        this.engine = engine;
        path = Path.Combine(folder, "screen-text-" + Guid.NewGuid().ToString("N") + ".txt");
        engine.AddSystem(new ScreenTextDump(path), FramePhase.Late);
    }

    /// <summary>Remember the screen as it stood at the end of the last frame (a decision is taken on what was shown before it).</summary>
    public void Mark() => moments.Add(engine.Time.frameCount - 1);

    /// <summary>
    /// For calls between steps, when the current frame is already complete. Mark is for event
    /// handlers in the middle of a frame: a decision raised in frame 120 marks 119, the screen the
    /// decision was based on.
    /// </summary>
    public void MarkNow() => moments.Add(engine.Time.frameCount);

    /// <summary>
    /// Reads the file afresh on each call and groups its lines by frame. A line must start with the
    /// frame number and a space; only that first space splits it, so "12 a b" goes under 12 as "a
    /// b". With no file there are no frames.
    /// </summary>
    private Dictionary<int, List<string>> Frames()
    {
        var frames = new Dictionary<int, List<string>>();
        if (!File.Exists(path)) return frames;
        foreach (var line in File.ReadLines(path))
        {
            int sp = line.IndexOf(' ');
            int f = int.Parse(line[..sp]);
            if (!frames.TryGetValue(f, out var l)) frames[f] = l = new List<string>();
            l.Add(line[(sp + 1)..]);
        }
        return frames;
    }

    /// <summary>The lines on screen at each marked moment (the last written frame at or before it).</summary>
    public IEnumerable<(int frame, string line)> AtMoments()
    {
        var frames = Frames();
        // Dictionary keys come in no promised order, and the binary search below needs them
        // ascending.
        var written = frames.Keys.OrderBy(k => k).ToArray();
        foreach (int m in moments.Distinct())
        {
            // On a miss BinarySearch returns the complement of the insertion point. With frames 3,
            // 7 and 12 written and a mark at 9 it gives ~2, so i becomes 1 and frame 7 is used; a
            // mark at 2 gives ~0, i becomes -1 and the mark is skipped. The lines are yielded
            // under the mark's number, not the number of the frame found.
            int i = Array.BinarySearch(written, m);
            if (i < 0) i = ~i - 1;
            if (i < 0) continue;
            foreach (var l in frames[written[i]]) yield return (m, l);
        }
    }

    /// <summary>Every line of every frame written.</summary>
    public IEnumerable<string> All() => Frames().Values.SelectMany(l => l);

    /// <summary>
    /// Counts marks, not frames found: a mark earlier than the first written frame counts here
    /// though AtMoments yields nothing for it.
    /// </summary>
    public int MomentCount => moments.Distinct().Count();
}

/// <summary>Words of the English texts that no Spanish text uses: seeing one in a Spanish run is a leftover.</summary>
internal static class EnglishWords
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Built by the first call of All and kept for the rest of the test process; assigned only once
    /// the set is complete.
    /// </summary>
    private static HashSet<string>? words;
    /// <summary>
    /// Runs of at least four letters, accented ones included. Shorter words such as "OFF" are never
    /// reported, and digits, hyphens and apostrophes end a word.
    /// </summary>
    private static readonly Regex Word = new(@"\p{L}{4,}", RegexOptions.Compiled);

    /// <summary>
    /// Collects the words of both languages and takes the Spanish ones out of the English. Case is
    /// ignored, accents are not: "Motor" in an English text and "motor" in a Spanish one cancel
    /// out, so the word is not taken for a leftover.
    /// </summary>
    public static HashSet<string> All()
    {
        if (words != null) return words;
        var en = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var es = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            bool spanish = file.EndsWith(".es.json", StringComparison.Ordinal);
            // This file holds both languages, English as property names and Spanish as values. The
            // general path below would read only the values and lose the English side.
            if (Path.GetFileName(file) == "phrases.es.json")
            {
                foreach (var p in doc.RootElement.GetProperty("phrases").EnumerateObject())
                {
                    Add(en, p.Name);
                    Add(es, p.Value.GetString());
                }
                continue;
            }
            // Both languages sit side by side in each item here. Without this branch the file
            // would count as English as a whole, and its Spanish words would be reported as
            // leftovers.
            if (Path.GetFileName(file) == "KVTLocalizationFile.json")
            {
                foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
                {
                    Add(en, item.GetProperty("English").GetString());
                    Add(es, item.GetProperty("Spanish").GetString());
                }
                continue;
            }
            Strings(doc.RootElement, spanish ? es : en);
        }
        // Painted words of the site that no content file holds.
        foreach (var w in new[] { "DANGER", "WARNING", "NAME", "DATE", "KEEP", "AUTHORIZED", "PERSONNEL", "ONLY" }) en.Add(w);
        // Has to wait until all files are read, since a Spanish text that comes late in the
        // enumeration can still rule out a word.
        en.ExceptWith(es);
        return words = en;
    }

    public static IEnumerable<string> In(string text) => Word.Matches(text).Select(m => m.Value).Where(All().Contains);

    /// <summary>
    /// GetString returns null for a JSON null, which adds nothing.
    /// </summary>
    private static void Add(HashSet<string> set, string? text)
    {
        if (text == null) return;
        foreach (Match m in Word.Matches(text)) set.Add(m.Value);
    }

    /// <summary>
    /// Walks nested arrays and objects down to their strings. Property names are not collected, and
    /// numbers, booleans and nulls fall through the switch; any string value counts, whether or not
    /// it is ever shown.
    /// </summary>
    private static void Strings(JsonElement e, HashSet<string> set)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: Add(set, e.GetString()); break;
            case JsonValueKind.Array: foreach (var i in e.EnumerateArray()) Strings(i, set); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Strings(p.Value, set); break;
        }
    }
}

internal static class DumpReport
{
    /// <summary>
    /// Looks at marked moments only and relies on the dump writing OVERFLOW between spaces. The
    /// frame number is dropped before Distinct, so a text that stays too long over several moments
    /// is reported once.
    /// </summary>
    public static string[] Overflowing(ScreenDump dump)
        => dump.AtMoments().Where(m => m.line.Contains(" OVERFLOW ", StringComparison.Ordinal)).Select(m => m.line).Distinct().OrderBy(l => l, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Searches all written frames, so a test using it needs no marks. Each result puts the words
    /// found in front of the whole line, which shows where on screen they stood.
    /// </summary>
    public static string[] English(ScreenDump dump)
        => dump.All().Select(l => (l, words: string.Join(",", EnglishWords.In(Quoted(l)))))
            .Where(x => x.words.Length > 0).Select(x => $"[{x.words}] {x.l}").Distinct().OrderBy(l => l, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Only the shown text may be searched, since the rest of a line, such as object names, is
    /// English in any language. Taking the first and last quote keeps inner ones: a line with "Say
    /// "go" now" gives Say "go" now. With fewer than two quotes the result is empty and no word is
    /// found.
    /// </summary>
    private static string Quoted(string line)
    {
        int a = line.IndexOf('"'), b = line.LastIndexOf('"');
        return a >= 0 && b > a ? line[(a + 1)..b] : "";
    }

    /// <summary>The results screen after the runs, with each of the first rows picked in turn to show its decisions.</summary>
    public static void WalkResults(HeadlessHost host, ScreenDump dump)
    {
        host.RunScene(AttemptsScreen.Name);
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<AttemptsScreenController>()?.Loaded == true, 600), "the records were never read");
        host.StepSeconds(1f);
        dump.MarkNow();
        // Stops at the first row that is missing or hidden, so an empty list leaves one mark and a
        // list of four or more rows leaves five.
        for (int row = 1; row <= 4; row++)
        {
            var go = SceneObject.Find($"ResultsCanvas/ListPanel/Row{row}");
            if (go == null || !go.activeInHierarchy) break;
            host.Tap($"ResultsCanvas/ListPanel/Row{row}");
            host.StepSeconds(0.3f);
            dump.MarkNow();
        }
    }

    /// <summary>The ending's screen and then the results screen looked at, and no text past its box at any moment of the run.</summary>
    public static void NothingOverflowsToTheResults(HeadlessHost host, ScreenDump dump, string run, int language)
    {
        host.Step();
        dump.MarkNow();
        WalkResults(host, dump);

        // Guards against a pass with hardly anything looked at. The ending gives one mark and the
        // results walk at most five, so at least five must come from the run itself.
        Assert.True(dump.MomentCount > 10, $"{run}: only {dump.MomentCount} moments were looked at");
        var bad = Overflowing(dump);
        Assert.True(bad.Length == 0, $"{run}, language {language}: text past its box:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Saved as well as set, because StartApp and OpenMenu boot a new engine on the same data
    /// folder and the choice has to carry over to it. Needs a booted engine.
    /// </summary>
    public static void SetLanguage(GameEngine engine, int language)
    {
        engine.Prefs.SetInt(TraineeLanguage.Key, language);
        engine.SavePreferences();
    }
}

/// <summary>
/// Classes sharing this collection name are not run in parallel by xUnit. They need that because
/// the engine and the run journal are reached through statics.
/// </summary>
[Collection("engine statics")]
public sealed class StepJobScreenTextTests : JobFixture
{
    /// <summary>
    /// Six plans in each of two languages, twelve cases. Each unsafe plan gets one choice wrong,
    /// which leads the run through different texts. The order in a row must match the test's
    /// parameters.
    /// </summary>
    public static IEnumerable<object[]> Runs()
    {
        foreach (int lang in new[] { TraineeLanguage.English, TraineeLanguage.Spanish })
        {
            yield return new object[] { lang, "safe", new Plan(variant: 1) };
            yield return new object[] { lang, "damaged gloves kept", new Plan(variant: 2, glovesClean: false) };
            yield return new object[] { lang, "leather gloves", new Plan(variant: 1, glovesRight: false) };
            yield return new object[] { lang, "no lock", new Plan(variant: 0, lockOut: false) };
            yield return new object[] { lang, "damaged suit kept", new Plan(variant: 2, suitClean: false) };
            yield return new object[] { lang, "wrong head protection", new Plan(variant: 2, headRight: false) };
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_text_runs_past_its_box_at_any_decision_nor_on_the_end_panel(int language, string run, Plan plan)
    {
        Boot();
        DumpReport.SetLanguage(Engine, language);
        ScreenDump dump = null!;
        Play(plan, () =>
        {
            // Made in the callback handed to Play and read only after Play returns, so the null
            // above is never used as long as Play calls it.
            dump = new ScreenDump(Engine, dataDir);
            RunJournal.Recorded += _ => dump.Mark();
        });
        // Any ending but success, and also no running journal, waits for the results panel.
        WaitPanelButtons(string.Equals(RunJournal.Running?.Ending, "success", StringComparison.OrdinalIgnoreCase) ? "SuccessPanel" : "ResultsPanel");
        DumpReport.NothingOverflowsToTheResults(host, dump, run, language);
    }

    [Fact]
    public void A_spanish_run_shows_no_english_word_on_screen()
    {
        Boot();
        DumpReport.SetLanguage(Engine, TraineeLanguage.Spanish);
        ScreenDump dump = null!;
        // A plan with a mistake, so the texts of the results panel are covered too. No moments are
        // marked, since the English check reads all frames.
        Play(new Plan(variant: 2, glovesClean: false), () => dump = new ScreenDump(Engine, dataDir));
        WaitPanelButtons("ResultsPanel");
        host.Step();

        var english = DumpReport.English(dump);
        Assert.True(english.Length == 0, "English on screen in a Spanish run:\n" + string.Join("\n", english));
    }
}

[Collection("engine statics")]
public sealed class FieldJobScreenTextTests : FieldFixture
{
    /// <summary>
    /// Three trainees in each of two languages, six cases, in the order of the test's parameters.
    /// </summary>
    public static IEnumerable<object[]> Runs()
    {
        foreach (int lang in new[] { TraineeLanguage.English, TraineeLanguage.Spanish })
        {
            yield return new object[] { lang, "safe", new Trainee() };
            yield return new object[] { lang, "damaged gloves kept", new Trainee { gloves = 0, glovesDamaged = true, discardDamage = false } };
            yield return new object[] { lang, "no lock", new Trainee { lockOut = false } };
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_text_runs_past_its_box_at_any_decision_nor_on_the_score_card(int language, string run, Trainee trainee)
    {
        Boot();
        DumpReport.SetLanguage(Engine, language);
        StartField();
        var dump = new ScreenDump(Engine, dataDir);
        // Marks the opening screen, which is up before any decision. The handler below has to be
        // attached before Play, or the first decisions would go unmarked.
        dump.MarkNow();
        Logic.Decided += _ => dump.Mark();
        Play(trainee);
        WaitCard();
        DumpReport.NothingOverflowsToTheResults(host, dump, run, language);
    }

    [Fact]
    public void A_spanish_run_shows_no_english_word_on_screen()
    {
        Boot();
        DumpReport.SetLanguage(Engine, TraineeLanguage.Spanish);
        StartField();
        var dump = new ScreenDump(Engine, dataDir);
        Play(new Trainee { gloves = 0 });
        WaitCard();
        host.Step();

        var english = DumpReport.English(dump);
        Assert.True(english.Length == 0, "English on screen in a Spanish run:\n" + string.Join("\n", english));
    }
}

/// <summary>
/// Covers two starts on one data folder: a full app start without a trainee, then the menu with one
/// added. OpenMenu boots a new engine, which the first dump does not see, hence the second dump.
/// </summary>
[Collection("engine statics")]
public sealed class MenuScreenTextTests : ShellFixture
{
    [Theory]
    [InlineData(TraineeLanguage.English)]
    [InlineData(TraineeLanguage.Spanish)]
    public void No_text_runs_past_its_box_on_the_menu_with_or_without_a_trainee_nor_on_an_empty_results_screen(int language)
    {
        Boot();
        DumpReport.SetLanguage(Engine, language);
        StartApp();
        var first = new ScreenDump(Engine, dataDir);
        host.StepSeconds(1.5f);
        first.MarkNow();
        Engine.MakeCurrent();
        Assert.Equal(TraineeProfiles.Refusal.None, TraineeProfiles.Add(Engine.Prefs, Engine.Log, "Maximiliano Hernández"));
        OpenMenu();
        var named = new ScreenDump(Engine, dataDir);
        host.StepSeconds(1.5f);
        named.MarkNow();
        // No attempt was made in this folder, so the walk finds no first row and marks only the
        // empty list.
        DumpReport.WalkResults(host, named);

        var bad = DumpReport.Overflowing(first).Concat(DumpReport.Overflowing(named)).ToArray();
        Assert.True(bad.Length == 0, $"language {language}: text past its box:\n" + string.Join("\n", bad));
    }
}

[Collection("engine statics")]
public sealed class ResultsScreenTextTests : ShellFixture
{
    [Theory]
    [InlineData(TraineeLanguage.English)]
    [InlineData(TraineeLanguage.Spanish)]
    public void No_text_runs_past_its_box_on_the_results_screen_with_every_mark_and_the_longest_endings(int language)
    {
        Boot();
        DumpReport.SetLanguage(Engine, language);
        Engine.MakeCurrent();
        Assert.Equal(TraineeProfiles.Refusal.None, TraineeProfiles.Add(Engine.Prefs, Engine.Log, "Maximiliano Hernández"));
        (string job, string ending, string kind)[] runs =
        {
            (Voltwarden.Attempts.FieldJob, "ShockAtMotor", "injury"), (Voltwarden.Attempts.FieldJob, "OpenedTooSoon", "close call"),
            (Voltwarden.Attempts.FieldJob, "ShockAtSwitch", "injury"), (Voltwarden.Attempts.StepJob, "CC03", "close call"),
            (Voltwarden.Attempts.StepJob, "AF04", "injury"), (Voltwarden.Attempts.StepJob, "success", "right"),
            (Voltwarden.Attempts.FieldJob, "TimeOut", "unfinished"), (Voltwarden.Attempts.StepJob, "", ""),
        };
        // Eight attempts, enough to fill the list down to Row8, each with two decisions and long
        // texts to strain the boxes. The last has no ending: End is not called for it and it stays
        // open.
        foreach (var (job, ending, kind) in runs)
        {
            var a = Voltwarden.Attempts.Begin(Engine, job, 2, 123456789);
            a.Decision("PPEGloves", "option", "Class 00 rubber gloves (500 V) with leather protectors", false, 61f);
            a.Decision("Disconnect", "switch", "Opened in front of the bucket with the face turned towards it", true, 1234.5f);
            if (ending.Length > 0) a.End(ending, kind, "Your rubber gloves are not rated to insulate for its voltage: worn thin at the knuckles", 5999f, false);
        }
        var dump = new ScreenDump(Engine, dataDir);
        DumpReport.WalkResults(host, dump);

        // One mark for the list and one for each of the four rows tapped.
        Assert.Equal(5, dump.MomentCount);
        // Row8 must show at least five texts at each of the five moments, 25 lines in all;
        // otherwise the overflow check would pass on a list that was not full.
        Assert.True(dump.AtMoments().Count(m => m.line.Contains("/Row8/")) >= 5 * 5, "the list did not show a full page");
        // The second decision of a tapped attempt must be on screen, which proves that the taps
        // opened the timeline.
        Assert.Contains(dump.AtMoments(), m => m.line.Contains("/Timeline/Content/Decision2/What"));
        var bad = DumpReport.Overflowing(dump);
        Assert.True(bad.Length == 0, $"language {language}: text past its box:\n" + string.Join("\n", bad));
    }
}

public sealed class PaintedWordsTests
{
    [Fact]
    public void A_painted_texture_carries_its_words_and_which_ran_off_its_edge()
    {
        var c = new PixelCanvas(96, 40, Color.clear);
        StrokeFont.Draw(c, "PELIGRO", 2, 4, 12, Color.white, true);
        StrokeFont.Draw(c, "MANTÉNGASE ALEJADO", 2, 22, 12, Color.white, false);
        var tex = c.ToTexture("Tag");

        // Words are kept in drawing order, and PaintedWordsCut takes the same index. On a canvas
        // 96 pixels wide the 7 letters of the first text fit, while the 18 characters of the
        // second run off the edge.
        Assert.Equal(new[] { "PELIGRO", "MANTÉNGASE ALEJADO" }, tex.paintedWords);
        Assert.False(tex.PaintedWordsCut(0));
        Assert.True(tex.PaintedWordsCut(1));
        // Set smaller to fit, the same words are whole.
        var sign = new PixelCanvas(96, 40, Color.clear);
        // Centred on 48 and at most 90 wide, the text lies between 3 and 93, inside the 96 pixels.
        SiteTextures.Centred(sign, "MANTÉNGASE ALEJADO", 48, 20, 12, Color.white, maxWidth: 90);
        Assert.False(sign.ToTexture("Sign").PaintedWordsCut(0));
    }
}
