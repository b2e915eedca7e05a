using System.Collections.Generic;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The words of content/shell/decisions.json: how a recorded decision is said.</summary>
[Words]
public sealed class DecisionTexts
{
    public Dictionary<string, string> steps { get; set; } = new();
    public string fieldStep { get; set; } = "Step {0}";
    public Dictionary<string, string> actions { get; set; } = new();
    public Dictionary<string, string> subjects { get; set; } = new();
    public string unit { get; set; } = "UNIT {0}";

    public const string FileName = "shell/decisions";
}

/// <summary>
/// Puts recorded ids into the reader's language: the records hold step, action, option, defect,
/// unit and tag ids, and the results screen and the export say them with the words of whoever
/// reads. An id it has no words for (a line written before records held ids) shows as written.
/// </summary>
public sealed class DecisionWords
{
    private readonly DecisionTexts texts;
    private readonly PpeOptionTexts options;
    private readonly Dictionary<string, string> defects = new();
    private readonly Dictionary<string, FeedbackItem> feedbacks = new();
    private readonly HashSet<string> units = new();
    // A fault id (a practice retry's "what was wrong") is said by its debrief line.
    private readonly Dictionary<string, string> debrief;

    public DecisionWords(GameEngine engine)
    {
        texts = ContentFiles.Load(engine, DecisionTexts.FileName, () => new DecisionTexts());
        options = GameContent.PpeOptions(engine);
        var d = GameContent.Defects(engine);
        foreach (var list in new[] { d.suit, d.gloves, d.protectors })
            foreach (var t in list) defects.TryAdd(t.name, t.title);
        var catalogue = GameContent.Feedbacks(engine);
        foreach (var f in catalogue.feedbacks) feedbacks.TryAdd(f.tag, f);
        debrief = catalogue.debrief;
        foreach (var u in StepJobRules.Current.units) units.Add(u.id);
    }

    public string Step(string step)
    {
        if (texts.steps.TryGetValue(step, out var s) && s.Length > 0) return s;
        if (step.StartsWith("step ", System.StringComparison.Ordinal)) return AttemptsTexts.Fill(texts.fieldStep, step[5..]);
        return step;
    }

    public string Action(string action) => texts.actions.TryGetValue(action, out var s) && s.Length > 0 ? s : action;

    /// <summary>An option, defect, unit or tag by its id; the id itself when none has it.</summary>
    public string Subject(string id)
    {
        if (id.Length == 0) return "";
        // The field job's advance names the step it leaves, which the line already shows.
        if (id.StartsWith("step.", System.StringComparison.Ordinal)) return "";
        if (texts.subjects.TryGetValue(id, out var s) && s.Length > 0) return s;
        if (options.wear.ContainsKey(id)) return options.Label(id);
        if (defects.TryGetValue(id, out var title)) return title;
        if (units.Contains(id)) return AttemptsTexts.Fill(texts.unit, id);
        if (feedbacks.TryGetValue(id, out var f)) return ResultsPanel.WithoutUnfilled(f.reason);
        if (debrief.TryGetValue(id, out var line) && line.Length > 0) return line;
        return id;
    }

    /// <summary>"step · action: subject", leaving out what is empty.</summary>
    public string Describe(AttemptDecision d)
    {
        // A retry says what was wrong with the decision taken again.
        string action = Action(d.Action), subject = Subject(d.Action == RunJournal.RetryAction ? d.Wrong : d.Detail);
        string what = action.Length > 0 && subject.Length > 0 ? action + ": " + subject : action + subject;
        string step = Step(d.Step);
        return step.Length > 0 && what.Length > 0 ? step + "  ·  " + what : step + what;
    }

    /// <summary>
    /// The feedback title the attempt's trainee read, in the reader's language: the ending's title with
    /// the missed defect named, from the attempt's own decisions. A record that stored the words shows them.
    /// </summary>
    public string FeedbackTitle(AttemptRecord a, IReadOnlyList<AttemptDecision> decisions)
    {
        if (a.FeedbackTitle.Length > 0) return a.FeedbackTitle;
        if (!a.Finished || !feedbacks.TryGetValue(a.Ending, out var f)) return "";
        string title = f.reason;
        foreach (var d in decisions)
        {
            if (d.Action != "accept with defect" || !defects.TryGetValue(d.Detail, out var defect)) continue;
            string slot = d.Step switch { StepNames.InspectGloves => "gloves", StepNames.InspectProtectors => "protectors", _ => "suit" };
            title = title.Replace("{" + slot + "_issue}", defect, System.StringComparison.Ordinal);
        }
        return ResultsPanel.WithoutUnfilled(title);
    }
}
