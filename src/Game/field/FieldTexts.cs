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
    public string[] sourceNames { get; set; } = { "70-60-30", "30-70-60", "60-30-70" };
    public string sourceCaption { get; set; } = "Compare each unit's label with the number on the motor.";
    public string labelHint { get; set; } = "Tap the label to read it";
    public string viewLabelButton { get; set; } = "VIEW LABEL";
    public string bodyTitle { get; set; } = "BODY";
    public string headTitle { get; set; } = "HEAD";
    public string handTitle { get; set; } = "HANDS";
    public string labelReminder { get; set; } = "Label: 480 V · 8 cal/cm² at 18 in\narc flash boundary 1.5 m";
    public FieldOption[] bodyOptions { get; set; } =
    {
        new() { name = "8 cal/cm² shirt only", detail = "Arc-rated shirt over ordinary cotton work trousers" },
        new() { name = "8 cal/cm² FR suit", detail = "Arc-rated shirt and trousers, category 2" },
        new() { name = "40 cal/cm² FR suit", detail = "Arc flash suit, category 4: more than this label asks" },
    };
    public FieldOption[] headOptions { get; set; } =
    {
        new() { name = "Hard hat", detail = "Hard hat and safety glasses only: the face stays bare" },
        new() { name = "Face shield & balaclava", detail = "Arc-rated, for labels up to 12 cal/cm²; with hard hat" },
        new() { name = "Flash suit hood", detail = "40 cal/cm² hood with its own rated face shield" },
    };
    public FieldOption[] handOptions { get; set; } =
    {
        new() { name = "Leather gloves", detail = "Work gloves: no protection against shock" },
        new() { name = "Class 00 rubber gloves", detail = "Rated to 500 V AC, with leather protectors" },
        new() { name = "Class 2 rubber gloves", detail = "Rated to 17,000 V AC, with leather protectors" },
    };
    public string clothingTitle { get; set; } = "ARC-RATED CLOTHING";
    public string clothingChecks { get; set; } = "Check front and back:\n• holes, tears, open seams\n• burns, worn thin spots\n• oil, grease or solvent\n• broken closures\n• a readable rating label";
    public string[] suitFlawNames { get; set; } = { "a burn hole in the sleeve", "an open seam at the trouser leg" };
    public string foundIssueSuit { get; set; } = "Issue found: damaged clothing no longer protects at its rating. Discard it and get another set.";
    public string gloveChecks { get; set; } = "Air test first, then look for:\n• holes, cuts, punctures\n• ozone cracking\n• embedded wire or splinters\n• swelling or stickiness\n• a test date within 6 months";
    public string rubberGloveFlaw { get; set; } = "a cut across the palm of the rubber glove";
    public string leatherGloveFlaw { get; set; } = "a hole worn through the leather";
    public string foundIssueGloves { get; set; } = "Issue found: a damaged glove lets current through. Discard the pair and get a new one.";
    public string class2NoModel { get; set; } = "Class 2 gloves: check the test date and do the air test before use.";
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
    public string lotoApplied { get; set; } = "LOCK & TAG APPLIED";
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
    public string cardTitleCloseCall { get; set; } = "CLOSE CALL";
    public string cardTitleWin { get; set; } = "JOB SAFE";
    public string issueCaption { get; set; } = "What went wrong";
    public string injuryCaption { get; set; } = "What happened to the worker";
    public string repeatCaption { get; set; } = "Next time";
    public string resultCaption { get; set; } = "Result";
    public string wellDoneCaption { get; set; } = "What you did right";
    public string tryAgain { get; set; } = "TRY AGAIN";
    public string leave { get; set; } = "MAIN MENU";
    public string timeOutIssue { get; set; } = "Out of time: the job was not finished in 180 s.";

    public string arcFlashInjury { get; set; } = "Second- and third-degree burns from the arc flash in a fraction of a second.";
    public string arcFlashHeadInjury { get; set; } = "Face and neck burned: a hard hat and glasses leave the face bare.";
    public string arcFlashBodyInjury { get; set; } = "The cotton trousers under the shirt caught fire and burned the legs.";
    public string arcFlashDamagedInjury { get; set; } = "The flash burned through the damaged spot of the clothing into the skin.";
    public string arcFlashRepeat { get; set; } = "Choose clothing and head protection rated at least the label's 8 cal/cm², and inspect them before use.";
    public string shockSwitchInjury { get; set; } = "The bucket was opened live: current passed through the hands, with entry and exit burns and the heart's rhythm at risk.";
    public string shockMotorInjury { get; set; } = "Current passed through the hands at the motor leads: without your own lock on the right unit the motor can be live again. Entry and exit burns, the heart's rhythm at risk.";
    public string shockRepeat { get; set; } = "Wear undamaged rubber insulating gloves of the right class with protectors; isolate, lock out and test before touching.";
    public string glovesCloseCallInjury { get; set; } = "No injury this time: the energy was off, but the gloves would not have protected you.";
    public string glovesCloseCallRepeat { get; set; } = "Inspect gloves before each use (air test, holes, cracks) and choose the right class: class 00 for 480 V.";
    public string lotoCloseCallInjury { get; set; } = "No injury this time: someone could have re-energised the motor, or the wrong source was isolated.";
    public string lotoCloseCallRepeat { get; set; } = "Identify the source by its label, apply your own lock and tag, and verify.";
    public string tooSoonInjury { get; set; } = "No injury this time: the bucket was opened before the energy was interrupted.";
    public string tooSoonRepeat { get; set; } = "Interrupt the energy and lock out before opening the bucket.";
    public string timeOutInjury { get; set; } = "–";
    public string timeOutRepeat { get; set; } = "Plan the job: the steps in order, without rushing the checks.";
    public string winInjury { get; set; } = "No injury: everyone went home unhurt.";
    public string winRepeat { get; set; } = "You matched the source to the motor's number, wore PPE rated for the label, used sound rubber gloves, locked and tagged out and proved the absence of voltage.";

    public static FieldTexts Load(GameEngine engine) => ContentFiles.Load(engine, FileName, () => new FieldTexts());

    public string OptionName(FieldOption[] options, int level) => (uint)level < (uint)options.Length ? options[level].name : "no option " + level;

    public string SourceName(int n) => (uint)(n - 1) < (uint)sourceNames.Length ? sourceNames[n - 1] : "(none)";

    public string SuitFlawName(int i) => (uint)i < (uint)suitFlawNames.Length ? suitFlawNames[i] : "damage " + i;

    public string GloveFlawName(int level) => level == 0 ? leatherGloveFlaw : rubberGloveFlaw;

    /// <summary>The card's injury and repeat texts for an ending, built from what went wrong in the run.</summary>
    public (string injury, string repeat) EndingTexts(FieldEnding kind, GameLogic run)
    {
        switch (kind)
        {
            case FieldEnding.ArcFlash:
                {
                    var s = new StringBuilder(arcFlashInjury);
                    if (run.Headlevel == 0) s.Append(' ').Append(arcFlashHeadInjury);
                    if (run.Suitlevel == 0) s.Append(' ').Append(arcFlashBodyInjury);
                    else if (!GameLogic.SuitGood) s.Append(' ').Append(arcFlashDamagedInjury);
                    return (s.ToString(), arcFlashRepeat);
                }
            case FieldEnding.ShockAtSwitch: return (shockSwitchInjury, shockRepeat);
            case FieldEnding.ShockAtMotor: return (shockMotorInjury, shockRepeat);
            case FieldEnding.OpenedTooSoon: return (tooSoonInjury, tooSoonRepeat);
            case FieldEnding.TimeOut: return (timeOutInjury, timeOutRepeat);
            case FieldEnding.Win: return (winInjury, winRepeat);
            case FieldEnding.CloseCall:
                {
                    bool gloves = run.Gloveslevel == 0 || !GameLogic.glovesGood;
                    bool loto = !run.lotoInPlace || run.sourceSelected != GameLogic.RightSource;
                    var injuries = new List<string>();
                    var repeats = new List<string>();
                    if (gloves) { injuries.Add(glovesCloseCallInjury); repeats.Add(glovesCloseCallRepeat); }
                    if (loto) { injuries.Add(lotoCloseCallInjury); repeats.Add(lotoCloseCallRepeat); }
                    if (run.OpenedTooSoon) { injuries.Add(tooSoonInjury); repeats.Add(tooSoonRepeat); }
                    return (string.Join("\n", injuries), string.Join("\n", repeats));
                }
            default: return ("", "");
        }
    }
}
