using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The step job's decisions in practice. Each one names the ending the wrong decision would lead to
/// if everything else were done right, and that ending's words on the path taken are what the
/// panel says, with the debrief's line for the fault: the same words an assessment run ends with.
/// </summary>
public static class StepPractice
{
    /// <summary>A PPE choice against the label.</summary>
    public static bool ChoiceStands(SelectPPE choice, bool right)
    {
        if (right || !Practice.On) return true;
        int v = GlobalData.currentScenario;
        string type = choice.PPEType;
        var (tag, fault) = type switch
        {
            SelectPPE.Suit => ("AF01", "suit"),
            SelectPPE.Headwear => ("AF03", "headwear"),
            _ => ("CC02", "gloves"),
        };
        var m = Mistake(StepOf(choice, type), "choose " + type, tag, fault);
        if (type == SelectPPE.Gloves && GlobalData.classOfGloveSelected == GlobalData.ClassLeather && StepJobRules.CurrentVariant.incidentEnergy > 12f)
            m.Debrief = Join(m.Debrief, Debrief("leatherAbove12"));
        m.Told = LabelSays();
        string good = v >= 0 && v < choice.goodOptionStrings.Length ? choice.goodOptionStrings[v] : "";
        m.Pointer = Practice.Say("The right choice:") + " " + Practice.Say(good);
        GameController.instance?.StepUnready();
        return Practice.Stands(m, () =>
        {
            Activation.Set(false, choice.leftWorkerSelectedObject, choice.rightWorkerSelectedObject);
            Activation.Set(true, choice.leftWorkerUnselectedObject, choice.rightWorkerUnselectedObject);
        });
    }

    /// <summary>The pick of a unit in the line-up.</summary>
    public static bool UnitStands(SelectBucket picker, bool right)
    {
        if (right || !Practice.On) return true;
        var m = Mistake(StepOf(picker, StepNames.SelectBucket), "pick unit", "CC05", "bucket");
        string id = StepJobRules.UnitId(GlobalData.currentMotorNumber);
        m.Told = Practice.Say("The motor's own label reads") + " " + id + ".";
        m.Pointer = Practice.Say("The right unit:") + " " + Practice.Say(StepJobRules.UnitLabel(id));
        // A right pick before this one must not leave the way on open.
        GameController.instance?.StepUnready();
        return Practice.Stands(m);
    }

    /// <summary>The disconnect thrown while the barricade is still being set up; the arc flash has played by now.</summary>
    public static bool ThrowDuringSetUpStands(SetUpBarricade setUp)
    {
        if (!Practice.On) return true;
        var m = Mistake(StepOf(setUp, StepNames.SetUpBarricade), "throw disconnect", "AF00", "");
        m.Told = LabelSays();
        m.Pointer = Practice.Say("First read the label and barricade the boundary; the disconnect comes later, in your PPE.");
        return Practice.Stands(m, setUp.Retake);
    }

    /// <summary>Whether the step may be left: not with a defect still showing, nor from the open step with the energy not interrupted and locked out.</summary>
    public static bool StepMayEnd(GameStep step)
    {
        if (!Practice.On) return true;
        if (step.GetComponent<PPEInspection>() is { } inspection) return InspectionMayEnd(step, inspection);
        if (step.GetComponent<OpenBucket>() != null) return OpenMayEnd(step);
        return true;
    }

    private static bool InspectionMayEnd(GameStep step, PPEInspection inspection)
    {
        if (inspection.ShownIssue is not { } defect) return true;
        var (tag, fault, placeholder) = inspection.type switch
        {
            "gloves" => ("CC03", "gloveDefect", "gloves"),
            "protectors" => ("AF04", "protectorDefect", "protectors"),
            _ => ("AF02", "suitDefect", "suit"),
        };
        // Recorded as an assessment records it, so that the words read on the path: an overdue glove, an unreadable label.
        RunJournal.Note(step.stepName, "accept with defect", defect.name, false);
        var said = defect.GetComponent<InspectIssueFeedback>();
        string title = said?.feedbackTitle ?? defect.name, detail = said?.feedbackString ?? "";
        var m = Mistake(step.stepName, "accept with defect", tag, fault);
        if (m.Words != null)
        {
            m.Words.reason = ResultsPanel.WithoutUnfilled(m.Words.reason.Replace("{" + placeholder + "_issue}", title, System.StringComparison.Ordinal));
            m.Words.help = ResultsPanel.WithoutUnfilled(m.Words.help.Replace("{" + placeholder + "_details}", detail, System.StringComparison.Ordinal));
        }
        m.Told = Join(Practice.Say("The inspection shows:") + " " + title, detail);
        m.Pointer = Practice.Say("Flag the defect, then swap the item:") + " " + title;
        return Practice.Stands(m);
    }

    private static bool OpenMayEnd(GameStep step)
    {
        if (GlobalData.interruptedBucket && GlobalData.lockedOutBucket) return true;
        PracticeMistake m;
        if (!GlobalData.interruptedBucket)
        {
            m = Mistake(step.stepName, "next", TestBucket.LiveTestEnding().tag, "");
            m.Debrief = Debrief("lock");
            m.Told = Practice.Say("The disconnect is still closed: the unit is energised.");
            m.Pointer = Practice.Say("Tap the disconnect and pull it open, then lock and tag it.");
        }
        else
        {
            m = Mistake(step.stepName, "next", "CC04", "lock");
            m.Told = Practice.Say("The disconnect is open, but no lock and tag of yours is on it.");
            m.Pointer = Practice.Say(OpenBucket.LockoutText);
        }
        return Practice.Stands(m);
    }

    private static PracticeMistake Mistake(string step, string decision, string tag, string fault)
    {
        var runner = GameController.instance;
        return new PracticeMistake
        {
            Step = step, Decision = decision, Ending = tag, Fault = fault,
            Words = runner?.WordsOnPath(tag),
            Debrief = fault.Length > 0 ? Debrief(fault) : "",
        };
    }

    private static string Debrief(string fault)
        => GameController.instance is { } r && r.debriefWords.TryGetValue(fault, out var line) ? line : "";

    /// <summary>What the arc flash label says that the decision should have followed.</summary>
    private static string LabelSays()
    {
        var v = StepJobRules.CurrentVariant;
        return Practice.Say("The label says:") + " " + v.Voltage + ", " + v.incidentEnergy.ToString(CultureInfo.InvariantCulture) + " cal/cm².";
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "\n" + b;

    private static string StepOf(Component c, string fallback) => c.GetComponent<GameStep>()?.stepName ?? fallback;
}
