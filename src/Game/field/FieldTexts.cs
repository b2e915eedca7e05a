/*
 * Holds the field job's wording and picks the lines that fit a run. Load hands ContentFiles a
 * factory for a FieldTexts, whose property initialisers are the default words. Several arrays are
 * matched by position with unit numbers, levels or flaw indexes kept in GameLogic, so their order
 * carries meaning. Small helpers fill placeholders and guard those indexes. For the score card,
 * EndingTexts takes the ending as given, reduces the run to a FieldPath and collects matching
 * injury and repeat lines.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>One option of a PPE choice panel: the card's name and its one-line detail.</summary>
[Words]
public sealed class FieldOption
{
    public string name { get; set; } = "";
    public string detail { get; set; } = "";
}

/// <summary>One swipe slide's caption (its picture is painted in code, in the same order).</summary>
[Words]
public sealed class FieldSlide
{
    public string caption { get; set; } = "";
}

/// <summary>
/// The field job's wording, read from content/field/field.json so a trainer can reword it without
/// a rebuild: headers and button labels of the step tables, wipe texts, option cards, checklist
/// rows, slide captions, the score card and its injury and repeat texts per ending. The facts they
/// rest on (the label's 480 V and 8 cal/cm², the glove classes) match the arc flash label the
/// scene paints.
/// </summary>
[Words]
public sealed class FieldTexts
{
    public const string FileName = "field/field";

    // ---- headers and main button labels of the step tables ----
    public string startHeader { get; set; } = "This motor needs to be fixed.\nBetter check the number first.";
    public string step1Header { get; set; } = "Disconnecting and electric motor in the field";
    public string letsGo { get; set; } = "Let's Go";
    public string post2Header { get; set; } = "This is the right center.\nNow IDENTIFY THE SOURCE.";
    public string step3Header { get; set; } = "Next you need to check the\nARC FLASH LABEL.";
    public string checkLabel { get; set; } = "CHECK LABEL";
    public string gotIt { get; set; } = "GOT IT";
    public string step5Header { get; set; } = "Envision the boundaries on\nthe floor in front of the MCC.";
    public string boundariesSet { get; set; } = "BOUNDARIES SET";
    public string ppeTime { get; set; } = "PPE TIME!";
    public string step7Header { get; set; } = "Select the appropriate PPE\nfor the worker's body.";
    public string post7Header { get; set; } = "Select Flame Resistant Clothing";
    public string inspectClothing { get; set; } = "INSPECT YOUR\nFR CLOTHING";
    public string post8Header { get; set; } = "Swipe up and down to\ninspect the clothing.";
    public string post10Header { get; set; } = "Drag left-and-right to inspect the clothes. Tap issues.";
    public string step10Header { get; set; } = "Select the appropriate PPE\nfor the worker's head.";
    public string step12Header { get; set; } = "Select the appropriate PPE\nfor the worker's hands.";
    public string inspectGloves { get; set; } = "INSPECT\nTHE\nGLOVES";
    public string post13Header { get; set; } = "Drag left and right to\ninspect the glove. Tap issues.";
    public string post14Header { get; set; } = "Tap the switch to interrupt\nenergy.";
    public string continueLabel { get; set; } = "Continue";
    public string openTheBucket { get; set; } = "OPEN THE BUCKET!";
    public string interruptHere { get; set; } = "Interrupt here?";
    public string selectInterrupt { get; set; } = "Select where to interrupt";
    public string returnLabel { get; set; } = "Return";

    // ---- panels ----
    public string motorHint { get; set; } = "TAP THE MOTOR TO READ ITS NUMBER";
    public string sourceTitle { get; set; } = "Which unit feeds motor 30-70-60?";
    /// <summary>
    /// Unit n is entry n - 1, so SourceName(2) gives 30-70-60, the number sourceTitle asks for.
    /// Reordering the entries renames the units, while the number compared with
    /// GameLogic.RightSource stays as it was.
    /// </summary>
    public string[] sourceNames { get; set; } = { "70-60-30", "30-70-60", "60-30-70" };
    public string sourceCaption { get; set; } = "Compare each unit's label with the number on the motor.";
    public string labelHint { get; set; } = "Tap the label to read it";
    public string viewLabelButton { get; set; } = "VIEW LABEL";
    public string bodyTitle { get; set; } = "BODY";
    public string headTitle { get; set; } = "HEAD";
    public string handTitle { get; set; } = "HANDS";
    /// <summary>
    /// The 480 V and 8 cal/cm² are typed out again in ccLeatherRepeat and arcFlashRepeat, and the 8
    /// in bodyOptions too, so a change of figures has to reach each of them.
    /// </summary>
    public string labelReminder { get; set; } = "Label: 480 V · 8 cal/cm² at 18 in\narc flash boundary 1.5 m";
    /// <summary>
    /// EndingTexts blames cotton trousers when Suitlevel is 0, which fits the first card here; a
    /// new order would need that test and arcFlashBodyInjury changed with it.
    /// </summary>
    public FieldOption[] bodyOptions { get; set; } =
    {
        new() { name = "8 cal/cm² shirt only", detail = "Arc-rated shirt over ordinary cotton work trousers" },
        new() { name = "8 cal/cm² FR suit", detail = "Arc-rated shirt and trousers, both 8 cal/cm²" },
        new() { name = "40 cal/cm² FR suit", detail = "40 cal/cm² arc flash suit: more than this label asks" },
    };
    /// <summary>
    /// The bare-face injury line goes with Headlevel 0, so the hard hat has to stay the first
    /// entry.
    /// </summary>
    public FieldOption[] headOptions { get; set; } =
    {
        new() { name = "Hard hat", detail = "Hard hat and safety glasses only: the face stays bare" },
        new() { name = "Face shield & balaclava", detail = "Arc-rated, for labels up to 12 cal/cm²; with hard hat" },
        new() { name = "Flash suit hood", detail = "40 cal/cm² hood with its own rated face shield" },
    };
    /// <summary>
    /// Gloveslevel 0 means leather to FieldPath.Of and FoundIssueGloves, in line with the first
    /// entry; the later ones count as rubber, insulating while undamaged.
    /// </summary>
    public FieldOption[] handOptions { get; set; } =
    {
        new() { name = "Leather gloves", detail = "Work gloves: no protection against shock" },
        new() { name = "Class 00 rubber gloves", detail = "Rated to 500 V AC, with leather protectors" },
        new() { name = "Class 2 rubber gloves", detail = "Rated to 17,000 V AC, with leather protectors" },
    };
    public string clothingTitle { get; set; } = "ARC-RATED CLOTHING";
    public string clothingChecks { get; set; } = "Check front and back:\n• holes, tears, open seams\n• burns, worn thin spots\n• oil, grease or solvent\n• broken closures\n• a readable rating label";
    /// <summary>
    /// SuitFlaw also picks the line in arcFlashDamagedInjuries. A third flaw added here without an
    /// injury there would be given the last injury, since At clamps the index.
    /// </summary>
    public string[] suitFlawNames { get; set; } = { "a burn hole in the sleeve", "an open seam at the trouser leg" };
    public string foundIssueSuit { get; set; } = "Issue found: damaged clothing no longer protects at its rating. Discard it and get another set.";
    public string gloveChecks { get; set; } = "Air test first, then look for:\n• holes, cuts, punctures\n• ozone cracking\n• embedded wire or splinters\n• swelling or stickiness\n• a test date within 6 months";
    public string rubberGloveFlaw { get; set; } = "a cut across the palm of the rubber glove";
    public string leatherGloveFlaw { get; set; } = "a hole worn through the leather";
    public string foundIssueGloves { get; set; } = "Issue found: a damaged glove lets current through. Discard the pair and get a new one.";
    public string foundIssueLeatherGloves { get; set; } = "Issue found: a hole in the leather. Leather work gloves never insulate, whole or not: discard them and choose rubber gloves.";
    public string discard { get; set; } = "DISCARD";
    public string isOk { get; set; } = "LOOKS GOOD";
    public string gettingNewShirt { get; set; } = "Getting new clothing…";
    public string gettingNewGloves { get; set; } = "Getting new gloves…";
    public string[] checklistRows { get; set; } =
    {
        "Motor number checked", "Source identified", "Label read, boundary set",
        "Body: arc-rated clothing", "Head: face protection", "Hands: insulating gloves",
    };
    public string checklistTitle { get; set; } = "PREPARATION";
    public string interruptTitle { get; set; } = "Breaker panel";
    public string[] interruptPoints { get; set; } = { "Main breaker A", "Feeder breaker B", "Lighting breaker C" };
    public string lotoTitle { get; set; } = "LOCKOUT / TAGOUT";
    public string lotoCaption { get; set; } = "Put your lock on the unit you switched off, then apply your tag.";
    public string lotoApply { get; set; } = "APPLY MY LOCK & TAG";
    /// <summary>"{unit}" stands for the unit's name.</summary>
    public string lotoAppliedOn { get; set; } = "LOCK & TAG APPLIED\non unit {unit}";
    /// <summary>
    /// Shares the {unit} placeholder with lotoAppliedOn. LockUnit fills it, so unit 2 reads "Unit
    /// 30-70-60" with the default names.
    /// </summary>
    public string lockUnit { get; set; } = "Unit {unit}";
    public string lotoNeedsLock { get; set; } = "First put your lock on a unit.";
    public string switchButton { get; set; } = "THROW THE DISCONNECT";
    public string bypassButton { get; set; } = "OPEN THE BUCKET NOW";
    public string swipePrompt { get; set; } = "SWIPE TO CONTINUE";
    public string motorWork { get; set; } = "Working on the motor";
    public FieldSlide[] slides { get; set; } =
    {
        new() { caption = "Stop the motor at its control and tell the operator." },
        new() { caption = "Stand to the side of the bucket, face turned away." },
        new() { caption = "Throw the disconnect handle to OFF." },
        new() { caption = "Put your own lock on the disconnect handle." },
        new() { caption = "Attach your tag: name, date and reason." },
        new() { caption = "Try the start button: the motor must not start." },
        new() { caption = "Unlatch the bucket door, still standing to the side." },
        new() { caption = "Open the door slowly; the PPE stays on." },
        new() { caption = "Prove your meter on a known live source." },
        new() { caption = "Test phase to phase and to ground, then prove the meter again." },
        new() { caption = "No voltage on any phase: now the motor is safe to work on." },
        new() { caption = "Work done: clear the area, remove your lock, test the motor." },
    };

    // ---- score card ----
    public string cardTitleInjury { get; set; } = "INJURY";
    /// <summary>
    /// ScoreCardTitle falls back to this title, so it covers the endings that are neither a win, an
    /// injury nor a time-out, OpenedTooSoon among them.
    /// </summary>
    public string cardTitleCloseCall { get; set; } = "CLOSE CALL";
    public string cardTitleWin { get; set; } = "JOB SAFE";
    public string issueCaption { get; set; } = "What went wrong";
    public string injuryCaption { get; set; } = "What happened to the worker";
    public string repeatCaption { get; set; } = "Next time";
    /// <summary>
    /// On a win ScoreCardTitle shows this and wellDoneCaption in place of issueCaption and
    /// repeatCaption, because winInjury and winRepeat report a good result, not a mistake.
    /// </summary>
    public string resultCaption { get; set; } = "Result";
    public string wellDoneCaption { get; set; } = "What you did right";
    public string tryAgain { get; set; } = "TRY AGAIN";
    public string leave { get; set; } = "MAIN MENU";
    /// <summary>
    /// The 180 s is plain wording here, in timeLimit and in timeOutInjury. No placeholder fills it,
    /// so another limit means editing all three.
    /// </summary>
    public string timeOutIssue { get; set; } = "Out of time: the job was not finished in 180 s.";

    public string timeLimit { get; set; } = "Time limit: 180 s";

    // ---- the card's issue lines ----
    /// <summary>"{n}" stands for the close call's number.</summary>
    public string closeCallLine { get; set; } = "Close call #{n}";
    public string issueWrongClothing { get; set; } = "Wrong FR clothing";
    public string issueDamagedClothing { get; set; } = "Damaged fr clothing";
    public string issueWrongHeadwear { get; set; } = "Wrong headwear";
    public string issueWrongGloves { get; set; } = "Wrong gloves";
    public string issueDamagedGloves { get; set; } = "Damaged Gloves";
    public string issueNoLockout { get; set; } = "No lock out / tag out.";
    public string issueWrongBucket { get; set; } = "Wrong bucket.";
    public string issueTooSoon { get; set; } = "Opened bucket too soon.";
    /// <summary>
    /// The 6 is part of the words and does not pass through CloseCall, unlike the {n} in
    /// closeCallLine; renumbering close calls means editing this text as well.
    /// </summary>
    public string issueTooSoonCloseCall { get; set; } = "Opened bucket too soon (Close Call #6)";
    public string issueWin { get; set; } = "Win - Job safe";

    // ---- what happened and what to do next time, by the path the run took ----
    public string arcFlashInjury { get; set; } = "Second- and third-degree burns from the arc flash in a fraction of a second.";
    public string arcFlashHeadInjury { get; set; } = "Face and neck burned: a hard hat and glasses leave the face bare.";
    public string arcFlashBodyInjury { get; set; } = "The cotton trousers under the shirt caught fire and burned the legs.";
    /// <summary>By the damage spot that was accepted, in the order of <see cref="suitFlawNames"/>.</summary>
    public string[] arcFlashDamagedInjuries { get; set; } =
    {
        "The flash burned through the hole in the sleeve into the arm.",
        "The flash burned through the open seam into the leg.",
    };
    /// <summary>
    /// Names clothing and head protection together, which lets EndingTexts add it once when either
    /// or both were underrated.
    /// </summary>
    public string arcFlashRepeat { get; set; } = "Choose clothing and head protection rated at least the label's 8 cal/cm².";
    public string arcFlashInspectRepeat { get; set; } = "Inspect the clothing front and back before use; holed, burned or torn open, it loses its rating: discard it.";
    public string shockSwitchInjury { get; set; } = "The bucket was opened live: current passed through the hands, with entry and exit burns and the heart's rhythm at risk.";
    public string shockMotorInjury { get; set; } = "Current passed through the hands at the motor leads, with entry and exit burns and the heart's rhythm at risk.";
    public string shockMotorWrongSource { get; set; } = "The unit you switched off does not feed this motor: its leads were still live.";
    public string shockMotorNoLock { get; set; } = "With no lock and tag of yours on its unit, the motor was energised again as you worked.";
    public string shockMotorLockElsewhere { get; set; } = "Your lock was on a unit you had not switched off, so nothing kept the motor's own unit off.";
    public string shockLeatherGloves { get; set; } = "Leather work gloves do not insulate.";
    public string shockDamagedGloves { get; set; } = "The damaged glove let the current through.";
    public string shockRepeat { get; set; } = "Wear undamaged rubber insulating gloves of the right class with protectors; isolate, lock out and test before touching.";
    public string ccLeatherInjury { get; set; } = "No one was hurt: the energy was isolated. Leather work gloves do not insulate; on a live part the current would have gone through your hands.";
    public string ccLeatherRepeat { get; set; } = "For electrical work wear rubber insulating gloves with leather protectors: class 00 (500 V) or higher for this 480 V.";
    public string ccDamagedGlovesInjury { get; set; } = "No one was hurt: the energy was isolated. On a live part the damaged glove would have let the current through to your hand.";
    public string ccDamagedGlovesRepeat { get; set; } = "Inspect gloves before each use: air test, then holes, cuts and cracks. Discard a damaged pair and take a new one.";
    public string ccNoLockInjury { get; set; } = "No one was hurt: no one energised the motor again. With no lock and tag of yours on its unit, anyone could have while you worked.";
    public string ccNoLockRepeat { get; set; } = "Once the unit is off, put your own lock and tag on its handle before you open the bucket.";
    public string ccLockElsewhereInjury { get; set; } = "No one was hurt: no one energised the motor again. Your lock was on a unit you had not switched off, so it held nothing off.";
    public string ccLockElsewhereRepeat { get; set; } = "Put your lock and tag on the very unit you switched off, and check the panel shows it there.";
    /// <summary>
    /// Stands for the whole wrong-source case. The two lines after it are additions about the lock
    /// and are joined below it, so they are worded to follow it.
    /// </summary>
    public string ccWrongSourceInjury { get; set; } = "No one was hurt: your rubber gloves held. The unit you switched off does not feed this motor, so its leads stayed live as you worked.";
    public string ccWrongSourceNoLock { get; set; } = "There was no lock and tag of yours on any unit either.";
    public string ccWrongSourceLockElsewhere { get; set; } = "Your lock also went on a unit you had not switched off.";
    public string ccWrongSourceRepeat { get; set; } = "Match the unit's label to the motor's number, 30-70-60, before you switch off; then lock and tag that unit.";
    public string tooSoonInjury { get; set; } = "No one was hurt: your rubber gloves held and no arc struck. The bucket was opened before the energy was interrupted, with its parts live.";
    public string tooSoonRepeat { get; set; } = "Switch the unit off and put your lock and tag on it before you open the bucket.";
    public string timeOutInjury { get; set; } = "No one was hurt, but the job stopped unfinished when its 180 s ran out: the motor is still not fixed.";
    public string timeOutRepeat { get; set; } = "Plan the job: the steps in order, without rushing the checks.";
    public string winInjury { get; set; } = "No injury: everyone went home unhurt.";
    public string winRepeat { get; set; } = "You matched the source to the motor's number, wore PPE rated for the label, used sound rubber gloves, locked and tagged out and proved the absence of voltage.";

    public static FieldTexts Load(GameEngine engine) => ContentFiles.Load(engine, FileName, () => new FieldTexts());

    /// <summary>
    /// Units count from 1. The cast to uint folds both bounds into one test: n = 0 gives -1, which
    /// becomes 4294967295 and fails like a number that is too high. With three names, 1 to 3 are
    /// found and other numbers give "(none)".
    /// </summary>
    public string SourceName(int n) => (uint)(n - 1) < (uint)sourceNames.Length ? sourceNames[n - 1] : "(none)";

    /// <summary>
    /// The invariant culture keeps the number's form the same under every system locale. 6 gives
    /// "Close call #6", and a reworded line without {n} comes back unchanged.
    /// </summary>
    public string CloseCall(int n) => closeCallLine.Replace("{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public string LockUnit(int n) => lockUnit.Replace("{unit}", SourceName(n), StringComparison.Ordinal);

    // The lockout banner asks every frame; its words are made once per unit.
    private readonly string?[] appliedOn = new string?[4];

    /// <summary>
    /// The cache is indexed by the unit number itself, so slot 0 stays empty and four slots serve
    /// units 1 to 3. Nothing clears it: once a unit's banner is made, later changes to
    /// lotoAppliedOn or sourceNames do not show for that unit on this instance.
    /// </summary>
    public string LockAppliedOn(int n)
    {
        // No unit to name (the lock came off): the banner says only what it says, never a placeholder.
        if ((uint)(n - 1) >= (uint)sourceNames.Length) return Before(lotoAppliedOn, "{unit}");
        // The content may name more units than the cache has slots. With five names, unit 4 passes
        // the test above but has no slot, so its text is built at each call instead of indexing
        // past the end of the array.
        if ((uint)n >= (uint)appliedOn.Length) return lotoAppliedOn.Replace("{unit}", SourceName(n), StringComparison.Ordinal);
        // Builds the text when the slot is still null and returns the same string afterwards,
        // which spares the per-frame caller a new string each time.
        return appliedOn[n] ??= lotoAppliedOn.Replace("{unit}", SourceName(n), StringComparison.Ordinal);
    }

    // The text up to the line that holds the placeholder.
    private static string Before(string text, string placeholder)
    {
        // The default template holds the placeholder on its second line, so the result is the
        // first line alone, "LOCK & TAG APPLIED".
        int at = text.IndexOf(placeholder, StringComparison.Ordinal);
        // A template reworded without the placeholder has nothing to hide and is shown whole.
        if (at < 0) return text;
        // Searches backwards from the placeholder, so it finds the break that starts the
        // placeholder's own line, not an earlier or later one.
        int line = text.LastIndexOf('\n', at);
        // With no break before it, the placeholder sits on the first line and cutting that line
        // could leave nothing, so just the placeholder goes: "Locked: {unit}" becomes "Locked:".
        // Otherwise the text is cut at the break, and whatever follows the placeholder is dropped
        // too.
        return line < 0 ? text.Replace(placeholder, "", StringComparison.Ordinal).Trim() : text[..line];
    }

    /// <summary>
    /// Level 0 is the leather pair, whose text sends the trainee to rubber gloves; the general text
    /// would suggest that a new pair of the same kind will do.
    /// </summary>
    public string FoundIssueGloves(int level) => level == 0 ? foundIssueLeatherGloves : foundIssueGloves;

    /// <summary>The card's injury and repeat texts for an ending, each line true on the path the run took.</summary>
    public (string injury, string repeat) EndingTexts(FieldEnding kind, GameLogic run)
    {
        // Several mistakes can count in one run, so lines are collected in reading order and
        // joined at the end. The two lists need not have the same length.
        var injury = new List<string>();
        var repeat = new List<string>();
        // Gloves, lock and source are judged once here for the cases below; head and suit levels
        // are read from the run directly.
        var path = FieldPath.Of(run);
        // The ending is not checked against the run, so the caller must pass the one the run
        // reached. A kind without a case leaves both lists empty and gives two empty strings.
        switch (kind)
        {
            case FieldEnding.ArcFlash:
                // The general burn line comes first and the causes follow. A run with Headlevel 0,
                // Suitlevel 1 and a good suit gets two injury lines and one repeat line.
                injury.Add(arcFlashInjury);
                if (run.Headlevel == 0) injury.Add(arcFlashHeadInjury);
                if (run.Suitlevel == 0) injury.Add(arcFlashBodyInjury);
                // SuitGood is static while SuitFlaw belongs to the run, so the texts have to be
                // made while the static state still describes this run. The same holds for
                // glovesGood in FieldPath.Of.
                if (!GameLogic.SuitGood) injury.Add(At(arcFlashDamagedInjuries, run.SuitFlaw));
                // One test for both levels keeps the shared advice from appearing twice when head
                // and body were both underrated.
                if (run.Headlevel == 0 || run.Suitlevel == 0) repeat.Add(arcFlashRepeat);
                if (!GameLogic.SuitGood) repeat.Add(arcFlashInspectRepeat);
                break;
            case FieldEnding.ShockAtSwitch:
                injury.Add(shockSwitchInjury);
                // Two lines serve three glove paths: Insulating would also get the damaged-glove
                // line, so a shock ending presupposes leather or damaged gloves.
                injury.Add(path.gloves == GlovePath.Leather ? shockLeatherGloves : shockDamagedGloves);
                repeat.Add(shockRepeat);
                break;
            case FieldEnding.ShockAtMotor:
                injury.Add(shockMotorInjury);
                // The wrong source is tested first, because a lock explains nothing when the unit
                // switched off does not feed the motor. At most one of these three causes is
                // added, and none when the right unit was locked.
                if (path.wrongSource) injury.Add(shockMotorWrongSource);
                else if (path.lockout == LockPath.Elsewhere) injury.Add(shockMotorLockElsewhere);
                else if (path.lockout == LockPath.None) injury.Add(shockMotorNoLock);
                injury.Add(path.gloves == GlovePath.Leather ? shockLeatherGloves : shockDamagedGloves);
                repeat.Add(shockRepeat);
                break;
            case FieldEnding.OpenedTooSoon:
                injury.Add(tooSoonInjury);
                repeat.Add(tooSoonRepeat);
                break;
            case FieldEnding.TimeOut:
                injury.Add(timeOutInjury);
                repeat.Add(timeOutRepeat);
                break;
            case FieldEnding.Win:
                injury.Add(winInjury);
                repeat.Add(winRepeat);
                break;
            case FieldEnding.CloseCall:
                // A close call checks gloves, then source and lock, then early opening,
                // independently of each other, so one run can collect lines from all three.
                // Insulating gloves add nothing.
                if (path.gloves == GlovePath.Leather) { injury.Add(ccLeatherInjury); repeat.Add(ccLeatherRepeat); }
                else if (path.gloves == GlovePath.Damaged) { injury.Add(ccDamagedGlovesInjury); repeat.Add(ccDamagedGlovesRepeat); }
                if (path.wrongSource)
                {
                    injury.Add(ccWrongSourceInjury);
                    repeat.Add(ccWrongSourceRepeat);
                    // The lock adds an injury line but no advice, since ccWrongSourceRepeat
                    // already ends with locking and tagging the unit. Sound rubber gloves, a wrong
                    // source and no lock give two injury lines and one repeat line.
                    if (path.lockout == LockPath.None) injury.Add(ccWrongSourceNoLock);
                    else if (path.lockout == LockPath.Elsewhere) injury.Add(ccWrongSourceLockElsewhere);
                }
                else if (path.lockout == LockPath.None) { injury.Add(ccNoLockInjury); repeat.Add(ccNoLockRepeat); }
                else if (path.lockout == LockPath.Elsewhere) { injury.Add(ccLockElsewhereInjury); repeat.Add(ccLockElsewhereRepeat); }
                // This reads the run's own flag, not the ending of the same name, so a close call
                // with other mistakes still reports the early opening, with the same pair of
                // texts.
                if (run.OpenedTooSoon) { injury.Add(tooSoonInjury); repeat.Add(tooSoonRepeat); }
                break;
        }
        // Each entry gets its own line, and an empty list joins to an empty string, not null.
        return (string.Join("\n", injury), string.Join("\n", repeat));
    }

    /// <summary>
    /// The length test must come first, because Math.Clamp throws when its upper bound is -1. With
    /// two texts, index 5 gives the second and -1 the first, so a shortened list in the content
    /// still yields a line.
    /// </summary>
    private static string At(string[] texts, int i) => texts.Length == 0 ? "" : texts[Math.Clamp(i, 0, texts.Length - 1)];
}

/// <summary>
/// Insulating and Locked are the zero values, so a default FieldPath describes a run without
/// mistakes; keep them first.
/// </summary>
public enum GlovePath { Insulating, Leather, Damaged }
/// <summary>
/// Elsewhere means a tag was applied but the lock is not in place, which gets other words than
/// None, where no tag was applied at all.
/// </summary>
public enum LockPath { Locked, None, Elsewhere }

/// <summary>The way a field run went where the texts must follow it: which gloves, where the lock went, which source.</summary>
public readonly record struct FieldPath(GlovePath gloves, LockPath lockout, bool wrongSource)
{
    /// <summary>
    /// Reduces the run to the three facts on which the ending texts branch. It is a snapshot: later
    /// changes to the run do not reach a FieldPath already made.
    /// </summary>
    public static FieldPath Of(GameLogic run)
    {
        // The level is tested before the damage, so leather gloves with a hole count as Leather:
        // they do not insulate even when whole, and that is the mistake to explain.
        var gloves = run.Gloveslevel == 0 ? GlovePath.Leather : !GameLogic.glovesGood ? GlovePath.Damaged : GlovePath.Insulating;
        // lotoInPlace has to be asked first. TagApplied alone does not tell where the lock went,
        // and it means Elsewhere here just because the first test has failed.
        var lockout = run.lotoInPlace ? LockPath.Locked : run.TagApplied ? LockPath.Elsewhere : LockPath.None;
        // A selection that differs from RightSource counts as wrong, including a value that stands
        // for no choice at all.
        return new FieldPath(gloves, lockout, run.sourceSelected != GameLogic.RightSource);
    }
}
