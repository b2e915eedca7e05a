using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Practice explains a wrong decision on the spot and has it taken again; assessment plays every decision out.</summary>
public enum TrainingMode { Assessment, Practice }

/// <summary>
/// Which mode a run plays in: the machine's setting when a trainer fixed one, else the trainee's
/// own choice on the menu (assessment until they choose).
/// </summary>
public static class TrainingModes
{
    public const string Setting = "training.mode";
    public const string PracticeName = "practice", AssessmentName = "assessment", ChoiceName = "choice";
    public const string PrefSuffix = "TrainingMode";

    public static string Name(TrainingMode m) => m == TrainingMode.Practice ? PracticeName : AssessmentName;

    /// <summary>The mode the machine's settings fix, or null when the trainee chooses (an unknown value is logged and leaves the choice).</summary>
    public static TrainingMode? Fixed(GameEngine engine)
    {
        string v = AppSettings.ForDataDir(engine.DataPath, engine.Log).GetString(Setting, ChoiceName).Trim().ToLowerInvariant();
        switch (v)
        {
            case PracticeName: return TrainingMode.Practice;
            case AssessmentName: return TrainingMode.Assessment;
            case ChoiceName: case "": return null;
        }
        engine.Log.Warning($"Setting {Setting} '{v}' is not practice, assessment or choice; the trainee chooses");
        return null;
    }

    // Kept per trainee, beside their best time, so that two trainees on one machine keep their own.
    private static string Key(GameEngine engine) => TraineeProfiles.PlayerPrefix(engine.Prefs) + PrefSuffix;

    public static TrainingMode Chosen(GameEngine engine)
        => engine.Prefs.GetString(Key(engine), AssessmentName) == PracticeName ? TrainingMode.Practice : TrainingMode.Assessment;

    public static void Choose(GameEngine engine, TrainingMode mode)
    {
        engine.Prefs.SetString(Key(engine), Name(mode));
        engine.Log.Info($"Training mode chosen: {Name(mode)}");
    }

    /// <summary>The mode a run starting now plays in.</summary>
    public static TrainingMode Current(GameEngine engine)
    {
        if (engine.IsReplay && ReplayRun.Of(engine) is { } replay)
            return replay.File.Header.mode == PracticeName ? TrainingMode.Practice : TrainingMode.Assessment;
        return Fixed(engine) ?? Chosen(engine);
    }
}
