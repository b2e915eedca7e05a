using System.IO;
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
        StartApp();
        host.Tap("MenuCanvas/LanguageSwitch/Spanish");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal("¡VAMOS!", PanelTitle);

        StartApp();
        host.Tap("MenuCanvas/LanguageSwitch/English");
        host.Tap("MenuCanvas/MainPanel/StartButton");
        Assert.Equal("LET'S GO!", PanelTitle);
    }
}
