/*
 * Checks that the language picked in the menu reaches the words on screen, survives a scene change
 * and a restart, and takes its Spanish menu text from menu.es.json. Each test opens the menu
 * through the fixture, taps the language switch and compares labels or panel titles with the
 * expected words. The choice lives in the engine's preferences, so a restart on the same data
 * folder sees it only once the preferences have been saved. The last test points the engine at an
 * edited copy of the content folder.
 */
using System;
using System.IO;
using System.Text.Json.Nodes;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

[Collection("engine statics")]
public sealed class TraineeLanguageTests : ShellFixture
{
    private const string Start = "MenuCanvas/MainPanel/StartButton/Label";

    [Fact]
    public void The_menu_choice_is_kept_across_a_scene_change_and_an_app_restart()
    {
        OpenMenu();
        host.StepSeconds(1f);
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        Assert.Equal(TraineeLanguage.Spanish, Engine.Prefs.GetInt(TraineeLanguage.Key));
        // Writes the preferences out so that the file read below, and the later restart, can see
        // the choice.
        Engine.SavePreferences();
        Assert.Contains(TraineeLanguage.Key, File.ReadAllText(Path.Combine(dataDir, "preferences.json")));

        // The next scene's platform table starts in English (and writes its own entry), then takes the trainee's choice.
        host.RunScene(IntroScene.Name);
        host.StepSeconds(0.5f);
        Assert.Equal("EMPEZAR EL TRABAJO", Get<Text>(Start).text);

        // A fresh process on the same preferences file.
        OpenMenu();
        host.StepSeconds(0.5f);
        Assert.Equal("EMPEZAR EL TRABAJO", Get<Text>(Start).text);
        Assert.Equal("es", TraineeLanguage.Code(Engine));

        host.Tap("MenuCanvas/LanguageSwitch/English");
        Assert.Equal(TraineeLanguage.English, Engine.Prefs.GetInt(TraineeLanguage.Key));
        Assert.Equal("START THE JOB", Get<Text>(Start).text);
    }

    [Fact]
    public void Words_the_code_puts_on_screen_come_from_the_phrase_book_in_spanish_and_stay_as_written_in_english()
    {
        // Each half picks its language explicitly after a fresh start, so the second does not
        // depend on what the first left behind.
        StartApp();
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal("¡VAMOS!", PanelTitle);

        StartApp();
        host.Tap("MenuCanvas/LanguageSwitch/English");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal("LET'S GO!", PanelTitle);
    }

    [Fact]
    public void The_menus_spanish_words_come_from_its_own_file_alone()
    {
        // A trainer rewords the Spanish menu in a copy of the content; nothing else may put other words over it.
        string content = Path.Combine(dataDir, "content");
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // Copies the tree with its relative paths. File.Copy neither creates folders nor
        // overwrites, so each folder is made first and the target must start out empty.
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string menuEs = Path.Combine(content, "shell", "menu.es.json");
        var menu = JsonNode.Parse(File.ReadAllText(menuEs))!;
        menu["startButton"] = "¡A TRABAJAR!";
        // The array counts from zero while the labels count from one, so index 2 is the text shown
        // by Step3.
        menu["howSteps"]![2] = "3. Elige ropa AR de al menos las cal/cm² de la etiqueta.";
        menu["safeJobsCaption"] = "TRABAJOS SIN INCIDENTES";
        File.WriteAllText(menuEs, menu.ToJsonString());
        const string step3 = "MenuCanvas/HowPanel/HowList/Content/Step3", safe = "MenuCanvas/MainPanel/SafeJobsCard/Caption";

        void Open()
        {
            // The content root has to be set between Boot and RunScene: after the engine is up,
            // but before the menu scene loads its text.
            Boot();
            Engine.Assets.ContentRoot = content;
            host.RunScene(IntroScene.Name);
            host.StepSeconds(0.5f);
        }

        Open();
        Assert.Equal("START THE JOB", Get<Text>(Start).text);
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        host.StepSeconds(0.5f);
        Assert.Equal("¡A TRABAJAR!", Get<Text>(Start).text);
        Assert.Equal("3. Elige ropa AR de al menos las cal/cm² de la etiqueta.", Get<Text>(step3).text);
        Assert.Equal("TRABAJOS SIN INCIDENTES", Get<Text>(safe).text);
        // Keeps the Spanish choice for the second Open, which checks the label without tapping the
        // switch.
        Engine.SavePreferences();

        // A menu that starts in Spanish reads the same file.
        Open();
        Assert.Equal("¡A TRABAJAR!", Get<Text>(Start).text);
        Assert.Equal("3. Elige ropa AR de al menos las cal/cm² de la etiqueta.", Get<Text>(step3).text);
        host.Tap("MenuCanvas/LanguageSwitch/English");
        // Only the Spanish file was edited, so switching back must bring up the shipped English
        // sentence.
        Assert.Equal("3. Choose arc-rated clothing with a rating at least the incident energy on the label.", Get<Text>(step3).text);
    }
}
