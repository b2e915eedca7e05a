using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A wrong decision caught where it is made: what was decided, what it would have ended in, and
/// the words to say about it. <see cref="Wrong"/> is what the retry line records (a fault id, else
/// the ending's tag).
/// </summary>
public sealed class PracticeMistake
{
    public string Step = "";
    public string Decision = "";
    public string Ending = "";
    public string Fault = "";
    /// <summary>The ending's feedback words on the path taken (title, why).</summary>
    public FeedbackItem? Words;
    /// <summary>What the label, the inspection or the motor would have told.</summary>
    public string Told = "";
    /// <summary>The debrief's line of what to do instead.</summary>
    public string Debrief = "";
    /// <summary>The right choice, shown from the second wrong try on.</summary>
    public string Pointer = "";

    public string Wrong => Fault.Length > 0 ? Fault : Ending;
}

/// <summary>
/// Practice in either job: a decision that would lead to a failure stops where it is made, a panel
/// explains it, and the trainee takes it again; every wrong try is a retry line of the run. In
/// assessment every decision stands and the job runs on as it always did.
/// </summary>
public static class Practice
{
    private static readonly Dictionary<string, int> tries = new(StringComparer.Ordinal);
    private static RunJournal? triesOf;

    [StaticReset]
    internal static void ResetStatics()
    {
        tries.Clear();
        triesOf = null;
    }

    /// <summary>Whether the running job is a practice run.</summary>
    public static bool On => RunJournal.Running is { } j && j.Mode == TrainingMode.Practice && !j.Ended;

    /// <summary>
    /// True when the decision stands (assessment, or nothing wrong with it). Otherwise the try is
    /// recorded, the panel explains it (pointing at the right choice from the second try), and
    /// <paramref name="retake"/> sets the decision up again once the trainee has read it.
    /// </summary>
    public static bool Stands(PracticeMistake? mistake, Action? retake = null)
    {
        if (mistake == null || !On) return true;
        Reset();
        string key = mistake.Step + "|" + mistake.Decision;
        int n = tries.GetValueOrDefault(key) + 1;
        tries[key] = n;
        RunJournal.Running!.Retry(mistake.Step, mistake.Decision, mistake.Wrong, n);
        PracticePanel.Show(mistake, n >= 2, retake);
        return false;
    }

    // The counts belong to one run: a new journal starts them afresh.
    private static void Reset()
    {
        if (ReferenceEquals(triesOf, RunJournal.Running)) return;
        tries.Clear();
        triesOf = RunJournal.Running;
    }

    /// <summary>A phrase the code sets, in the trainee's language.</summary>
    internal static string Say(string english) => GameEngine.Current?.TextTranslator is { } t ? t(english) : english;
}
