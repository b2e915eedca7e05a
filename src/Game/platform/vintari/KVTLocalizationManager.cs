/*
 * Loads a table of English and Spanish texts by key and pushes the shown language into the scene's
 * labels. Awake claims the shared instance, collects labels and fills the table; Start then has
 * the labels write themselves, since each one calls back into GetLocalizedValue and needs the
 * table loaded. SetGameLanguage later switches the language and repeats that push. The language's
 * numeric value doubles as the index into each key's list of texts.
 */
using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>
/// The platform layer's English/Spanish table, loaded from the stored text "KVTLocalizationFile"
/// when the scene starts, and the language being shown. One per scene; starts in English.
/// </summary>
public class KVTLocalizationManager : Behaviour
{
    public static KVTLocalizationManager? instance;
    [Voltwarden.StaticReset] internal static void ResetStatics() => instance = null;

    public SceneObject? canvas;
    public KVTLocalizedText[] allTextObjects = Array.Empty<KVTLocalizedText>();
    public Dictionary<string, List<string>> localizedText = new();
    private bool isReady;
    private string missingTextString = "Localized text not found";
    private Language _shownLanguage = Language.ENGLISH;

    public const string FileName = "KVTLocalizationFile";

    public Language GameLanguage { get => _shownLanguage; set => _shownLanguage = value; }

    protected override void Awake()
    {
        // A second manager destroys its own object and returns before it can replace the instance,
        // the labels or the stored language.
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        GetAllTextObjects();
        PlayerPrefs.SetInt("Language", Application.systemLanguage == SystemLanguage.Spanish ? 1 : 0);
        _shownLanguage = Language.ENGLISH;
        LoadLocalizedText(FileName);
    }

    protected override void Start() => SetAllTextObjects();

    protected override void OnDestroy()
    {
        // Guarded so that a duplicate being destroyed does not clear the surviving manager's
        // instance.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void GetAllTextObjects()
    {
        var root = canvas ? canvas! : gameObject;
        allTextObjects = root.GetComponentsInChildren<KVTLocalizedText>();
    }

    public void LoadLocalizedText(string fileName)
    {
        // Replaced before reading, so a failed load leaves an empty table and every lookup yields
        // the missing-text string.
        localizedText = new Dictionary<string, List<string>>();
        var log = GameEngine.Require().Log;
        string? text = Resources.LoadText(fileName);
        if (text == null)
        {
            log.Error("Cannot find file!");
            // Ready means the load has finished, not that it succeeded; a missing or malformed
            // file also ends here as ready.
            isReady = true;
            return;
        }
        LocalizationData? data = null;
        try { data = JsonRecord.FromJson<LocalizationData>(text); }
        catch (JsonRecordException e) { log.Error($"Localisation file '{fileName}' is not a table ({e.Message}); no texts loaded"); }

        // After a parse failure data is null, so the loop runs zero times and the log below
        // reports 0 entries.
        foreach (var item in data?.items ?? Array.Empty<LocalizationItem>())
        {
            if (item == null) continue;
            // An item without a key is filed under "", as any other key would be.
            string key = item.Key ?? "";
            if (localizedText.ContainsKey(key))
            {
                log.Error($"Duplicate localisation key '{key}'; the first entry is kept");
                continue;
            }
            // The order must match the Language values: ENGLISH = 0 reads the first text, SPANISH
            // = 1 the second.
            localizedText.Add(key, new List<string> { item.English ?? "", item.Spanish ?? "" });
        }
        log.Info("Data loaded, dictionary contains: " + localizedText.Count + " entries");
        isReady = true;
    }

    public void SetAllTextObjects()
    {
        foreach (var label in allTextObjects)
            if (label) label.SetText();
    }

    /// <summary>
    /// Shows the language on every live label at once: those under the canvas (collected afresh,
    /// so labels shown since start-up are included) and any other in the loaded scenes.
    /// </summary>
    public static void SetGameLanguage(int currentLanguage)
    {
        var log = GameEngine.Require().Log;
        if (currentLanguage != 0 && currentLanguage != 1)
        {
            log.Warning($"Language {currentLanguage} is not 0 (English) or 1 (Spanish); English is shown");
            currentLanguage = 0;
        }
        if (!instance)
        {
            log.Warning("No localisation manager in this scene; the language is stored only");
            PlayerPrefs.SetInt("Language", currentLanguage);
            return;
        }
        var manager = instance!;
        // Set before the labels are refreshed, because SetText reads the language back from the
        // manager.
        manager._shownLanguage = (Language)currentLanguage;
        PlayerPrefs.SetInt("Language", currentLanguage);
        manager.GetAllTextObjects();
        manager.SetAllTextObjects();
        // Labels the manager has just updated are skipped here, so only those outside its canvas
        // are set in this second pass.
        var collected = new HashSet<KVTLocalizedText>(manager.allTextObjects);
        foreach (var label in FindObjectsOfType<KVTLocalizedText>())
            if (!collected.Contains(label)) label.SetText();
    }

    public string GetLocalizedValue(string key)
    {
        // An unknown key gives a visible placeholder, while a known key with a blank translation
        // gives "", which makes the label keep its current text.
        if (key == null || !localizedText.TryGetValue(key, out var texts)) return missingTextString;
        int i = (int)_shownLanguage;
        return i < texts.Count ? texts[i] ?? "" : "";
    }

    public bool GetIsReady() => isReady;
}
