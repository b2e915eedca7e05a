/*
 * Plays the field job from the menu to its score card once per case and checks the ending, the
 * card's texts and colours, and the decision record. Each Case pairs a Trainee, the script that
 * FieldFixture acts out through pointer input, with what that run must produce. Play carries the
 * run to its last action, WaitCard waits for the card, and the assertions then read the state of
 * the running GameLogic. Two further tests let the clock run out, to check the time-out ending
 * with its retry and the button back to the menu.
 */
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>Every ending of the field job, played from the menu by a scripted trainee.</summary>
[Collection("engine statics")]
public sealed class FieldEndingTests : FieldFixture
{
    /// <summary>
    /// One path through the job: how it ends, what the card says, and the wrong decision the record
    /// names. The card's injury and repeat texts are given as the content keys of their lines, in
    /// order ("arcFlashDamagedInjuries[flaw]" is the line of the damage spot drawn).
    /// </summary>
    public sealed record Case(string name, Trainee trainee, FieldEnding ending, string issue, string background, bool warning,
        string[] injury, string[] repeat, (string action, string detail)[] wrong)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print each member, so that a case
        /// shows up under its short name in test output.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The base for the cases: unit 2 as source, rubber gloves, a suit with matching headwear,
    /// undamaged draws and the lock on the chosen unit. Cases copy it using "with", so a changed
    /// default in Trainee shifts them all.
    /// </summary>
    private static readonly Trainee Safe = new();
    private static readonly (string, string)[] None = System.Array.Empty<(string, string)>();

    /// <summary>
    /// Together the cases fix how mistakes combine. Bad gloves alone, or a missing lock alone, end
    /// in a close call; both together give the shock at the motor, and a lock on another unit
    /// counts as no lock. Opening at the switch step gives a shock with leather gloves but a close
    /// call with good rubber ones. Injury and repeat keys must stand in the order the card prints
    /// them. The details in wrong are prefixes, so "suit." matches whichever damage was drawn.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        new Case("win: everything right", Safe, FieldEnding.Win, "Win - Job safe", "green", false, new[] { "winInjury" }, new[] { "winRepeat" }, None),
        new Case("win: class 2 gloves and the heavy suit count as protection", Safe with { gloves = 2, suit = 2, head = 2 }, FieldEnding.Win, "Win - Job safe", "green", false,
            new[] { "winInjury" }, new[] { "winRepeat" }, None),
        new Case("win: damaged class 2 gloves found, discarded and replaced", Safe with { gloves = 2, glovesDamaged = true }, FieldEnding.Win, "Win - Job safe", "green", false,
            new[] { "winInjury" }, new[] { "winRepeat" }, None),
        new Case("arc flash: shirt and hard hat", Safe with { suit = 0, head = 0 }, FieldEnding.ArcFlash, "Wrong FR clothing\nWrong headwear\n", "red", true,
            new[] { "arcFlashInjury", "arcFlashHeadInjury", "arcFlashBodyInjury" }, new[] { "arcFlashRepeat" }, new[] { ("ppe body", "body.shirt"), ("ppe head", "head.hard-hat") }),
        new Case("arc flash: damaged suit accepted", Safe with { suitDamaged = true, discardDamage = false }, FieldEnding.ArcFlash, "Damaged fr clothing\n", "red", true,
            new[] { "arcFlashInjury", "arcFlashDamagedInjuries[flaw]" }, new[] { "arcFlashInspectRepeat" }, new[] { ("accept clothing", "suit.") }),
        new Case("arc flash: the damaged piece is the shirt itself", Safe with { suit = 0, suitDamaged = true, discardDamage = false }, FieldEnding.ArcFlash,
            "Wrong FR clothing\nDamaged fr clothing\n", "red", true, new[] { "arcFlashInjury", "arcFlashBodyInjury", "arcFlashDamagedInjuries[flaw]" },
            new[] { "arcFlashRepeat", "arcFlashInspectRepeat" }, new[] { ("ppe body", "body.shirt"), ("accept clothing", "suit.") }),
        new Case("arc flash: hard hat only", Safe with { head = 0 }, FieldEnding.ArcFlash, "Wrong headwear\n", "red", true,
            new[] { "arcFlashInjury", "arcFlashHeadInjury" }, new[] { "arcFlashRepeat" }, new[] { ("ppe head", "head.hard-hat") }),
        new Case("shock at the switch: leather gloves, bucket opened before the switch", Safe with { gloves = 0, bypassAtSwitch = true },
            FieldEnding.ShockAtSwitch, "Wrong gloves\nNo lock out / tag out.\nOpened bucket too soon.\n", "red", true,
            new[] { "shockSwitchInjury", "shockLeatherGloves" }, new[] { "shockRepeat" }, new[] { ("ppe hands", "gloves.leather"), ("open bucket", "bucket.too-soon") }),
        new Case("shock at the motor: damaged rubber gloves, no lockout", Safe with { glovesDamaged = true, discardDamage = false, lockOut = false },
            FieldEnding.ShockAtMotor, "Damaged Gloves\nNo lock out / tag out.\n", "red", true,
            new[] { "shockMotorInjury", "shockMotorNoLock", "shockDamagedGloves" }, new[] { "shockRepeat" },
            new[] { ("accept gloves", "gloves.class00.cut"), ("lockout", "lock.none") }),
        new Case("shock at the motor: leather gloves, lock on another unit", Safe with { gloves = 0, lockUnit = 3 },
            FieldEnding.ShockAtMotor, "Wrong gloves\nNo lock out / tag out.\n", "red", true,
            new[] { "shockMotorInjury", "shockMotorLockElsewhere", "shockLeatherGloves" }, new[] { "shockRepeat" },
            new[] { ("ppe hands", "gloves.leather"), ("lockout", "source.60-30-70") }),
        new Case("close call 6: opened too soon with good rubber gloves", Safe with { bypassAtSwitch = true }, FieldEnding.OpenedTooSoon,
            "Opened bucket too soon (Close Call #6)", "orange", true, new[] { "tooSoonInjury" }, new[] { "tooSoonRepeat" }, new[] { ("open bucket", "bucket.too-soon") }),
        new Case("close call 11: leather gloves, locked out", Safe with { gloves = 0 }, FieldEnding.CloseCall, "Close call #11\nWrong gloves\n", "orange", true,
            new[] { "ccLeatherInjury" }, new[] { "ccLeatherRepeat" }, new[] { ("ppe hands", "gloves.leather") }),
        new Case("close call 12: damaged rubber gloves accepted", Safe with { glovesDamaged = true, discardDamage = false }, FieldEnding.CloseCall,
            "Close call #12\nDamaged Gloves\n", "orange", true, new[] { "ccDamagedGlovesInjury" }, new[] { "ccDamagedGlovesRepeat" }, new[] { ("accept gloves", "gloves.class00.cut") }),
        new Case("close call 12: damaged class 2 gloves accepted after the inspection", Safe with { gloves = 2, glovesDamaged = true, discardDamage = false }, FieldEnding.CloseCall,
            "Close call #12\nDamaged Gloves\n", "orange", true, new[] { "ccDamagedGlovesInjury" }, new[] { "ccDamagedGlovesRepeat" }, new[] { ("accept gloves", "gloves.class2.cut") }),
        new Case("close call 13: no lockout", Safe with { lockOut = false }, FieldEnding.CloseCall, "Close call #13\nNo lock out / tag out.\n", "orange", true,
            new[] { "ccNoLockInjury" }, new[] { "ccNoLockRepeat" }, new[] { ("lockout", "lock.none") }),
        new Case("close call 13: the lock on a unit that was not switched off never wins", Safe with { lockUnit = 1 }, FieldEnding.CloseCall,
            "Close call #13\nNo lock out / tag out.\n", "orange", true, new[] { "ccLockElsewhereInjury" }, new[] { "ccLockElsewhereRepeat" }, new[] { ("lockout", "source.70-60-30") }),
        new Case("close call 14: wrong source, locked out", Safe with { source = 3 }, FieldEnding.CloseCall, "Close call #14\nWrong bucket.\n", "orange", true,
            new[] { "ccWrongSourceInjury" }, new[] { "ccWrongSourceRepeat" }, new[] { ("source", "source.60-30-70") }),
        new Case("close calls 13 and 14, bucket opened from the lockout step", Safe with { source = 1, lockOut = false, bypassAtLockout = true }, FieldEnding.CloseCall,
            "Close call #13\nNo lock out / tag out.\nClose call #14\nWrong bucket.\n", "orange", true, new[] { "ccWrongSourceInjury", "ccWrongSourceNoLock" },
            new[] { "ccWrongSourceRepeat" }, new[] { ("source", "source.70-60-30"), ("lockout", "lock.none") }),
    }.Select(c => new object[] { c });

    /// <summary>
    /// Indexed by Trainee.suit, which also picks the Option button in the clothing panel, so the
    /// order here must follow those buttons.
    /// </summary>
    private static readonly string[] BodyIds = { "body.shirt", "body.8cal-suit", "body.40cal-suit" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trainees_choices_end_the_job_as_the_card_says(Case c)
    {
        StartField();
        // Returns as soon as the run's last action is done, which for an arc flash is the swipe at
        // the switch and for other endings comes later. The card appears some time after that,
        // hence the wait.
        Play(c.trainee);
        WaitCard();

        Assert.Equal(c.ending, Logic.ending);
        // Compared whole, line breaks included, so an extra or missing issue line fails the case.
        Assert.Equal(c.issue, CardIssue);
        // Each of the three backgrounds is compared both ways, so the two that do not belong must
        // be hidden as well.
        Assert.Equal(c.background == "red", Shown(Logic.redBknd));
        Assert.Equal(c.background == "orange", Shown(Logic.orangeBknd));
        Assert.Equal(c.background == "green", Shown(Logic.greenBknd));
        Assert.Equal(c.warning, Shown(Logic.bigWarningSign));
        // What happened and what to do next time, line by line, true on this path and nothing from another.
        Assert.Equal(Lines(c.injury), Logic.InjuryText!.text);
        // The comparison covers the full text, so a line left over from another path fails here
        // too.
        Assert.Equal(Lines(c.repeat), Logic.RepeatText!.text);
        Assert.True(Logic.gameTimer!.Paused, "the clock runs on behind the card");

        // The decision record holds the choices, the decisions that went wrong, and exactly one ending, last.
        var d = Logic.Decisions;
        // Unit 2 is the right source, so the entry must be marked right for it and wrong for any
        // other choice.
        Assert.Contains(d, x => x.action == "source" && x.right == (c.trainee.source == 2));
        Assert.Contains(d, x => x.action == "ppe body" && x.detail == BodyIds[c.trainee.suit]);
        // Looks for each expected mistake separately and prints the whole record on failure, since
        // the missing entry is easiest to find among those that were made.
        foreach (var (action, detail) in c.wrong)
            Assert.True(d.Any(x => x.action == action && x.detail.StartsWith(detail, System.StringComparison.Ordinal) && x.right == false),
                $"no wrong '{action} | {detail}' in the record:\n{string.Join("\n", d)}");
        // A decision may also be unjudged, with right being null; such entries are allowed in a
        // clean run, and only false counts as a mistake.
        if (c.wrong.Length == 0) Assert.DoesNotContain(d, x => x.right == false);
        // Watching the test's slides is not a test made by the trainee.
        Assert.DoesNotContain(d, x => x.action == "voltage test" && x.right != null);
        // Checks the count as well as the position, because an ending recorded twice could still
        // leave one in last place.
        Assert.Single(d, x => x.action == RunJournal.EndAction);
        Assert.Equal(RunJournal.EndAction, d[^1].action);
        // Ties the log to the record: one "Decision: " line per entry.
        Assert.Equal(d.Count, LogCount("Decision: "));

        // A stray swipe or tap after the end changes nothing.
        int stepAfter = Logic.step;
        // Called directly, as a late swipe would do it; the step must stay where the ending left
        // it.
        Logic.advanceStep();
        Assert.Equal(stepAfter, Logic.step);
    }

    /// <summary>The running job's texts for content keys, one line each.</summary>
    private string Lines(string[] keys) => string.Join("\n", keys.Select(k =>
    {
        // Splits a key such as "arcFlashDamagedInjuries[flaw]" at the bracket into a property name
        // and an index. A key with no bracket gives -1 and names a plain string property. The
        // lookup is by name through reflection, so renaming a FieldTexts property also means
        // changing the keys in Cases.
        int at = k.IndexOf('[');
        var value = typeof(FieldTexts).GetProperty(at < 0 ? k : k[..at])!.GetValue(Logic.texts);
        if (at < 0) return (string)value!;
        // The damage spot is drawn during the run, so "flaw" can be resolved only afterwards, from
        // the running job; other indexes are read as numbers.
        var index = k[(at + 1)..^1] == "flaw" ? Logic.SuitFlaw : int.Parse(k[(at + 1)..^1]);
        // Reports an index outside the two damage lines as a clear assertion failure before the
        // array is read.
        Assert.InRange(index, 0, 1);
        return ((string[])value!)[index];
    }));

    [Fact]
    public void Time_out_ends_once_with_OUT_OF_TIME_and_a_retry_rearms_it()
    {
        StartField();
        // Does nothing but wait until just past 180 seconds, so the clock alone ends the job.
        host.StepSeconds(180.2f);
        Assert.Equal(99, Logic.step);
        Assert.Equal("OUT OF TIME!", Logic.text1!.text);
        Assert.Equal("TRY AGAIN", Logic.text2!.text);
        WaitCard();
        Assert.Equal(FieldEnding.TimeOut, Logic.ending);
        Assert.Equal(Logic.texts.timeOutRepeat, Logic.RepeatText!.text);
        // What happened is said, not left blank.
        Assert.Equal(Logic.texts.timeOutInjury, Logic.InjuryText!.text);
        // Further time behind the card must not record a second ending.
        host.StepSeconds(5f);
        Assert.Single(Logic.Decisions, x => x.action == RunJournal.EndAction);

        TapPath("ScoreCanvas/FinalScore/Card/TryAgain");
        // The retry goes straight back to the first step, without a return to the menu, and hides
        // the card.
        Assert.Equal(1, Logic.step);
        Assert.False(Logic.FinalScore!.activeSelf);
        // The same wait has to end the second run too, which proves that the retry started a fresh
        // clock.
        host.StepSeconds(180.2f);
        Assert.Equal(FieldEnding.TimeOut, Logic.ending);
        Assert.Equal(99, Logic.step);
    }

    [Fact]
    public void The_cards_leave_button_returns_to_the_menu()
    {
        StartField();
        // A time-out is the shortest way to a card, as it needs no trainee actions.
        host.StepSeconds(180.2f);
        WaitCard();
        TapPath("ScoreCanvas/FinalScore/Card/Leave");
        // Waits for both conditions, since the menu being loaded does not by itself show that the
        // job's scene has gone.
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Intro) && !IsLoaded(SceneNames.FieldJob), 120));
    }
}
