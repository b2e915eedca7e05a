using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The attempts file read back: one JSON object per line, a start line per attempt, a line per
/// decision and an end line, tied together by the attempt's id. A line that cannot be read is moved
/// to the ".bad" file beside it with a log line that names its number only (the line is a trainee's
/// record), and the rest still reads. An unfinished last line is left alone: a running game may be
/// writing it.
/// </summary>
public sealed class AttemptLog
{
    public const string FileName = "attempts.jsonl";
    public const string BadSuffix = ".bad";

    internal const string Type = "type", Id = "id", Player = "player", Trainee = "trainee", Job = "job", Variant = "variant",
        Seed = "seed", Started = "started", Number = "n", Step = "step", Action = "action", Detail = "detail", Right = "right",
        Time = "time", Ending = "ending", Kind = "kind", Feedback = "feedback", RunSeconds = "runSeconds", DevKey = "devKey",
        Mode = "mode", Wrong = "wrong", Try = "try";
    internal const string StartType = "start", DecisionType = "decision", EndType = "end";

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    private readonly List<AttemptRecord> attempts;
    private readonly EngineLog log;

    private AttemptLog(string path, List<AttemptRecord> attempts, EngineLog log)
    {
        Path = path;
        this.attempts = attempts;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>The attempts kept by the filter, in the order they were started (file order).</summary>
    public IReadOnlyList<AttemptRecord> Attempts => attempts;

    /// <summary>Newest first: by start time, later in the file first when two share one.</summary>
    public List<AttemptRecord> NewestFirst()
    {
        var list = new List<AttemptRecord>(attempts);
        list.Sort((a, b) => b.Started != a.Started ? b.Started.CompareTo(a.Started) : b.order.CompareTo(a.order));
        return list;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>; <paramref name="keep"/> (player prefix, trainee name)
    /// chooses the attempts to keep. A missing file is an empty history.
    /// </summary>
    public static AttemptLog Read(string path, EngineLog log, Func<string, string, bool>? keep = null)
    {
        for (int pass = 0; ; pass++)
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(path)) return new AttemptLog(path, new List<AttemptRecord>(), log);
                // Shared, as the game may hold the file open for its next line.
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                log.Warning($"Attempt records '{path}' could not be read ({e.Message}); showing none");
                return new AttemptLog(path, new List<AttemptRecord>(), log);
            }
            var bad = new List<(int number, int start, int length)>();
            var found = Index(bytes, keep, bad);
            // The second pass only reads what the first left; a line still bad then stays put.
            if (bad.Count == 0 || pass > 0 || !MoveAside(path, bytes, bad, log)) return new AttemptLog(path, found, log);
        }
    }

    /// <summary>The attempt's decisions in order, read from the file; an empty list (and a log line) if the file changed under it.</summary>
    public List<AttemptDecision> Decisions(AttemptRecord attempt)
    {
        var list = new List<AttemptDecision>(attempt.decisionLines.Count);
        if (attempt.decisionLines.Count == 0) return list;
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[4096];
            foreach (var (offset, length) in attempt.decisionLines)
            {
                if (buffer.Length < length) buffer = new byte[length];
                file.Position = offset;
                file.ReadExactly(buffer, 0, length);
                var line = new LineFields();
                if (!Parse(buffer.AsSpan(0, length), true, default, ref line) || line.type != DecisionType)
                    throw new InvalidDataException("a decision line moved");
                list.Add(line.ToDecision());
            }
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is InvalidDataException)
        {
            log.Warning($"The decisions of an attempt could not be read back from '{Path}' ({e.Message}); showing none");
            list.Clear();
        }
        return list;
    }

    private static List<AttemptRecord> Index(byte[] bytes, Func<string, string, bool>? keep, List<(int, int, int)> bad)
    {
        var list = new List<AttemptRecord>();
        var byId = new Dictionary<string, AttemptRecord>(StringComparer.Ordinal);
        AttemptRecord? last = null;
        byte[] lastId = Array.Empty<byte>();
        int pos = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0, number = 0;
        while (pos < bytes.Length)
        {
            number++;
            int nl = Array.IndexOf(bytes, (byte)'\n', pos);
            bool terminated = nl >= 0;
            int end = terminated ? nl : bytes.Length;
            int start = pos, length = end - start;
            pos = end + 1;
            var span = bytes.AsSpan(start, length);
            if (span.Length > 0 && span[^1] == '\r') span = span[..^1];
            if (span.IndexOfAnyExcept(" \t"u8) < 0) continue;

            var line = new LineFields();
            bool ok = Parse(span, false, lastId, ref line);
            AttemptRecord? attempt = null;
            if (ok && line.type != StartType)
            {
                attempt = line.sameId ? last : byId.GetValueOrDefault(line.id!);
                // Lines of an attempt whose start was lost say too little to show; they stay in the file.
                if (attempt == null) continue;
            }
            if (ok && line.type == StartType && byId.ContainsKey(line.id!)) ok = false;
            if (!ok)
            {
                if (terminated) bad.Add((number, start, end - start));
                continue;
            }
            switch (line.type)
            {
                case StartType:
                    attempt = new AttemptRecord
                    {
                        Id = line.id!, Player = line.player ?? "", Trainee = line.trainee ?? "", Job = line.job ?? "",
                        Variant = line.variant, Seed = line.seed, Started = line.started, order = byId.Count,
                        Mode = string.IsNullOrEmpty(line.mode) ? TrainingModes.AssessmentName : line.mode,
                    };
                    attempt.hidden = keep != null && !keep(attempt.Player, attempt.Trainee);
                    byId[attempt.Id] = attempt;
                    if (!attempt.hidden) list.Add(attempt);
                    break;
                case DecisionType:
                    if (attempt!.hidden) break;
                    attempt.decisionLines.Add((start, length));
                    attempt.DecisionCount++;
                    if (line.retry)
                    {
                        var full = new LineFields();
                        if (Parse(span, true, default, ref full)) attempt.AddRetry(full.step ?? "");
                    }
                    if (line.right == false)
                    {
                        attempt.WrongDecisions++;
                        if (attempt.FirstWrong == null)
                        {
                            var full = new LineFields();
                            if (Parse(span, true, default, ref full)) attempt.FirstWrong = full.ToDecision();
                        }
                    }
                    break;
                case EndType:
                    if (attempt!.hidden || attempt.Finished) break;
                    attempt.Finished = true;
                    attempt.Ending = line.ending ?? "";
                    attempt.Kind = line.kind ?? "";
                    attempt.FeedbackTitle = line.feedback ?? "";
                    attempt.RunSeconds = line.runSeconds;
                    attempt.DevKey = line.devKey;
                    break;
            }
            if (!ReferenceEquals(attempt, last))
            {
                last = attempt;
                lastId = System.Text.Encoding.UTF8.GetBytes(attempt!.Id);
            }
        }
        return list;
    }

    /// <summary>
    /// Appends the bad lines to the ".bad" file and writes the file again without them (beside it,
    /// then renamed over it, so a failure part way leaves the old file whole).
    /// </summary>
    private static bool MoveAside(string path, byte[] bytes, List<(int number, int start, int length)> bad, EngineLog log)
    {
        string badPath = path + BadSuffix, temp = path + ".tmp";
        try
        {
            using (var aside = new FileStream(badPath, PrivateFile.Options(FileMode.Append, FileAccess.Write)))
                foreach (var (_, start, length) in bad)
                {
                    aside.Write(bytes, start, length);
                    aside.WriteByte((byte)'\n');
                }
            File.Delete(temp);
            using (var kept = new FileStream(temp, PrivateFile.Options(FileMode.CreateNew, FileAccess.Write)))
            {
                int from = 0;
                foreach (var (_, start, length) in bad)
                {
                    kept.Write(bytes, from, start - from);
                    from = Math.Min(bytes.Length, start + length + 1);
                }
                kept.Write(bytes, from, bytes.Length - from);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException || d is UnauthorizedAccessException) { }
            log.Warning($"Unreadable attempt record lines could not be moved aside ({e.Message}); they are skipped");
            return false;
        }
        foreach (var (number, _, _) in bad)
            log.Warning($"{FileName}: line {number} could not be read; moved to {FileName}{BadSuffix}");
        return true;
    }

    /// <summary>The members of one line that matter; strings are read only where they will be used.</summary>
    private struct LineFields
    {
        public string? type, id, player, trainee, job, step, action, detail, ending, kind, feedback, mode, wrong;
        public bool sameId, devKey, retry;
        public int variant, seed, number, tryNumber;
        public bool? right;
        public float time, runSeconds;
        public DateTimeOffset started;
        public bool hasStarted;

        public readonly AttemptDecision ToDecision() => new(number, step ?? "", action ?? "", detail ?? "", right, time, wrong ?? "", tryNumber);
    }

    /// <summary>
    /// True for an object with a known type, an id and members of the right kinds. The id is not copied
    /// when it matches <paramref name="knownId"/> (the lines of one attempt follow each other).
    /// </summary>
    private static bool Parse(ReadOnlySpan<byte> span, bool decisionText, ReadOnlySpan<byte> knownId, ref LineFields f)
    {
        try
        {
            var r = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string? name = PropertyName(ref r);
                if (!r.Read()) return false;
                switch (name)
                {
                    case Type: if (!Str(ref r, out f.type)) return false; break;
                    case Id:
                        if (r.TokenType != JsonTokenType.String) return false;
                        if (knownId.Length > 0 && r.ValueTextEquals(knownId)) f.sameId = true;
                        else f.id = r.GetString();
                        break;
                    case Player: if (!Str(ref r, out f.player)) return false; break;
                    case Trainee: if (!Str(ref r, out f.trainee)) return false; break;
                    case Job: if (!Str(ref r, out f.job)) return false; break;
                    case Variant: if (!r.TryGetInt32(out f.variant)) return false; break;
                    case Seed: if (!r.TryGetInt32(out f.seed)) return false; break;
                    case Number: if (!r.TryGetInt32(out f.number)) return false; break;
                    case Started:
                        if (r.TokenType != JsonTokenType.String || !DateTimeOffset.TryParse(r.GetString(), CultureInfo.InvariantCulture,
                                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out f.started)) return false;
                        f.hasStarted = true;
                        break;
                    case Step: if (!TextIfWanted(ref r, decisionText, out f.step)) return false; break;
                    case Action:
                        f.retry = r.TokenType == JsonTokenType.String && r.ValueTextEquals(RetryBytes);
                        if (!TextIfWanted(ref r, decisionText, out f.action)) return false;
                        break;
                    case Mode: if (!Str(ref r, out f.mode)) return false; break;
                    case Wrong: if (!Str(ref r, out f.wrong)) return false; break;
                    case Try: if (!r.TryGetInt32(out f.tryNumber)) return false; break;
                    case Detail: if (!TextIfWanted(ref r, decisionText, out f.detail)) return false; break;
                    case Right:
                        if (r.TokenType == JsonTokenType.True) f.right = true;
                        else if (r.TokenType == JsonTokenType.False) f.right = false;
                        else if (r.TokenType == JsonTokenType.Null) f.right = null;
                        else return false;
                        break;
                    case Time: if (!r.TryGetSingle(out f.time)) return false; break;
                    case Ending: if (!Str(ref r, out f.ending)) return false; break;
                    case Kind: if (!Str(ref r, out f.kind)) return false; break;
                    case Feedback: if (!Str(ref r, out f.feedback)) return false; break;
                    case RunSeconds: if (!r.TryGetSingle(out f.runSeconds)) return false; break;
                    case DevKey:
                        if (r.TokenType != JsonTokenType.True && r.TokenType != JsonTokenType.False) return false;
                        f.devKey = r.TokenType == JsonTokenType.True;
                        break;
                    default:
                        // A member a later version adds is passed over.
                        r.Skip();
                        break;
                }
            }
            if (r.TokenType != JsonTokenType.EndObject || r.Read()) return false;
        }
        catch (JsonException) { return false; }
        catch (InvalidOperationException) { return false; }
        if (f.id == null && !f.sameId) return false;
        return f.type switch
        {
            StartType => f.job != null && f.hasStarted,
            DecisionType or EndType => true,
            _ => false,
        };
    }

    // Known member names without a string per line.
    private static readonly string[] Names =
        { Type, Id, Player, Trainee, Job, Variant, Seed, Started, Number, Step, Action, Detail, Right, Time, Ending, Kind, Feedback, RunSeconds, DevKey, Mode, Wrong, Try };
    private static readonly byte[] RetryBytes = System.Text.Encoding.UTF8.GetBytes(RunJournal.RetryAction);
    private static readonly byte[][] NameBytes = Array.ConvertAll(Names, n => System.Text.Encoding.UTF8.GetBytes(n));

    private static string? PropertyName(ref Utf8JsonReader r)
    {
        // Our own lines never escape a member name: pick the candidates by length, then compare bytes.
        if (!r.ValueIsEscaped && !r.HasValueSequence)
        {
            var n = r.ValueSpan;
            return n.Length switch
            {
                1 => Match(n, Number),
                2 => Match(n, Id),
                3 => Match(n, Job) ?? Match(n, Try),
                4 => Match(n, Type) ?? Match(n, Step) ?? Match(n, Time) ?? Match(n, Seed) ?? Match(n, Kind) ?? Match(n, Mode),
                5 => Match(n, Right) ?? Match(n, Wrong),
                6 => Match(n, Detail) ?? Match(n, Action) ?? Match(n, Player) ?? Match(n, Ending) ?? Match(n, DevKey),
                7 => Match(n, Trainee) ?? Match(n, Variant) ?? Match(n, Started),
                8 => Match(n, Feedback),
                10 => Match(n, RunSeconds),
                _ => null,
            };
        }
        for (int i = 0; i < NameBytes.Length; i++)
            if (r.ValueTextEquals(NameBytes[i])) return Names[i];
        return null;
    }

    private static string? Match(ReadOnlySpan<byte> name, string candidate)
    {
        if (name.Length != candidate.Length) return null;
        for (int i = 0; i < name.Length; i++)
            if (name[i] != candidate[i]) return null;
        return candidate;
    }

    private static bool Str(ref Utf8JsonReader r, out string? value)
    {
        value = null;
        if (r.TokenType == JsonTokenType.Null) return true;
        if (r.TokenType != JsonTokenType.String) return false;
        value = r.GetString();
        return true;
    }

    private static bool TextIfWanted(ref Utf8JsonReader r, bool wanted, out string? value)
    {
        if (wanted) return Str(ref r, out value);
        value = null;
        return r.TokenType == JsonTokenType.String || r.TokenType == JsonTokenType.Null;
    }
}
