using System;
using System.Collections.Generic;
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
        PhraseBook.Apply(engine);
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

/// <summary>
/// Words the code itself puts on screen (titles and labels the system names), translated by their
/// English text from content/shell/phrases.es.json; everything the content files hold is translated
/// beside those files instead.
/// </summary>
public sealed class PhraseBook
{
    public const string SpanishFile = "shell/phrases.es";

    /// <summary>The file's shape: English text → the language's text.</summary>
    public sealed class File
    {
        public Dictionary<string, string> phrases { get; set; } = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, string> phrases;

    private PhraseBook(Dictionary<string, string> phrases) => this.phrases = phrases;

    /// <summary>The whole text when the book has it; else, for a text of several lines (a list the code joined), line by line.</summary>
    public string Translate(string english)
    {
        if (phrases.TryGetValue(english, out var t) && t.Length > 0) return t;
        if (english.IndexOf('\n') < 0) return english;
        var lines = english.Split('\n');
        bool any = false;
        for (int i = 0; i < lines.Length; i++)
            if (phrases.TryGetValue(lines[i].TrimEnd('\r'), out var l) && l.Length > 0) { lines[i] = l; any = true; }
        return any ? string.Join('\n', lines) : english;
    }

    public int Count => phrases.Count;

    /// <summary>Read afresh (a trainer may have edited it); an unreadable file leaves every phrase English, with one log line.</summary>
    public static PhraseBook Spanish(GameEngine engine)
        => new(ContentFiles.Load(engine, SpanishFile, () => new File(), "en").phrases ?? new Dictionary<string, string>());

    /// <summary>Puts the engine's labels into the trainee's language from here on.</summary>
    public static void Apply(GameEngine engine)
        => engine.TextTranslator = TraineeLanguage.Get(engine) == TraineeLanguage.Spanish ? Spanish(engine).Translate : null;
}
