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
    /// <summary>What the barricade step asks while its label is being read.</summary>
    public string reading { get; set; } = "";
}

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
    public string alsoHeading { get; set; } = "ALSO IN THIS RUN";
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

    public StepText Step(string name) => steps.TryGetValue(name, out var s) && s != null ? s : new StepText();
}

public sealed class FeedbackCatalogue
{
    public List<FeedbackItem> feedbacks { get; set; } = new();
    /// <summary>Rewordings of an item on the paths where its plain words would be untrue.</summary>
    public List<FeedbackCase> cases { get; set; } = new();
    /// <summary>One line of what to do instead, by fault id, for the faults a run holds beside its ending's own.</summary>
    [Words] public Dictionary<string, string> debrief { get; set; } = new();
    public FeedbackItem? cannotGoOn { get; set; }
}

/// <summary>
/// A feedback item's words on one path: <see cref="when"/> names a condition of the run
/// (<see cref="RunFaults.Holds"/>); every word it has replaces the item's.
/// </summary>
public sealed class FeedbackCase
{
    /// <summary>"tag.when", the case's id in every language.</summary>
    [ItemId] public string id { get; set; } = "";
    public string tag { get; set; } = "";
    public string when { get; set; } = "";
    [Words] public string reason { get; set; } = "";
    [Words] public string issue { get; set; } = "";
    [Words] public string severity { get; set; } = "";
    [Words] public string injury { get; set; } = "";
    [Words] public string help { get; set; } = "";

    public FeedbackItem ApplyTo(FeedbackItem item)
    {
        var f = item.Copy();
        if (reason.Length > 0) f.reason = reason;
        if (issue.Length > 0) f.issue = issue;
        if (severity.Length > 0) f.severity = severity;
        if (injury.Length > 0) f.injury = injury;
        if (help.Length > 0) f.help = help;
        return f;
    }
}

/// <summary>The label of every PPE option, by its wear id (the rules say which is right in which variant).</summary>
[Words]
public sealed class PpeOptionTexts
{
    public Dictionary<string, string> wear { get; set; } = new();

    /// <summary>The option's label; an id without words shows as itself, so a new row is never blank.</summary>
    public string Label(string id) => wear.TryGetValue(id, out var s) && !string.IsNullOrEmpty(s) ? s : id;

    /// <summary>The labels of one choice by variant, right or wrong, as the choice's option lists hold them.</summary>
    public string[] ByVariant(StepJobRules rules, string type, bool right)
    {
        var labels = new string[rules.VariantCount];
        for (int v = 0; v < labels.Length; v++) labels[v] = Label(rules.Variant(v).Slot(type).Of(right));
        return labels;
    }
}

public sealed class DefectText
{
    [ItemId]
    public string name { get; set; } = "";
    public string look { get; set; } = "Hole";
    /// <summary>Only an arc-rated garment carries it (a rating label): never drawn on ordinary work clothes.</summary>
    public bool arcRatedOnly { get; set; }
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

    /// <summary>Every failure tag the job raises (its endings rows but success and "could not go on"); the catalogue needs one item for each.</summary>
    public static IEnumerable<string> Tags
    {
        get
        {
            foreach (var row in StepJobRules.Current.endings)
                if (row.kind is not (EndingKind.Success or EndingKind.CouldNotGoOn)) yield return row.tag;
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    public static GameTexts Texts(GameEngine e) => ContentFiles.Load(e, TextsFile, BuiltIn<GameTexts>);
    /// <summary>The same texts, kept while the language and the files stay as they are; not to be changed by the caller.</summary>
    public static GameTexts KeptTexts(GameEngine e) => ContentFiles.Kept(e, TextsFile, BuiltIn<GameTexts>);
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
        var kept = new List<FeedbackItem>();
        for (int i = 0; i < cat.feedbacks.Count; i++)
        {
            var f = cat.feedbacks[i];
            if (f == null || string.IsNullOrEmpty(f.tag)) { e.Log.Warning($"Feedback item {i + 1} in '{FeedbacksFile}' has no tag; it is left out"); continue; }
            kept.Add(f);
        }
        List<FeedbackItem>? builtIn = null;
        foreach (var tag in Tags)
        {
            if (kept.Exists(f => f.tag == tag)) continue;
            builtIn ??= BuiltIn<FeedbackCatalogue>().feedbacks;
            var b = builtIn.Find(f => f.tag == tag);
            if (b == null) continue;
            e.Log.Warning($"'{FeedbacksFile}' has no item for tag {tag}; using the built-in one");
            kept.Add(b);
        }
        cat.feedbacks = kept;
        cat.cannotGoOn ??= CannotGoOn();
        // What a failure plays is a rule, not a word: the catalogue's items carry it from the endings rows.
        var rules = StepJobRules.Current;
        foreach (var f in cat.feedbacks)
        {
            var row = rules.Ending(f.tag);
            if (row == null) { e.Log.Warning($"Failure tag {f.tag} in '{FeedbacksFile}' has no ending row in '{StepJobRules.File}'"); continue; }
            f.workerArcFlashAnimation = row.clip;
            f.fireParticleName = row.fire;
            f.fatal = row.fatal;
        }
        return cat;
    }

    public static FeedbackItem CannotGoOn() => BuiltIn<FeedbackCatalogue>().cannotGoOn ?? new FeedbackItem { reason = "The job could not go on", severity = "Job stopped" };

    private static readonly Dictionary<Type, string> Resource = new()
    {
        [typeof(GameTexts)] = "game/texts.json",
        [typeof(PpeOptionTexts)] = "game/ppe_options.json",
        [typeof(DefectTexts)] = "game/defects.json",
        [typeof(FeedbackCatalogue)] = "game/feedbacks.json",
        [typeof(StepJobRules)] = "game/rules.json",
    };

    /// <summary>The authored file as built into the assembly; a fresh object every call.</summary>
    public static T BuiltIn<T>() where T : class, new()
    {
        var asm = typeof(GameContent).Assembly;
        using var s = asm.GetManifestResourceStream(Resource[typeof(T)]);
        if (s == null) return new T();
        using var r = new StreamReader(s);
        return JsonSerializer.Deserialize<T>(r.ReadToEnd(), Options) ?? new T();
    }
}
