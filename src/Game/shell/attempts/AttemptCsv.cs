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
/// A trainer opens it in a spreadsheet, and it may go to a terminal: a text cell that a spreadsheet
/// would take for a formula gets a leading apostrophe, and control characters other than tab and
/// line breaks show as U+FFFD. The attempts file keeps every text as it was recorded.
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
            fields[0] = Text(a.Trainee);
            fields[1] = Text(a.Job);
            fields[2] = a.Variant.ToString(CultureInfo.InvariantCulture);
            fields[3] = a.Seed.ToString(CultureInfo.InvariantCulture);
            fields[4] = a.Started.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
            fields[5] = Text(a.Ending);
            fields[6] = AttemptMarks.Name(a.Mark);
            fields[7] = Text(a.FeedbackTitle);
            fields[8] = a.Finished ? a.RunSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "";
            fields[9] = a.DevKey ? "yes" : "no";
            fields[10] = a.DecisionCount.ToString(CultureInfo.InvariantCulture);
            fields[11] = a.WrongDecisions.ToString(CultureInfo.InvariantCulture);
            fields[12] = Text(wrong?.Step ?? "");
            fields[13] = Text(wrong?.Action ?? "");
            fields[14] = Text(wrong?.Detail ?? "");
            fields[15] = a.Mode;
            fields[16] = a.RetryCount.ToString(CultureInfo.InvariantCulture);
            fields[17] = RetriesByStep(a);
            Row(to, row, fields);
        }
        to.Flush();
    }

    /// <summary>A recorded text as a cell: never read as a formula, no control character but tab and line breaks.</summary>
    internal static string Text(string value)
    {
        if (value.Length == 0) return value;
        bool formula = value[0] is '=' or '+' or '-' or '@' or '\t' or '\r';
        bool controls = false;
        foreach (char c in value)
            if (char.IsControl(c) && c is not ('\t' or '\r' or '\n')) { controls = true; break; }
        if (!formula && !controls) return value;
        var cell = new StringBuilder(value.Length + 1);
        if (formula) cell.Append('\'');
        foreach (char c in value) cell.Append(char.IsControl(c) && c is not ('\t' or '\r' or '\n') ? '\uFFFD' : c);
        return cell.ToString();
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
    /// An attempts file that cannot be read again throws (<see cref="AttemptLog.ReadBackException"/>).
    /// </summary>
    public static string? ExportToDataFolder(string dataDir, IEnumerable<AttemptRecord> attempts, EngineLog log)
    {
        var dir = Path.Combine(dataDir, "exports");
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"attempts-{stamp}.csv");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"attempts-{stamp}-{n}.csv");
        try
        {
            DataFolders.CreatePrivateDirectory(dir);
            WriteFile(path, attempts);
            log.Info($"Attempts exported to {path}");
            return path;
        }
        catch (Exception e) when ((e is IOException && e is not AttemptLog.ReadBackException) || e is UnauthorizedAccessException)
        {
            log.Warning($"The attempts could not be exported to '{path}' ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Writes the export to a new owner-only file beside <paramref name="path"/> and renames it into
    /// place: a file already there is replaced, never written through (its mode, or the target of a
    /// symlink, would otherwise decide who reads the trainees' names). Throws what the file system throws.
    /// </summary>
    public static void WriteFile(string path, IEnumerable<AttemptRecord> attempts)
    {
        string full = Path.GetFullPath(path);
        string temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = PrivateFile.Options(FileMode.CreateNew, FileAccess.Write);
            options.BufferSize = 64 * 1024;
            using (var file = new FileStream(temp, options))
            using (var text = new StreamWriter(file, new UTF8Encoding(false)))
                Write(text, attempts);
            File.Move(temp, full, overwrite: true);
            temp = "";
        }
        finally
        {
            if (temp.Length > 0)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }
    }
}
