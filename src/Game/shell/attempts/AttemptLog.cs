using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The attempts file read back: one JSON object per line, a start line per attempt, a line per
/// decision and an end line, tied together by the attempt's id. A line that cannot be read is copied
/// to the ".bad" file beside it and blanked in place, with a log line that names its number only (the
/// line is a trainee's record), and the rest still reads. An unfinished last line is left alone: a
/// running game may be writing it.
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
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new AttemptLog(path, new List<AttemptRecord>(), log);
            // Shared, as a game may hold the file open for its next line.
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
        if (bad.Count > 0) SetAside(path, bytes, bad, log);
        return new AttemptLog(path, found, log);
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
        int pos = 0, number = 0;
        while (pos < bytes.Length)
        {
            number++;
            int nl = Array.IndexOf(bytes, (byte)'\n', pos);
            bool terminated = nl >= 0;
            int end = terminated ? nl : bytes.Length;
            int lineStart = pos;
            pos = end + 1;
            // An editor's byte-order mark may open any line, as where files were joined.
            int start = bytes.AsSpan(lineStart, end - lineStart).StartsWith(Utf8Bom) ? lineStart + 3 : lineStart;
            int length = end - start;
            if (length > 0 && bytes[end - 1] == '\r') length--;
            var span = bytes.AsSpan(start, length);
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
                if (terminated) bad.Add((number, lineStart, end - lineStart));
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

    private static ReadOnlySpan<byte> Utf8Bom => "\uFEFF"u8;

    /// <summary>
    /// Copies the bad lines to the ".bad" file, then blanks each where it stands (spaces, its length
    /// kept). The file itself is never replaced: a running game may be appending to it, and every
    /// other line keeps its place. Readers take turns by holding the ".bad" file alone; a line another
    /// reader has set aside meanwhile is blank by then and passed over.
    /// </summary>
    private static void SetAside(string path, byte[] bytes, List<(int number, int start, int length)> bad, EngineLog log)
    {
        string badPath = path + BadSuffix;
        try
        {
            using var aside = OpenAlone(badPath);
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            var now = new byte[4096];
            foreach (var (number, start, length) in bad)
            {
                if (now.Length < length + 1) now = new byte[length + 1];
                file.Position = start;
                var seen = now.AsSpan(0, length);
                if (file.ReadAtLeast(seen, length, throwOnEndOfStream: false) != length || !seen.SequenceEqual(bytes.AsSpan(start, length))) continue;
                // Kept before it is blanked: a crash in between leaves it twice, never nowhere.
                now[length] = (byte)'\n';
                aside.Write(now, 0, length + 1);
                seen.Fill((byte)' ');
                file.Position = start;
                file.Write(seen);
                log.Warning($"{FileName}: line {number} could not be read; set aside in {FileName}{BadSuffix}");
            }
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"Unreadable attempt record lines could not be set aside ({e.Message}); they are skipped");
        }
    }

    // Another reader setting lines aside holds it for a moment; a lasting hold is reported as a failure.
    private static FileStream OpenAlone(string badPath)
    {
        var options = PrivateFile.Options(FileMode.Append, FileAccess.Write);
        options.Share = FileShare.None;
        for (int tries = 0; ; tries++)
        {
            try { return new FileStream(badPath, options); }
            catch (IOException) when (tries < 40) { System.Threading.Thread.Sleep(25); }
        }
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
                    case Time: if (!FiniteSingle(ref r, out f.time)) return false; break;
                    case Ending: if (!Str(ref r, out f.ending)) return false; break;
                    case Kind: if (!Str(ref r, out f.kind)) return false; break;
                    case Feedback: if (!Str(ref r, out f.feedback)) return false; break;
                    case RunSeconds: if (!FiniteSingle(ref r, out f.runSeconds)) return false; break;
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

    // Every member name, listed once; the lookups below are made from it.
    private static readonly string[] Names =
        { Type, Id, Player, Trainee, Job, Variant, Seed, Started, Number, Step, Action, Detail, Right, Time, Ending, Kind, Feedback, RunSeconds, DevKey, Mode, Wrong, Try };
    private static readonly byte[] RetryBytes = System.Text.Encoding.UTF8.GetBytes(RunJournal.RetryAction);
    private static readonly byte[][] NameBytes = Array.ConvertAll(Names, n => System.Text.Encoding.UTF8.GetBytes(n));
    private static readonly string[][] NamesByLength = ByLength(Names);

    private static string[][] ByLength(string[] names)
    {
        int longest = 0;
        foreach (var n in names) longest = Math.Max(longest, n.Length);
        var table = new string[longest + 1][];
        for (int len = 0; len <= longest; len++) table[len] = Array.FindAll(names, n => n.Length == len);
        return table;
    }

    private static string? PropertyName(ref Utf8JsonReader r)
    {
        // Our own lines never escape a member name: pick the candidates by length, then compare bytes.
        if (!r.ValueIsEscaped && !r.HasValueSequence)
        {
            var n = r.ValueSpan;
            if (n.Length >= NamesByLength.Length) return null;
            foreach (var candidate in NamesByLength[n.Length])
                if (Match(n, candidate)) return candidate;
            return null;
        }
        for (int i = 0; i < NameBytes.Length; i++)
            if (r.ValueTextEquals(NameBytes[i])) return Names[i];
        return null;
    }

    private static bool Match(ReadOnlySpan<byte> name, string candidate)
    {
        if (name.Length != candidate.Length) return false;
        for (int i = 0; i < name.Length; i++)
            if (name[i] != candidate[i]) return false;
        return true;
    }

    // A number beyond float's range reads as infinity, which no game writes and no export can show.
    private static bool FiniteSingle(ref Utf8JsonReader r, out float value)
        => r.TryGetSingle(out value) && float.IsFinite(value);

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
