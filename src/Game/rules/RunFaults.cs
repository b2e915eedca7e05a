using System.Collections.Generic;

namespace Voltwarden;

/// <summary>
/// What the step job's run held, read from its record and journal: the conditions that choose a
/// feedback item's words on the path taken, and the faults its debrief lists. The words for each
/// are in the feedback file; which ones an ending names itself is its row's.
/// </summary>
public static class RunFaults
{
    public const string SuitDefectTitle = "Unreadable rating label";
    public const string OverdueDefect = "Test date overdue";

    /// <summary>Whether a named condition of the run holds (an unknown name never does).</summary>
    public static bool Holds(string when, RunJournal? journal) => when switch
    {
        "suitNotArcRated" => !GlobalData.choseCorrectSuit && SuitRating() <= 0f,
        "suitUnderRated" => !GlobalData.choseCorrectSuit && SuitRating() > 0f,
        "leatherGloves" => GlobalData.classOfGloveSelected == GlobalData.ClassLeather,
        "locked" => GlobalData.lockedOutBucket,
        "notLocked" => !GlobalData.lockedOutBucket,
        "gloveTestOverdue" => Missed(journal, StepNames.InspectGloves) == OverdueDefect,
        "suitRatingLabel" => Missed(journal, StepNames.InspectSuit) == SuitDefectTitle || Missed(journal, StepNames.InspectSuitLeather) == SuitDefectTitle,
        _ => false,
    };

    private static float SuitRating()
        => StepJobRules.Current.Wear(PPEOutfits.Option(GlobalData.currentScenario, SelectPPE.Suit, GlobalData.choseCorrectSuit))?.rating ?? 0f;

    /// <summary>The defect (its id) accepted at an inspection step, or null.</summary>
    public static string? Missed(RunJournal? journal, string step)
    {
        if (journal == null) return null;
        string? found = null;
        foreach (var d in journal.Entries) if (d.step == step && d.action == "accept with defect") found = d.detail;
        return found;
    }

    /// <summary>The item's words on the path the run took: each case of its tag that holds rewords it.</summary>
    public static FeedbackItem OnPath(FeedbackItem item, IEnumerable<FeedbackCase> cases, RunJournal? journal)
    {
        var f = item;
        foreach (var c in cases)
            if (c.tag == item.tag && Holds(c.when, journal)) f = c.ApplyTo(f);
        return f;
    }

    /// <summary>Every fault the run held, in the order the job met them; each decision made counts once.</summary>
    public static List<string> Faults(RunJournal? journal)
    {
        var faults = new List<string>();
        if (journal == null) return faults;
        bool locked = false, leather = false;
        foreach (var d in journal.Entries)
        {
            if (d.action == "lock and tag") locked = true;
            if (d.action == "choose gloves") leather = GlobalData.classOfGloveSelected == GlobalData.ClassLeather;
            string? fault = d.right == false ? FaultOf(d) : null;
            // Leather gloves at the disconnect above 12 cal/cm²: the hands had no arc protection either.
            if (d.action == "throw disconnect" && leather && StepJobRules.CurrentVariant.incidentEnergy > 12f) Add(faults, "leatherAbove12");
            if (d.action == "start work" && !locked) Add(faults, "lock");
            if (fault != null) Add(faults, fault);
        }
        return faults;
    }

    private static string? FaultOf(Decision d) => d.action switch
    {
        "choose suit" => "suit",
        "choose headwear" => "headwear",
        "choose gloves" => "gloves",
        "pick unit" => "bucket",
        "accept with defect" => d.step switch
        {
            StepNames.InspectGloves => "gloveDefect",
            StepNames.InspectProtectors => "protectorDefect",
            _ => "suitDefect",
        },
        _ => null,
    };

    private static void Add(List<string> list, string id)
    {
        if (!list.Contains(id)) list.Add(id);
    }
}
