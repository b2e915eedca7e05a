using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The trainer's export: one CSV row per attempt (RFC 4180: comma-separated, CRLF line ends, a field
/// with a quote, comma or line break in double quotes with its quotes doubled), oldest first.
/// </summary>
public static class AttemptCsv
{
    public static IReadOnlyList<string> Header => header;

    private static readonly string[] header =
    {
        "trainee", "job", "variant", "seed", "started_utc", "ending", "result", "feedback", "run_seconds", "dev_key",
        "decisions", "wrong_decisions", "first_wrong_step", "first_wrong_action", "first_wrong_detail",
        "mode", "retries", "retries_by_step",
    };

    /// <summary>Keeps the attempts of the named trainee (their name or their record prefix); null keeps all.</summary>
    public static Func<string, string, bool>? TraineeFilter(string? trainee)
        => trainee == null ? null : (player, name) => name == trainee || (player.Length > 0 && player == trainee);

    public static void Write(TextWriter to, IEnumerable<AttemptRecord> attempts)
    {
        var row = new StringBuilder(256);
        Row(to, row, header);
        var fields = new string[header.Length];
        foreach (var a in attempts)
        {
            var wrong = a.FirstWrong;
            fields[0] = a.Trainee;
            fields[1] = a.Job;
            fields[2] = a.Variant.ToString(CultureInfo.InvariantCulture);
            fields[3] = a.Seed.ToString(CultureInfo.InvariantCulture);
            fields[4] = a.Started.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
            fields[5] = a.Ending;
            fields[6] = AttemptMarks.Name(a.Mark);
            fields[7] = a.FeedbackTitle;
            fields[8] = a.Finished ? a.RunSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "";
            fields[9] = a.DevKey ? "yes" : "no";
            fields[10] = a.DecisionCount.ToString(CultureInfo.InvariantCulture);
            fields[11] = a.WrongDecisions.ToString(CultureInfo.InvariantCulture);
            fields[12] = wrong?.Step ?? "";
            fields[13] = wrong?.Action ?? "";
            fields[14] = wrong?.Detail ?? "";
            fields[15] = a.Mode;
            fields[16] = a.RetryCount.ToString(CultureInfo.InvariantCulture);
            fields[17] = RetriesByStep(a);
            Row(to, row, fields);
        }
        to.Flush();
    }

    /// <summary>"SelectSuit:2;SelectBucket:1": the steps whose decisions were taken again, and how often.</summary>
    public static string RetriesByStep(AttemptRecord a)
    {
        var sb = new StringBuilder();
        foreach (var (step, n) in a.RetriesByStep)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(step).Append(':').Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static void Row(TextWriter to, StringBuilder row, string[] fields)
    {
        row.Clear();
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) row.Append(',');
            Field(row, fields[i]);
        }
        row.Append("\r\n");
        to.Write(row);
    }

    private static void Field(StringBuilder row, string value)
    {
        if (value.AsSpan().IndexOfAny("\",\r\n") < 0)
        {
            row.Append(value);
            return;
        }
        row.Append('"');
        row.Append(value.Replace("\"", "\"\""));
        row.Append('"');
    }

    /// <summary>
    /// Writes the export to a new file in the data folder's exports folder, readable by the owner
    /// only (it names trainees); the file's path, or null with a log line when it cannot be written.
    /// </summary>
    public static string? ExportToDataFolder(string dataDir, IEnumerable<AttemptRecord> attempts, EngineLog log)
    {
        var dir = Path.Combine(dataDir, "exports");
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"attempts-{stamp}.csv");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"attempts-{stamp}-{n}.csv");
        try
        {
            Directory.CreateDirectory(dir);
            WriteFile(path, attempts);
            log.Info($"Attempts exported to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"The attempts could not be exported to '{path}' ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes the export to <paramref name="path"/>, replacing it; throws what the file system throws.</summary>
    public static void WriteFile(string path, IEnumerable<AttemptRecord> attempts)
    {
        var options = PrivateFile.Options(FileMode.Create, FileAccess.Write);
        options.BufferSize = 64 * 1024;
        using var file = new FileStream(path, options);
        using var text = new StreamWriter(file, new UTF8Encoding(false));
        Write(text, attempts);
    }
}
