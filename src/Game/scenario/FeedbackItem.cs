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
    /// <summary>Result title.</summary>
    [Words]
    public string severity = "";
    [Words]
    public string injury = "";
    /// <summary>Advice; may hold "{suit_details}", "{gloves_details}" or "{protectors_details}".</summary>
    [Words]
    public string help = "";
    /// <summary>From the ending's row (the rules), never from the word files.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string workerArcFlashAnimation = "";
    [System.Text.Json.Serialization.JsonIgnore] public string fireParticleName = "";
    /// <summary>The results panel's fatal look, from the ending's row.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool fatal;

    public FeedbackItem Copy() => (FeedbackItem)MemberwiseClone();
}

/// <summary>The title and detail of one inspectable defect; written into the feedback when the defect is missed.</summary>
public sealed class InspectIssueFeedback : Behaviour
{
    public string feedbackTitle = "";
    public string feedbackString = "";
}
