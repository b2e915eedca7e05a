using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The language the trainee reads, kept in the preferences so that it comes back at every scene
/// and every start. The platform's own table starts each scene in English and keeps its own
/// "Language" entry; the game hands the trainee's choice to it once it is up.
/// </summary>
public static class TraineeLanguage
{
    public const string Key = "TraineeLanguage";
    public const int English = 0, Spanish = 1;

    public static int Get(GameEngine engine)
    {
        int v = engine.Prefs.GetInt(Key, English);
        return v == Spanish ? Spanish : English;
    }

    /// <summary>Stores the choice and shows it on the scene's platform table, if it has one.</summary>
    public static void Set(GameEngine engine, int language)
    {
        language = language == Spanish ? Spanish : English;
        engine.Prefs.SetInt(Key, language);
        if (KVTLocalizationManager.instance) KVTLocalizationManager.SetGameLanguage(language);
    }

    /// <summary>The content files' code for it ("en", "es").</summary>
    public static string Code(GameEngine engine) => Get(engine) == Spanish ? "es" : "en";
}

/// <summary>Puts the scene's platform table into the trainee's language once the table is up.</summary>
public sealed class ApplyTraineeLanguage : Behaviour
{
    protected override void Start()
    {
        var manager = KVTLocalizationManager.instance;
        if (!manager) return;
        if (Engine is not { } engine) return;
        int wanted = TraineeLanguage.Get(engine);
        if ((int)manager!.GameLanguage != wanted) KVTLocalizationManager.SetGameLanguage(wanted);
    }
}
