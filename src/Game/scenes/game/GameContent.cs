/*
 * Holds the shapes of the job's JSON content and the reader that fills them. The data classes
 * carry defaults in their initialisers, and GameContent pairs each top-level one with a content
 * file name and an embedded resource. Texts, PpeOptions, Defects and Feedbacks go through
 * ContentFiles.Load with BuiltIn as the fallback. Feedbacks then also mends the catalogue item by
 * item, so one bad entry does not cost the others. GameContent itself keeps no loaded content
 * between calls, only its fixed tables and options.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

[Words]
public sealed class StepText
{
    public string instruction { get; set; } = "";
    public string nextButton { get; set; } = "NEXT";
    public string transitionTitle { get; set; } = "";
    public string postPPETitle { get; set; } = "";
    /// <summary>A second instruction some steps switch to (the barricade placing).</summary>
    public string placing { get; set; } = "";
}

/// <summary>
/// The initialisers are the wording used when BuiltIn reads a file that leaves a key out; a key
/// present with an empty string replaces the default.
/// </summary>
[Words]
public sealed class HudTexts
{
    public string checklistTitle { get; set; } = "JOB CHECKLIST";
    public string pauseTitle { get; set; } = "PAUSED";
    public string resume { get; set; } = "RESUME";
    public string startOver { get; set; } = "START OVER";
    public string home { get; set; } = "MENU";
    public string issueHeading { get; set; } = "WHAT WENT WRONG";
    public string resultHeading { get; set; } = "WHAT HAPPENED";
    public string adviceHeading { get; set; } = "NEXT TIME";
    public string tryAgain { get; set; } = "TRY AGAIN";
    public string successTitle { get; set; } = "SAFE JOB!";
    public string successBody { get; set; } = "";
    public string successTime { get; set; } = "Your time";
    public string gotIt { get; set; } = "GOT IT";
    public string cancel { get; set; } = "STEP BACK";
    public string swap { get; set; } = "SWAP FOR A NEW ONE";
    public string pullHint { get; set; } = "DRAG DOWN TO PULL";
    public string flagged { get; set; } = "Flagged:";
}

[Words]
public sealed class GameTexts
{
    public Dictionary<string, StepText> steps { get; set; } = new();
    public string[] checklist { get; set; } = Array.Empty<string>();
    public HudTexts hud { get; set; } = new();
    public ArcFlashLabelData[] labels { get; set; } = Array.Empty<ArcFlashLabelData>();

    /// <summary>
    /// A name that is missing, or present with a JSON null, gives a new StepText: button "NEXT" and
    /// every other text empty. That object is not put into steps, so changing it affects no later
    /// call.
    /// </summary>
    public StepText Step(string name) => steps.TryGetValue(name, out var s) && s != null ? s : new StepText();
}

public sealed class FeedbackCatalogue
{
    public List<FeedbackItem> feedbacks { get; set; } = new();
    /// <summary>
    /// Null when the file has no such entry; GameContent.Feedbacks fills it before handing the
    /// catalogue out.
    /// </summary>
    public FeedbackItem? cannotGoOn { get; set; }
}

[Words]
public sealed class OptionLabels
{
    public string[] good { get; set; } = Array.Empty<string>();
    public string[] bad { get; set; } = Array.Empty<string>();
}

public sealed class PpeOptionTexts
{
    public OptionLabels suit { get; set; } = new();
    public OptionLabels headwear { get; set; } = new();
    public OptionLabels gloves { get; set; } = new();

    /// <summary>
    /// The match is exact and case-sensitive. Gloves are the default arm, so any string other than
    /// "suit" and "headwear" gets the glove labels and no exception.
    /// </summary>
    public OptionLabels For(string type) => type switch { "suit" => suit, "headwear" => headwear, _ => gloves };
}

public sealed class DefectText
{
    [ItemId]
    public string name { get; set; } = "";
    public string look { get; set; } = "Hole";
    public float[] at { get; set; } = Array.Empty<float>();
    [Words]
    public string title { get; set; } = "";
    [Words]
    public string detail { get; set; } = "";
}

public sealed class DefectTexts
{
    public List<DefectText> suit { get; set; } = new();
    public List<DefectText> gloves { get; set; } = new();
    public List<DefectText> protectors { get; set; } = new();
}

/// <summary>
/// The job's content files (content/game/…). Each is also built into the assembly, so a missing
/// or unreadable file gives one warning and the same authored words.
/// </summary>
public static class GameContent
{
    public const string FeedbacksFile = "game/feedbacks";
    public const string TextsFile = "game/texts";
    public const string OptionsFile = "game/ppe_options";
    public const string DefectsFile = "game/defects";

    /// <summary>Every tag the job raises; the catalogue needs one item for each.</summary>
    public static readonly string[] Tags =
        { "AF00", "AF01", "AF02", "AF03", "AF04", "S01", "S02", "CC01", "S03", "S04", "S05", "S06", "CC02", "CC03", "CC04", "CC05" };

    /// <summary>
    /// Property names are matched case-sensitively, since that default is left alone, so the
    /// lower-case names of the data classes are the JSON keys. Renaming a property means renaming
    /// its key.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    /// <summary>
    /// BuiltIn is handed over as a delegate, so making this call does not in itself parse the
    /// embedded copy.
    /// </summary>
    public static GameTexts Texts(GameEngine e) => ContentFiles.Load(e, TextsFile, BuiltIn<GameTexts>);
    public static PpeOptionTexts PpeOptions(GameEngine e) => ContentFiles.Load(e, OptionsFile, BuiltIn<PpeOptionTexts>);
    public static DefectTexts Defects(GameEngine e) => ContentFiles.Load(e, DefectsFile, BuiltIn<DefectTexts>);

    /// <summary>
    /// The failure catalogue as the scene holds it: a fresh copy per scene load (placeholders are
    /// filled in place). An item without a tag is dropped with a warning; a tag the file lacks
    /// takes the built-in item.
    /// </summary>
    public static FeedbackCatalogue Feedbacks(GameEngine e)
    {
        var cat = ContentFiles.Load(e, FeedbacksFile, BuiltIn<FeedbackCatalogue>);
        // Survivors go to a new list because removing from cat.feedbacks inside the index loop
        // would shift the items still to be read.
        var kept = new List<FeedbackItem>();
        for (int i = 0; i < cat.feedbacks.Count; i++)
        {
            var f = cat.feedbacks[i];
            // The warning counts from 1, so the item at index 0 is reported as item 1.
            if (f == null || string.IsNullOrEmpty(f.tag)) { e.Log.Warning($"Feedback item {i + 1} in '{FeedbacksFile}' has no tag; it is left out"); continue; }
            kept.Add(f);
        }
        List<FeedbackItem>? builtIn = null;
        foreach (var tag in Tags)
        {
            // Tags compare by exact case: an item tagged "af00" stays in the list but does not
            // count as AF00, so the built-in AF00 is added beside it. Duplicate tags are both
            // kept.
            if (kept.Exists(f => f.tag == tag)) continue;
            // Parsed at the first missing tag only and reused for the rest; a complete file never
            // pays for it.
            builtIn ??= BuiltIn<FeedbackCatalogue>().feedbacks;
            var b = builtIn.Find(f => f.tag == tag);
            if (b == null) continue;
            e.Log.Warning($"'{FeedbacksFile}' has no item for tag {tag}; using the built-in one");
            // Built-in items follow the file's own, in the order of Tags. They come from this
            // call's own parse, so filling them in place cannot touch another load.
            kept.Add(b);
        }
        cat.feedbacks = kept;
        cat.cannotGoOn ??= CannotGoOn();
        return cat;
    }

    /// <summary>
    /// Two fallbacks: the embedded entry, then a hard-coded item, so the result is never null.
    /// </summary>
    public static FeedbackItem CannotGoOn() => BuiltIn<FeedbackCatalogue>().cannotGoOn ?? new FeedbackItem { reason = "The job could not go on", severity = "Job stopped" };

    /// <summary>
    /// BuiltIn looks its type up here and throws KeyNotFoundException for one that is not listed.
    /// The values must equal the manifest resource names exactly, including case and extension.
    /// </summary>
    private static readonly Dictionary<Type, string> Resource = new()
    {
        [typeof(GameTexts)] = "game/texts.json",
        [typeof(PpeOptionTexts)] = "game/ppe_options.json",
        [typeof(DefectTexts)] = "game/defects.json",
        [typeof(FeedbackCatalogue)] = "game/feedbacks.json",
    };

    /// <summary>The authored file as built into the assembly; a fresh object every call.</summary>
    public static T BuiltIn<T>() where T : class, new()
    {
        var asm = typeof(GameContent).Assembly;
        using var s = asm.GetManifestResourceStream(Resource[typeof(T)]);
        // An absent resource gives an object with the class defaults, and so does a file holding
        // only the JSON null below. Malformed JSON throws from Deserialize instead.
        if (s == null) return new T();
        using var r = new StreamReader(s);
        return JsonSerializer.Deserialize<T>(r.ReadToEnd(), Options) ?? new T();
    }
}
