using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The run outcome record of the step-driven job. Step objects are destroyed when their step
/// ends, so every later decision reads the choices from here. It lives as long as the process
/// and is never reset as a whole: each run overwrites the fields its own steps reach.
/// </summary>
public static class GlobalData
{
    public const string ClassZero = "0";
    public const string ClassDoubleZero = "00";
    public const string ClassLeather = "Leather";

    public static int currentScenario;
    public static int currentMotorNumber;
    public static bool choseCorrectBucket;
    public static bool choseCorrectSuit;
    public static bool choseCorrectHelmet;
    public static bool choseCorrectGloves;
    public static bool noSuitIssues;
    public static bool noGloveIssues;
    public static bool noProtectorIssues;
    public static bool interruptedBucket;
    public static bool lockedOutBucket;
    public static string classOfGloveSelected = "";
    public static bool wearingHood;

    [StaticReset]
    internal static void ResetStatics()
    {
        currentScenario = 0;
        currentMotorNumber = 0;
        choseCorrectBucket = choseCorrectSuit = choseCorrectHelmet = choseCorrectGloves = false;
        noSuitIssues = noGloveIssues = noProtectorIssues = false;
        interruptedBucket = lockedOutBucket = false;
        classOfGloveSelected = "";
        wearingHood = false;
    }

    public static void SelectPPE(string type, bool correct)
    {
        switch (type)
        {
            case "suit": choseCorrectSuit = correct; break;
            case "headwear": choseCorrectHelmet = correct; break;
            case "gloves": choseCorrectGloves = correct; break;
        }
        Log.Info(type + " correct: " + correct);
    }

    public static void InspectionSuccessful(string type, bool correct, InspectIssueFeedback? feedback)
    {
        Log.Info("InspectGrade: " + type);
        string? issue = null, details = null;
        switch (type)
        {
            case "suit": noSuitIssues = correct; issue = "{suit_issue}"; details = "{suit_details}"; break;
            case "gloves": noGloveIssues = correct; issue = "{gloves_issue}"; details = "{gloves_details}"; break;
            case "protectors": noProtectorIssues = correct; issue = "{protectors_issue}"; details = "{protectors_details}"; break;
        }
        var runner = GameController.instance;
        if (issue != null && details != null && feedback != null && runner != null)
        {
            runner.placeholderWords[issue] = feedback.feedbackTitle;
            runner.placeholderWords[details] = feedback.feedbackString;
            // In place: the filled texts stay for the rest of this scene's life.
            foreach (var item in runner.feedbacks)
            {
                if (item.reason.Contains(issue, System.StringComparison.Ordinal)) item.reason = item.reason.Replace(issue, feedback.feedbackTitle, System.StringComparison.Ordinal);
                if (item.help.Contains(details, System.StringComparison.Ordinal)) item.help = item.help.Replace(details, feedback.feedbackString, System.StringComparison.Ordinal);
            }
        }
        Log.Info(type + " correct: " + correct);
    }

    private static EngineLog Log => GameEngine.Require().Log;
}
