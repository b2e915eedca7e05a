/*
 * Checks how the menu shows, keeps and clears the player's stored best time and safe-job count.
 * Most tests boot the host, write preferences, and only then open the menu through
 * OpenMenuOnBootedHost, because the labels are filled from what is stored by then. The
 * corrupt-file test instead writes the file before the app starts. The rest cover the clear
 * question, which must spare the attempt log, and the language switch.
 */
using System.Linq;
using System.IO;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

[Collection("engine statics")]
public sealed class MenuRecordsTests : ShellFixture
{
    private const string BestPath = "MenuCanvas/MainPanel/BestTimeCard/BestTimeLabel";
    private const string SafePath = "MenuCanvas/MainPanel/SafeJobsCard/SafeJobsLabel";

    /// <summary>
    /// The identifier is static and prefixes the record keys. xUnit creates a new instance for each
    /// test case, so every case starts with the unprefixed keys.
    /// </summary>
    public MenuRecordsTests() => CurrentRover.rvid = "";

    /// <summary>
    /// Seconds are cut, not rounded: 59.9 shows 00:59, and 125.5 is 2 minutes and 5 seconds.
    /// Minutes run past 59 without turning into hours, so 6000 shows 100:00. Zero and negative
    /// times show dashes, yet the split is still logged without padding: -3 gives minute -1 and
    /// second 57, as rounding down does.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "02:05", "2 5")]
    [InlineData(59.9f, "00:59", "0 59")]
    [InlineData(3600f, "60:00", "60 0")]
    [InlineData(6000f, "100:00", "100 0")]
    [InlineData(0f, "--:--", "0 0")]
    [InlineData(-3f, "--:--", "-1 57")]
    public void Best_time_label_shows_minutes_and_seconds(float stored, string shown, string logged)
    {
        Boot();
        Engine.Prefs.SetFloat("PlayTime", stored);
        OpenMenuOnBootedHost();
        Assert.Equal(shown, Get<Text>(BestPath).text);
        Assert.Contains(host.Log.Lines, l => l.Message == logged);
    }

    [Fact]
    public void Records_are_read_under_the_signed_in_players_identifier()
    {
        Boot();
        // Both key sets hold different values, so a read under the wrong key shows: 61 seconds
        // would give 01:01 and a count of 2 instead of 01:15 and 7.
        Engine.Prefs.SetFloat("PlayTime", 61f);
        Engine.Prefs.SetInt("SafeWorkers", 2);
        Engine.Prefs.SetFloat("rv42PlayTime", 75f);
        Engine.Prefs.SetInt("rv42SafeWorkers", 7);
        // Set before the menu opens, since the records are read then, and put back in the finally
        // block so that a failed assert does not leak the identifier into other tests.
        CurrentRover.rvid = "rv42";
        try
        {
            OpenMenuOnBootedHost();
            Assert.Equal("01:15", Get<Text>(BestPath).text);
            Assert.Equal("7", Get<Text>(SafePath).text);
        }
        finally { CurrentRover.rvid = ""; }
    }

    [Fact]
    public void Records_of_the_wrong_type_show_as_none_with_a_log_line_and_stay_stored()
    {
        Boot();
        // Each record gets a type it should not have: text where a float is expected, and a float
        // where a whole number is expected.
        Engine.Prefs.SetString("PlayTime", "fast");
        Engine.Prefs.SetFloat("SafeWorkers", 3.5f);
        OpenMenuOnBootedHost();

        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        Assert.True(host.Log.Contains("Stored best time 'PlayTime' is not a usable number"));
        Assert.True(host.Log.Contains("Stored safe-job count 'SafeWorkers' is not a whole number"));
        // The unusable value must survive being read; the menu shows a placeholder but does not
        // overwrite it.
        Assert.Equal("fast", Engine.Prefs.GetString("PlayTime"));
        host.StepSeconds(2f);
        Assert.True(StartButton.IsInteractable(), "the menu goes on");
    }

    [Fact]
    public void A_corrupt_preferences_file_starts_the_menu_empty_and_keeps_the_file_aside()
    {
        // The JSON breaks off with both braces open. The 4 is readable in it, so a label showing 0
        // proves that no half-read value was used.
        const string garbage = "{ \"ints\": { \"SafeWorkers\": 4 ";
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), garbage);
        StartApp();

        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        Assert.Contains(host.Log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("preferences.json"));
        // The pattern also matches preferences.json itself, so the check below asks for a
        // different file name with exactly the same content.
        var aside = Directory.GetFiles(dataDir, "preferences.json*");
        Assert.Contains(aside, f => Path.GetFileName(f) != "preferences.json" && File.ReadAllText(f) == garbage);
    }

    [Fact]
    public void Key_C_on_the_menu_asks_first_and_only_a_confirmed_clear_empties_the_store_and_spares_the_attempts()
    {
        Boot();
        Engine.Prefs.SetFloat("PlayTime", 90f);
        Engine.Prefs.SetInt("SafeWorkers", 5);
        Engine.Prefs.SetInt("SoundMuted", 1);
        // The attempt log is a separate file with one JSON record per line; this single start
        // record must still be readable after the clear.
        File.WriteAllText(AttemptLog.PathIn(dataDir), "{\"type\":\"start\",\"id\":\"a1\",\"job\":\"Game\",\"started\":\"2026-01-02T03:04:05Z\"}\n");
        OpenMenuOnBootedHost();
        // The menu takes no taps while it slides in, so the test waits before using it.
        host.StepSeconds(2f);
        Assert.Equal("01:30", Get<Text>(BestPath).text);
        const string ask = "ClearCanvas/ClearRecords";

        // A stray key only asks; keeping, by the button or by Esc, changes nothing.
        host.PressKey(Key.C);
        Assert.True(Find(ask).activeSelf);
        Assert.Equal("CLEAR ALL STORED RECORDS?", Get<Text>(ask + "/Panel/Title").text);
        Assert.Contains("best time and safe-job count", Get<Text>(ask + "/Panel/Body").text);
        Assert.Contains("attempt records on the results screen are kept", Get<Text>(ask + "/Panel/Body").text);
        host.Tap(ask + "/Panel/KeepButton");
        Assert.False(Find(ask).activeSelf);
        host.PressKey(Key.C);
        host.PressKey(Key.Escape);
        Assert.False(Find(ask).activeSelf);
        Assert.Equal(5, Engine.Prefs.GetInt("SafeWorkers"));

        // The panel catches taps meant for the menu behind it.
        var start = host.ScreenPointOf(Find("MenuCanvas/MainPanel/StartButton"))!.Value;
        host.PressKey(Key.C);
        // Clicks the raw screen point measured before the question opened. The click has to be
        // stopped by the panel, leaving the question open and the start title unshown.
        host.ClickAt(start);
        Assert.True(Find(ask).activeSelf);
        Assert.NotEqual(MainMenuController.StartTitle, PanelTitle);
        Assert.Equal(5, Engine.Prefs.GetInt("SafeWorkers"));
        host.Tap(ask + "/Panel/ClearButton");
        Assert.False(Find(ask).activeSelf);
        Assert.False(Engine.Prefs.HasKey("PlayTime"));
        Assert.False(Engine.Prefs.HasKey("SafeWorkers"));
        // A confirmed clear empties the sound setting too, not just the two records.
        Assert.False(Engine.Prefs.HasKey("SoundMuted"));
        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        // One more frame passes before the file is read, so the check covers what is on disk and
        // not only the values in memory.
        host.Step();
        Assert.DoesNotContain("SafeWorkers", File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        Assert.Single(AttemptLog.Read(AttemptLog.PathIn(dataDir), host.Log).Attempts);
    }

    [Fact]
    public void The_clear_question_is_asked_in_the_trainees_language()
    {
        OpenMenu();
        host.StepSeconds(2f);
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        host.PressKey(Key.C);
        Assert.Equal("¿BORRAR TODOS LOS REGISTROS GUARDADOS?", Get<Text>("ClearCanvas/ClearRecords/Panel/Title").text);
        Assert.Equal("CONSERVARLOS", Get<Text>("ClearCanvas/ClearRecords/Panel/KeepButton/Label").text);
    }

    [Fact]
    public void Menu_carries_the_platform_panels_and_its_language_switch_stores_the_choice()
    {
        OpenMenu();
        Assert.NotNull(Find("PlatformCanvas").GetComponent<Kelvaro.Vintari.UI.PlatformCanvas>());
        host.StepSeconds(2f);
        const string start = "MenuCanvas/MainPanel/StartButton/Label";
        Assert.Equal("START THE JOB", Get<Text>(start).text);
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        // The choice is stored as 1 for Spanish and 0 for English, and the labels change at once,
        // without reopening the menu.
        Assert.Equal(1, Engine.Prefs.GetInt("Language"));
        Assert.Equal("EMPEZAR EL TRABAJO", Get<Text>(start).text);
        Assert.StartsWith("1. Comprueba", Get<Text>("MenuCanvas/HowPanel/HowList/Content/Step1").text);
        // Every menu label has its Spanish text and still fits its box.
        var menuLabels = Get<MenuWords>("MenuCanvas").Labels.ToList();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(menuLabels.Count > 15, $"{menuLabels.Count} menu labels");
        foreach (var label in menuLabels.Concat(EngineObject.FindObjectsOfType<KVTLocalizedText>().Select(l => l.GetComponent<Text>()!)))
        {
            Assert.DoesNotContain("not found", label.text);
            // A label may exceed its box by one unit to allow for rounding. Best-fit labels are
            // exempt because they shrink their text to fit.
            Assert.True(label.preferredHeight <= label.rectTransform!.rect.height + 1f || label.resizeTextForBestFit,
                $"'{label.text}' overflows {label.transform.Path}");
        }
        host.Tap("MenuCanvas/LanguageSwitch/English");
        Assert.Equal(0, Engine.Prefs.GetInt("Language"));
        Assert.Equal("START THE JOB", Get<Text>(start).text);
    }

    /// <summary>
    /// Needs Boot() first. Keeping the two apart leaves room to write preferences before the scene
    /// reads them, and the short run gives the menu time to fill its labels.
    /// </summary>
    private void OpenMenuOnBootedHost()
    {
        host.RunScene(IntroScene.Name);
        host.StepSeconds(0.1f);
    }
}
