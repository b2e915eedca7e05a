using System;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The export option of the executable: the CSV to a file or to standard output, without a window.
/// The file is indexed once and each row read and written in turn, so no history is held whole.
/// </summary>
public static class AttemptExport
{
    /// <summary>
    /// 0 when written; 1, with one line on <paramref name="stderr"/>, when the target cannot be written
    /// or the attempts file could not be read again (replaced while it was read).
    /// </summary>
    public static int Run(string dataDir, string target, string? trainee, TextWriter stdout, TextWriter stderr, EngineLog log)
    {
        var records = AttemptLog.Read(AttemptLog.PathIn(dataDir), log, AttemptCsv.TraineeFilter(trainee));
        try
        {
            if (target == "-") AttemptCsv.Write(stdout, records.Records());
            else AttemptCsv.WriteFile(target, records.Records());
        }
        catch (Exception e) when (e is AttemptLog.ReadBackException || (target == "-" && e is IOException))
        {
            stderr.WriteLine($"voltwarden: cannot export the attempts: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            stderr.WriteLine($"voltwarden: cannot write '{target}': {e.Message}");
            return 1;
        }
        if (target != "-") log.Info($"Exported {records.Count} attempts to {target}");
        return 0;
    }
}
