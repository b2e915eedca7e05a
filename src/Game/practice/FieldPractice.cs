namespace Voltwarden;

/// <summary>
/// The field job's decisions in practice. The panel says the issue line and the injury and
/// repeat lines of the ending the decision would lead to (only those that hold for this one
/// decision), from the field job's own texts in the trainee's language.
/// </summary>
public static class FieldPractice
{
    /// <summary>A PPE choice: body, head or hands (level 0 is the one not rated or not insulating).</summary>
    public static bool ChoiceStands(GameLogic run, string decision, int level)
    {
        if (level != 0 || !Practice.On) return true;
        var t = run.texts;
        var m = decision switch
        {
            "ppe body" => Mistake(run, decision, "suit.wrong", t.issueWrongClothing, Lines(t.arcFlashInjury, t.arcFlashBodyInjury), t.arcFlashRepeat, "Wear 8 cal/cm² FR Suit"),
            "ppe head" => Mistake(run, decision, "head.wrong", t.issueWrongHeadwear, Lines(t.arcFlashInjury, t.arcFlashHeadInjury), t.arcFlashRepeat, "Wear Face Shield & Balaclava"),
            _ => Mistake(run, decision, "gloves.leather", t.issueWrongGloves, t.ccLeatherInjury, t.ccLeatherRepeat, "Wear Class 00 Rubber Gloves"),
        };
        m.Pointer = Practice.Say("The right choice:") + " " + m.Pointer;
        m.Told = t.labelReminder;
        return Practice.Stands(m);
    }

    /// <summary>Accepting clothing or gloves with damage on them.</summary>
    public static bool AcceptStands(GameLogic run, string decision, bool good)
    {
        if (good || !Practice.On) return true;
        var t = run.texts;
        const string find = "Find the damage and discard it for a new one.";
        var m = decision == "accept clothing"
            ? Mistake(run, decision, "suit.damaged", t.issueDamagedClothing,
                Lines(t.arcFlashInjury, t.arcFlashDamagedInjuries.Length == 0 ? "" : t.arcFlashDamagedInjuries[System.Math.Clamp(run.SuitFlaw, 0, t.arcFlashDamagedInjuries.Length - 1)]),
                t.arcFlashInspectRepeat, find)
            : Mistake(run, decision, "gloves.damaged", t.issueDamagedGloves, t.ccDamagedGlovesInjury, t.ccDamagedGlovesRepeat, find);
        m.Told = decision == "accept clothing"
            ? Practice.Say("The inspection shows:") + " " + (t.suitFlawNames.Length == 0 ? "" : t.suitFlawNames[System.Math.Clamp(run.SuitFlaw, 0, t.suitFlawNames.Length - 1)])
            : t.FoundIssueGloves(run.Gloveslevel);
        return Practice.Stands(m);
    }

    /// <summary>The unit chosen as the motor's source.</summary>
    public static bool SourceStands(GameLogic run, int source)
    {
        if (source == GameLogic.RightSource || !Practice.On) return true;
        var t = run.texts;
        var m = Mistake(run, "source", "source.wrong", t.issueWrongBucket, t.ccWrongSourceInjury, t.ccWrongSourceRepeat, "");
        m.Pointer = Practice.Say("The right unit:") + " 30-70-60";
        return Practice.Stands(m);
    }

    /// <summary>The lock and tag applied on a unit that was not switched off.</summary>
    public static bool LockStands(GameLogic run)
    {
        if (run.lotoInPlace || !run.TagApplied || !Practice.On) return true;
        return Practice.Stands(LockMistake(run, "lockout"));
    }

    /// <summary>Going on from the lockout step without the lock and tag on the unit switched off.</summary>
    public static bool LockoutMayEnd(GameLogic run)
    {
        if (run.step != LockoutStep || run.lotoInPlace || !Practice.On) return true;
        return Practice.Stands(LockMistake(run, "leave lockout"));
    }

    /// <summary>The bypass: opening the bucket before the unit is off and locked out.</summary>
    public static bool BucketMayOpen(GameLogic run)
    {
        if (!Practice.On) return true;
        if (run.step == LockoutStep) return LockoutMayEnd(run);
        var t = run.texts;
        return Practice.Stands(Mistake(run, "open bucket", "bucket.too-soon", t.issueTooSoon, t.tooSoonInjury, t.tooSoonRepeat, "Switch the unit off and lock it out before you open the bucket."));
    }

    public const int LockoutStep = 17;

    private static PracticeMistake LockMistake(GameLogic run, string decision)
    {
        var t = run.texts;
        return run.TagApplied
            ? Mistake(run, decision, "lock.elsewhere", t.issueNoLockout, t.ccLockElsewhereInjury, t.ccLockElsewhereRepeat, "Put your lock on the unit you switched off, then apply the lock and tag.")
            : Mistake(run, decision, "lock.none", t.issueNoLockout, t.ccNoLockInjury, t.ccNoLockRepeat, "Put your lock on the unit you switched off, then apply the lock and tag.");
    }

    private static PracticeMistake Mistake(GameLogic run, string decision, string fault, string title, string why, string repeat, string pointer) => new()
    {
        Step = "step " + run.step.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Decision = decision,
        Ending = fault,
        Fault = fault,
        Words = new FeedbackItem { tag = fault, reason = title, issue = why },
        Debrief = repeat,
        Pointer = pointer.Length > 0 ? Practice.Say(pointer) : "",
    };

    private static string Lines(string a, string b) => b.Length == 0 ? a : a + "\n" + b;
}
