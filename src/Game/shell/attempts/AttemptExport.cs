using System;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The export option of the executable: the CSV to a file or to standard output, without a window.</summary>
public static class AttemptExport
{
    /// <summary>0 when written; 1, with one line on <paramref name="stderr"/>, when the target cannot be written.</summary>
    public static int Run(string dataDir, string target, string? trainee, TextWriter stdout, TextWriter stderr, EngineLog log)
    {
        var attempts = AttemptLog.Read(AttemptLog.PathIn(dataDir), log, AttemptCsv.TraineeFilter(trainee)).Attempts;
        if (target == "-")
        {
            AttemptCsv.Write(stdout, attempts);
            return 0;
        }
        try
        {
            AttemptCsv.WriteFile(target, attempts);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            stderr.WriteLine($"voltwarden: cannot write '{target}': {e.Message}");
            return 1;
        }
        log.Info($"Exported {attempts.Count} attempts to {target}");
        return 0;
    }
}
