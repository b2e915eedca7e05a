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

    public MenuRecordsTests() => CurrentRover.rvid = "";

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
        Engine.Prefs.SetFloat("PlayTime", 61f);
        Engine.Prefs.SetInt("SafeWorkers", 2);
        Engine.Prefs.SetFloat("rv42PlayTime", 75f);
        Engine.Prefs.SetInt("rv42SafeWorkers", 7);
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
        Engine.Prefs.SetString("PlayTime", "fast");
        Engine.Prefs.SetFloat("SafeWorkers", 3.5f);
        OpenMenuOnBootedHost();

        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        Assert.True(host.Log.Contains("Stored best time 'PlayTime' is not a usable number"));
        Assert.True(host.Log.Contains("Stored safe-job count 'SafeWorkers' is not a whole number"));
        Assert.Equal("fast", Engine.Prefs.GetString("PlayTime"));
        host.StepSeconds(2f);
        Assert.True(StartButton.IsInteractable(), "the menu goes on");
    }

    [Fact]
    public void A_corrupt_preferences_file_starts_the_menu_empty_and_keeps_the_file_aside()
    {
        const string garbage = "{ \"ints\": { \"SafeWorkers\": 4 ";
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), garbage);
        StartApp();

        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        Assert.Contains(host.Log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("preferences.json"));
        var aside = Directory.GetFiles(dataDir, "preferences.json*");
        Assert.Contains(aside, f => Path.GetFileName(f) != "preferences.json" && File.ReadAllText(f) == garbage);
    }

    [Fact]
    public void Key_C_on_the_menu_clears_the_whole_store_and_the_labels_follow()
    {
        Boot();
        Engine.Prefs.SetFloat("PlayTime", 90f);
        Engine.Prefs.SetInt("SafeWorkers", 5);
        Engine.Prefs.SetInt("SoundMuted", 1);
        OpenMenuOnBootedHost();
        Assert.Equal("01:30", Get<Text>(BestPath).text);

        host.PressKey(Key.C);

        Assert.False(Engine.Prefs.HasKey("PlayTime"));
        Assert.False(Engine.Prefs.HasKey("SafeWorkers"));
        Assert.False(Engine.Prefs.HasKey("SoundMuted"));
        Assert.Equal("--:--", Get<Text>(BestPath).text);
        Assert.Equal("0", Get<Text>(SafePath).text);
        Assert.DoesNotContain("SafeWorkers", File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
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
        Assert.Equal(1, Engine.Prefs.GetInt("Language"));
        Assert.Equal("EMPEZAR EL TRABAJO", Get<Text>(start).text);
        Assert.StartsWith("1. Comprueba", Get<Text>("MenuCanvas/HowPanel/HowList/Content/Step1").text);
        // Every menu label has its Spanish text and still fits its box.
        var menuLabels = Get<MenuWords>("MenuCanvas").Labels.ToList();
        Assert.True(menuLabels.Count > 15, $"{menuLabels.Count} menu labels");
        foreach (var label in menuLabels.Concat(EngineObject.FindObjectsOfType<KVTLocalizedText>().Select(l => l.GetComponent<Text>()!)))
        {
            Assert.DoesNotContain("not found", label.text);
            Assert.True(label.preferredHeight <= label.rectTransform!.rect.height + 1f || label.resizeTextForBestFit,
                $"'{label.text}' overflows {label.transform.Path}");
        }
        host.Tap("MenuCanvas/LanguageSwitch/English");
        Assert.Equal(0, Engine.Prefs.GetInt("Language"));
        Assert.Equal("START THE JOB", Get<Text>(start).text);
    }

    private void OpenMenuOnBootedHost()
    {
        host.RunScene(IntroScene.Name);
        host.StepSeconds(0.1f);
    }
}
