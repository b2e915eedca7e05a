/*
 * Supplies the words that the results screen, the trainee picker, the pager and the decision
 * wording put on screen. Load asks the content reader for an instance and hands it a factory whose
 * property initialisers are the built-in texts. Callers then read the properties directly, and
 * pass those with numbered placeholders through Fill together with their arguments. JobName,
 * EndingName and MarkName turn recorded values into words; an unknown job or ending comes back as
 * recorded, and a mark without its own case reads as unfinished.
 */
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The wording of the trainee picker and the results screen, from content/shell/attempts.json so a
/// trainer can reword it; anything missing falls back to the built-in English text.
/// </summary>
[Words]
public sealed class AttemptsTexts
{
    // The menu's trainee card.
    public string traineeCaption { get; set; } = "TRAINEE";
    public string anonymous { get; set; } = "No name picked";
    public string changeButton { get; set; } = "CHANGE";
    public string resultsButton { get; set; } = "RESULTS";

    // The picker.
    public string pickerTitle { get; set; } = "WHO IS TRAINING?";
    public string pickerHint { get; set; } = "Pick your name, or type a new one and add it.";
    public string namePlaceholder { get; set; } = "Type a new name here";
    public string addButton { get; set; } = "ADD";
    public string anonymousButton { get; set; } = "PLAY WITHOUT A NAME";
    public string closeButton { get; set; } = "CLOSE";
    public string emptyName { get; set; } = "Type a name first: a name cannot be empty or only spaces.";
    /// <summary>
    /// {0} is TraineeProfiles.MaxNameLength, filled in by the picker, so the wording follows the
    /// limit.
    /// </summary>
    public string longName { get; set; } = "A name can be at most {0} characters long.";
    public string unusableName { get; set; } = "A name can hold letters, digits, spaces and marks, but no control characters.";
    public string noTrainees { get; set; } = "No names yet: type one below.";
    /// <summary>
    /// {0} is the page counted from 1 and {1} the number of pages, which is at least 1, so an empty
    /// list reads "1 / 1". The picker and the results screen share this format.
    /// </summary>
    public string pageFormat { get; set; } = "{0} / {1}";
    public string previousButton { get; set; } = "PREVIOUS";
    public string nextButton { get; set; } = "NEXT";

    // The results screen.
    public string resultsTitle { get; set; } = "RESULTS";
    public string anonymousTrainee { get; set; } = "Anonymous play";
    /// <summary>
    /// Used for every count except 1, so an empty list reads "0 attempts".
    /// </summary>
    public string countFormat { get; set; } = "{0} attempts";
    public string countOne { get; set; } = "1 attempt";
    public string dateHeading { get; set; } = "DATE";
    public string jobHeading { get; set; } = "JOB";
    public string variantHeading { get; set; } = "VARIANT";
    public string endingHeading { get; set; } = "ENDING";
    public string timeHeading { get; set; } = "TIME";
    public string resultHeading { get; set; } = "RESULT";
    public string stepJob { get; set; } = "Step-driven job";
    public string fieldJob { get; set; } = "Field job";
    public string markRight { get; set; } = "RIGHT";
    public string markCloseCall { get; set; } = "CLOSE CALL";
    public string markInjury { get; set; } = "INJURY";
    public string markUnfinished { get; set; } = "UNFINISHED";
    /// <summary>
    /// Replaces the loading text once the read ends, also when the read failed; in that case the
    /// log holds the reason.
    /// </summary>
    public string noAttempts { get; set; } = "No attempts yet. Play a job and it shows here.";
    public string loading { get; set; } = "Reading the records…";
    public string detailTitle { get; set; } = "ATTEMPT";
    public string detailLineFormat { get; set; } = "Variant {0} · seed {1} · run time {2}";
    public string feedbackCaption { get; set; } = "FEEDBACK SHOWN";
    public string noFeedback { get; set; } = "None";
    public string devKeyNote { get; set; } = "Ended with a development key, not by the trainee.";
    public string unfinishedNote { get; set; } = "The run was cut off before it ended.";
    public string timelineCaption { get; set; } = "DECISIONS";
    public string noDecisions { get; set; } = "No decisions recorded.";
    public string decisionRight { get; set; } = "RIGHT";
    public string decisionWrong { get; set; } = "WRONG";
    public string exportButton { get; set; } = "EXPORT CSV";
    /// <summary>
    /// {0} is the number of attempts and {1} the path of the written file.
    /// </summary>
    public string exported { get; set; } = "Exported {0} attempts to {1}";
    /// <summary>
    /// Receives the same two arguments as the plural text, so the path stays {1} although {0} is
    /// not used here.
    /// </summary>
    public string exportedOne { get; set; } = "Exported 1 attempt to {1}";
    public string exportFailed { get; set; } = "The export could not be written; the log says why.";
    public string backButton { get; set; } = "BACK TO THE MENU";
    /// <summary>
    /// Also follows the job name in a practice row of the results list, as in "Field job ·
    /// PRACTICE".
    /// </summary>
    public string modePractice { get; set; } = "PRACTICE";
    public string modeAssessment { get; set; } = "ASSESSMENT";
    public string retriesFormat { get; set; } = "Retries: {0}";
    public string retryMark { get; set; } = "TRY {0}";
    /// <summary>
    /// {0} is a ready-made list of at most three steps with their counts, joined by commas; with no
    /// retries the label is left blank and this format is not used.
    /// </summary>
    public string mostRetriedFormat { get; set; } = "Taken again most often: {0}";

    /// <summary>Words for the recorded endings that are no failure tag ("success", the field job's endings); a tag shows as recorded.</summary>
    public Dictionary<string, string> endings { get; set; } = new();

    /// <summary>
    /// Has no extension; it is the name given to the content reader and the one Fill's warning
    /// mentions.
    /// </summary>
    public const string FileName = "shell/attempts";

    public static AttemptsTexts Load(GameEngine engine) => ContentFiles.Load(engine, FileName, () => new AttemptsTexts());

    /// <summary>A trainer's format with a broken placeholder shows as written, with a log line, rather than stopping the screen.</summary>
    public static string Fill(string format, params object[] args)
    {
        // Throws for an unclosed brace or an index beyond the arguments, such as {2} when two are
        // passed. Arguments the format leaves out are ignored, so a trainer may drop a
        // placeholder.
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (System.FormatException)
        {
            // With no current engine the warning is skipped, and the raw format is still returned.
            GameEngine.Current?.Log.Warning($"Text '{format}' in {FileName} has a placeholder that does not fit; shown as written");
            return format;
        }
    }

    /// <summary>
    /// Jobs are recorded under their scene names, so the cases compare with those constants, not
    /// with the displayed words.
    /// </summary>
    public string JobName(string job) => job switch
    {
        SceneNames.Game => stepJob,
        SceneNames.FieldJob => fieldJob,
        _ => job,
    };

    /// <summary>
    /// An entry with empty text counts as missing: "success" mapped to "" still shows "success".
    /// </summary>
    public string EndingName(string ending) => endings.TryGetValue(ending, out var s) && s.Length > 0 ? s : ending;
    public string ModeName(AttemptRecord a) => a.IsPractice ? modePractice : modeAssessment;

    /// <summary>
    /// Marks share their default case with MarkColours on the results screen: anything but the
    /// three named marks is worded and coloured as unfinished, so a new mark needs a case in both.
    /// </summary>
    public string MarkName(AttemptMark mark) => mark switch
    {
        AttemptMark.Right => markRight,
        AttemptMark.CloseCall => markCloseCall,
        AttemptMark.Injury => markInjury,
        _ => markUnfinished,
    };
}
