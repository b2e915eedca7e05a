using System;
using System.IO;

namespace Voltwarden.Engine;

public sealed partial class GameEngine
{
    private string? dataPath;
    private PreferencesStore? prefs;
    private WebRequestPump? pump;

    /// <summary>The persistent data folder (preferences, log, request cache, screenshots); a private temp folder unless a host sets it.</summary>
    public string DataPath
    {
        get => dataPath ??= Path.Combine(Path.GetTempPath(), "voltwarden-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        set { dataPath = value; prefs = null; }
    }

    /// <summary>The preferences store, in the data folder; saved at the end of any frame that changed it.</summary>
    public PreferencesStore Prefs
    {
        get
        {
            if (prefs != null) return prefs;
            Directory.CreateDirectory(DataPath);
            prefs = new PreferencesStore(DataFolders.PreferencesFile(DataPath), Log) { ReadOnly = IsReplay };
            return prefs;
        }
        set => prefs = value;
    }

    /// <summary>Completes web requests on the main thread, once per frame.</summary>
    public WebRequestPump WebRequests => pump ??= new WebRequestPump(Log);

    /// <summary>Set when the game asks to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Write the preferences if anything changed.</summary>
    public void SavePreferences()
    {
        if (prefs != null && prefs.IsDirty) prefs.Save();
    }
}

/// <summary>Application facts and services as game code reaches them.</summary>
public static class Application
{
    public static string persistentDataPath
    {
        get
        {
            var p = GameEngine.Require().DataPath;
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public static string productName => "Voltwarden";
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public static bool isEditor => false;
    public static SystemLanguage systemLanguage => DeviceServices.SystemLanguage;
    /// <summary>Open an http or https address with the default handler; anything else is refused and logged.</summary>
    public static bool OpenURL(string url) => DeviceServices.OpenUrl(url, GameEngine.Require().Log);
    public static void Quit() => GameEngine.Require().RequestQuit();
}

/// <summary>The player's preferences store as game code reaches it.</summary>
public static class PlayerPrefs
{
    private static PreferencesStore P => GameEngine.Require().Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
