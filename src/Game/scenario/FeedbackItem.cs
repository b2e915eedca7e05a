using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The texts and effects of one failure, chosen by its tag (exact, case-sensitive).</summary>
[Serializable]
public class FeedbackItem
{
    [ItemId]
    public string tag = "";
    /// <summary>Issue title; may hold "{suit_issue}", "{gloves_issue}" or "{protectors_issue}".</summary>
    [Words]
    public string reason = "";
    [Words]
    public string issue = "";
    /// <summary>Result title; "Fatal" in it gives the results panel its fatal look.</summary>
    [Words]
    public string severity = "";
    [Words]
    public string injury = "";
    /// <summary>Advice; may hold "{suit_details}", "{gloves_details}" or "{protectors_details}".</summary>
    [Words]
    public string help = "";
    public string workerArcFlashAnimation = "";
    public string fireParticleName = "";

    public FeedbackItem Copy() => (FeedbackItem)MemberwiseClone();
}

/// <summary>The title and detail of one inspectable defect; written into the feedback when the defect is missed.</summary>
public sealed class InspectIssueFeedback : Behaviour
{
    public string feedbackTitle = "";
    public string feedbackString = "";
}
