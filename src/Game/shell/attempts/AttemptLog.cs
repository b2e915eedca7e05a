using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The attempts file read back: one JSON object per line, a start line per attempt, a line per
/// decision and an end line, tied together by the attempt's id. A line that cannot be read is copied
/// to the ".bad" file beside it and blanked in place, with a log line that names its number only (the
/// line is a trainee's record), and the rest still reads. An unfinished last line is left alone: a
/// running game may be writing it.
/// </summary>
/// <remarks>
/// The file is walked once, a buffer at a time, and what is kept per attempt is an index: where its
/// start, end and first wrong line are, its counts, and its retries. Texts and decisions are read from
/// the file when an attempt is shown or exported, so a history costs tens of bytes an attempt, not its size.
/// </remarks>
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

    /// <summary>The file could not be read again for an indexed attempt, or no longer holds it where it was (it was replaced since it was read).</summary>
    public sealed class ReadBackException : IOException
    {
        public ReadBackException(string message) : base(message) { }
    }

    /// <summary>One kept attempt: where its lines are, and what is counted over them.</summary>
    private struct Entry
    {
        public IdKey id;
        public long start, end, wrong, last;
        public int startLength, endLength, wrongLength;
        public long startedTicks;
        public int decisions, wrongCount, retryCount;
        public List<KeyValuePair<string, int>>? retries;
    }

    /// <summary>Kept in blocks of one size: a long history grows without copying itself, or leaving old copies to the collector.</summary>
    private sealed class Entries
    {
        private const int Block = 512;
        private readonly List<Entry[]> blocks = new();

        public int Count { get; private set; }
        public ref Entry this[int i] => ref blocks[i / Block][i % Block];

        public void Add(in Entry e)
        {
            if (Count % Block == 0) blocks.Add(new Entry[Block]);
            this[Count++] = e;
        }
    }

    private readonly Entries entries;
    private readonly EngineLog log;
    private List<AttemptRecord>? all;

    private AttemptLog(string path, Entries entries, EngineLog log)
    {
        Path = path;
        this.entries = entries;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>How many attempts the filter kept.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// The attempts kept by the filter, in the order they were started (file order), read from the
    /// file on first use and held from then on; a long history is better walked with <see cref="Records"/>.
    /// </summary>
    public IReadOnlyList<AttemptRecord> Attempts => all ??= new List<AttemptRecord>(Records());

    /// <summary>Newest first: by start time, later in the file first when two share one.</summary>
    public List<AttemptRecord> NewestFirst()
    {
        var list = new List<AttemptRecord>(entries.Count);
        foreach (int i in NewestFirstOrder()) list.Add(Attempts[i]);
        return list;
    }

    /// <summary>The attempts' places in file order, newest first as <see cref="NewestFirst"/> orders them.</summary>
    public int[] NewestFirstOrder()
    {
        var order = new int[entries.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var e = entries;
        Array.Sort(order, (a, b) => e[b].startedTicks != e[a].startedTicks ? e[b].startedTicks.CompareTo(e[a].startedTicks) : b.CompareTo(a));
        return order;
    }

    /// <summary>Each kept attempt's decisions taken again, by step (see <see cref="AttemptRecord.RetriesByStep"/>), in file order.</summary>
    public IEnumerable<IReadOnlyList<KeyValuePair<string, int>>> Retries()
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].retries is { } byStep) yield return byStep;
    }

    /// <summary>
    /// The attempts in file order, each read from the file as it is reached; throws
    /// <see cref="ReadBackException"/> when the file cannot be read again or one is no longer where it was.
    /// </summary>
    public IEnumerable<AttemptRecord> Records()
    {
        if (entries.Count == 0) yield break;
        using var file = ReadBack(() => new LineWindow(Path));
        for (int i = 0; i < entries.Count; i++)
            yield return ReadBack(() => Materialise(file, i)) ?? throw new ReadBackException($"'{Path}' changed since it was read");
    }

    private T ReadBack<T>(Func<T> read)
    {
        try { return read(); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            throw new ReadBackException($"'{Path}' could not be read again ({e.Message})");
        }
    }

    /// <summary>The attempt at <paramref name="index"/> (file order), read from the file; null, with a log line, when it is no longer where it was.</summary>
    public AttemptRecord? Record(int index)
    {
        try
        {
            using var file = new LineWindow(Path);
            var a = Materialise(file, index);
            if (a == null) log.Warning($"An attempt is no longer where it was in '{Path}'; the file changed since it was read");
            return a;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"An attempt could not be read back from '{Path}' ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>; <paramref name="keep"/> (player prefix, trainee name)
    /// chooses the attempts to keep. A missing file is an empty history.
    /// </summary>
    public static AttemptLog Read(string path, EngineLog log, Func<string, string, bool>? keep = null)
    {
        try
        {
            if (!File.Exists(path)) return new AttemptLog(path, new Entries(), log);
            return new AttemptLog(path, Index(path, keep, log), log);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"Attempt records '{path}' could not be read ({e.Message}); showing none");
            return new AttemptLog(path, new Entries(), log);
        }
    }

    /// <summary>The attempt's decisions in order, read from the file; an empty list (and a log line) if the file changed under it.</summary>
    public List<AttemptDecision> Decisions(AttemptRecord attempt)
    {
        if (TryDecisions(attempt, out var list)) return list;
        log.Warning($"The decisions of an attempt could not be read back from '{Path}' (the file changed since it was read); showing none");
        list.Clear();
        return list;
    }

    /// <summary>False when the file no longer holds the attempt's lines where they were (its start line and decision count are checked).</summary>
    internal bool TryDecisions(AttemptRecord attempt, out List<AttemptDecision> list)
    {
        list = new List<AttemptDecision>(attempt.DecisionCount);
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            var lines = new LineReader(file, attempt.startOffset, attempt.lastEnd);
            bool first = true;
            while (lines.Next())
            {
                var span = lines.Content;
                var line = new LineFields();
                bool ok = Parse(span, true, ref line);
                if (first)
                {
                    // The attempt's own start line comes first, where the index found it.
                    if (!ok || line.type != StartType || !line.id.Equals(attempt.key) || lines.ContentOffset != attempt.startOffset) return false;
                    first = false;
                    continue;
                }
                if (ok && line.type == DecisionType && line.id.Equals(attempt.key)) list.Add(line.ToDecision());
            }
            return !first && list.Count == attempt.DecisionCount;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"The decisions of an attempt could not be read back from '{Path}' ({e.Message})");
            return false;
        }
    }

    private AttemptRecord? Materialise(LineWindow file, int index)
    {
        ref var e = ref entries[index];
        var f = new LineFields();
        if (!Parse(file.Line(e.start, e.startLength), false, ref f) || f.type != StartType || !f.id.Equals(e.id)) return null;
        var a = new AttemptRecord
        {
            Id = e.id.ToString(), Player = f.player ?? "", Trainee = f.trainee ?? "", Job = f.job ?? "",
            Variant = f.variant, Seed = f.seed, Started = f.started,
            Mode = string.IsNullOrEmpty(f.mode) ? TrainingModes.AssessmentName : f.mode,
            DecisionCount = e.decisions, WrongDecisions = e.wrongCount,
            key = e.id, startOffset = e.start, lastEnd = e.last,
        };
        a.SetRetries(e.retries, e.retryCount);
        if (e.end >= 0)
        {
            f = new LineFields();
            if (!Parse(file.Line(e.end, e.endLength), false, ref f) || f.type != EndType || !f.id.Equals(e.id)) return null;
            a.Finished = true;
            a.Ending = f.ending ?? "";
            a.Kind = f.kind ?? "";
            a.FeedbackTitle = f.feedback ?? "";
            a.RunSeconds = f.runSeconds;
            a.DevKey = f.devKey;
        }
        if (e.wrong >= 0)
        {
            f = new LineFields();
            if (!Parse(file.Line(e.wrong, e.wrongLength), true, ref f) || f.type != DecisionType || !f.id.Equals(e.id)) return null;
            a.FirstWrong = f.ToDecision();
        }
        return a;
    }

    // Bad lines wait here to be set aside a batch at a time, so a file full of them is never held whole.
    private const int SetAsideBatchBytes = 1 << 20;

    private static Entries Index(string path, Func<string, string, bool>? keep, EngineLog log)
    {
        var list = new Entries();
        // Every attempt started so far, kept or not (-1): a second start of one is a bad line, and the lines of one not kept pass.
        var hexIds = new Dictionary<ulong, int>();
        Dictionary<string, int>? textIds = null;
        var bad = new List<(int number, long offset, byte[] line)>();
        long badBytes = 0;
        // Shared, as a game may hold the file open for its next line.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1))
        {
            // Up to the length it has now: a game appending meanwhile leaves its lines for the next read.
            var lines = new LineReader(file, 0, file.Length);
            while (lines.Next())
            {
                var span = lines.Content;
                if (span.IndexOfAnyExcept(" \t"u8) < 0) continue;

                var line = new LineFields();
                bool ok = Parse(span, false, ref line);
                int at = -2;
                bool known = ok && (line.id.text == null ? hexIds.TryGetValue(line.id.hex, out at) : textIds != null && textIds.TryGetValue(line.id.text, out at));
                // Lines of an attempt whose start was lost say too little to show; they stay in the file.
                if (ok && line.type != StartType && !known) continue;
                if (ok && line.type == StartType && known) ok = false;
                if (!ok)
                {
                    if (lines.Terminated)
                    {
                        bad.Add((lines.Number, lines.Offset, lines.Raw.ToArray()));
                        badBytes += lines.Raw.Length;
                        if (badBytes > SetAsideBatchBytes) { SetAside(path, bad, log); badBytes = 0; }
                    }
                    continue;
                }
                if (line.type == StartType)
                {
                    bool hidden = keep != null && !keep(line.player ?? "", line.trainee ?? "");
                    int index = hidden ? -1 : list.Count;
                    if (line.id.text == null) hexIds[line.id.hex] = index;
                    else (textIds ??= new Dictionary<string, int>(StringComparer.Ordinal))[line.id.text] = index;
                    if (hidden) continue;
                    list.Add(new Entry
                    {
                        id = line.id, start = lines.ContentOffset, startLength = span.Length, end = -1, wrong = -1,
                        last = lines.Offset + lines.Raw.Length, startedTicks = line.started.UtcTicks,
                    });
                    continue;
                }
                if (at < 0) continue;
                ref var e = ref list[at];
                if (line.type == DecisionType)
                {
                    e.decisions++;
                    e.last = lines.Offset + lines.Raw.Length;
                    if (line.retry)
                    {
                        var full = new LineFields();
                        if (Parse(span, true, ref full)) { AttemptRecord.CountRetry(ref e.retries, full.step ?? ""); e.retryCount++; }
                    }
                    if (line.right == false)
                    {
                        e.wrongCount++;
                        if (e.wrong < 0)
                        {
                            var full = new LineFields();
                            if (Parse(span, true, ref full)) (e.wrong, e.wrongLength) = (lines.ContentOffset, span.Length);
                        }
                    }
                }
                else if (line.type == EndType && e.end < 0)
                {
                    (e.end, e.endLength) = (lines.ContentOffset, span.Length);
                    e.last = lines.Offset + lines.Raw.Length;
                }
            }
        }
        if (bad.Count > 0) SetAside(path, bad, log);
        return list;
    }

    /// <summary>
    /// The file's lines from one offset up to another, a buffer at a time: each line's bytes as they
    /// stand (<see cref="Raw"/>, without its newline) and as they are read (<see cref="Content"/>,
    /// without an opening byte-order mark or a closing carriage return).
    /// </summary>
    private sealed class LineReader
    {
        private readonly Stream file;
        private readonly long limit;
        private byte[] buffer = new byte[64 * 1024];
        private long bufferOffset, read;
        private int begin, filled, lineBegin, lineLength, contentBegin, contentLength;

        public LineReader(Stream file, long from, long limit)
        {
            this.file = file;
            this.limit = limit;
            file.Position = bufferOffset = read = from;
        }

        public int Number { get; private set; }
        public bool Terminated { get; private set; }
        public long Offset => bufferOffset + lineBegin;
        public long ContentOffset => bufferOffset + contentBegin;
        public ReadOnlySpan<byte> Raw => buffer.AsSpan(lineBegin, lineLength);
        public ReadOnlySpan<byte> Content => buffer.AsSpan(contentBegin, contentLength);

        public bool Next()
        {
            int searched = begin;
            while (true)
            {
                int nl = buffer.AsSpan(searched, filled - searched).IndexOf((byte)'\n');
                if (nl >= 0 || (read >= limit && filled > begin))
                {
                    Terminated = nl >= 0;
                    int end = Terminated ? searched + nl : filled;
                    (lineBegin, lineLength) = (begin, end - begin);
                    begin = Terminated ? end + 1 : end;
                    Number++;
                    // An editor's byte-order mark may open any line, as where files were joined.
                    contentBegin = Raw.StartsWith(Utf8Bom) ? lineBegin + 3 : lineBegin;
                    contentLength = end - contentBegin;
                    if (contentLength > 0 && buffer[end - 1] == '\r') contentLength--;
                    return true;
                }
                if (read >= limit) return false;
                searched = filled;
                if (begin > 0)
                {
                    Buffer.BlockCopy(buffer, begin, buffer, 0, filled - begin);
                    bufferOffset += begin;
                    filled -= begin;
                    searched -= begin;
                    begin = 0;
                }
                if (filled == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                int n = file.Read(buffer, filled, (int)Math.Min(buffer.Length - filled, limit - read));
                if (n == 0) { read = limit; continue; }
                filled += n;
                read += n;
            }
        }
    }

    /// <summary>Lines read by offset, a block at a time: the lines an export wants lie close together.</summary>
    private sealed class LineWindow : IDisposable
    {
        private readonly SafeFileHandle handle;
        private byte[] block = new byte[64 * 1024];
        private long blockOffset = -1;
        private int blockLength;

        public LineWindow(string path) => handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        /// <summary>The bytes there, or fewer where the file has grown shorter.</summary>
        public ReadOnlySpan<byte> Line(long offset, int length)
        {
            if (blockOffset < 0 || offset < blockOffset || offset + length > blockOffset + blockLength)
            {
                if (block.Length < length) block = new byte[length];
                blockOffset = offset;
                blockLength = RandomAccess.Read(handle, block, offset);
            }
            int from = (int)(offset - blockOffset);
            return block.AsSpan(from, Math.Min(length, Math.Max(0, blockLength - from)));
        }

        public void Dispose() => handle.Dispose();
    }

    private static ReadOnlySpan<byte> Utf8Bom => "\uFEFF"u8;

    /// <summary>
    /// Copies the bad lines to the ".bad" file, then blanks each where it stands (spaces, its length
    /// kept). The file itself is never replaced: a running game may be appending to it, and every
    /// other line keeps its place. Readers take turns by holding the ".bad" file alone; a line another
    /// reader has set aside meanwhile is blank by then and passed over.
    /// </summary>
    private static void SetAside(string path, List<(int number, long offset, byte[] line)> bad, EngineLog log)
    {
        string badPath = path + BadSuffix;
        try
        {
            using var aside = OpenAlone(badPath);
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            var now = new byte[4096];
            foreach (var (number, start, line) in bad)
            {
                int length = line.Length;
                if (now.Length < length + 1) now = new byte[length + 1];
                file.Position = start;
                var seen = now.AsSpan(0, length);
                if (file.ReadAtLeast(seen, length, throwOnEndOfStream: false) != length || !seen.SequenceEqual(line)) continue;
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
        finally { bad.Clear(); }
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

    /// <summary>
    /// An attempt's id as the index keeps it: the game's own ids (16 lower-case hex digits) as a
    /// number, any other as its text.
    /// </summary>
    internal readonly struct IdKey : IEquatable<IdKey>
    {
        public readonly ulong hex;
        public readonly string? text;

        private IdKey(ulong hex, string? text) => (this.hex, this.text) = (hex, text);

        public static IdKey Of(string id)
        {
            if (id.Length != 16) return new IdKey(0, id);
            ulong v = 0;
            foreach (char c in id)
                if (!Digit(c, ref v)) return new IdKey(0, id);
            return new IdKey(v, null);
        }

        /// <summary>True, with its number, for an id of the game's own form.</summary>
        public static bool Hex(ReadOnlySpan<byte> id, out ulong value)
        {
            value = 0;
            if (id.Length != 16) return false;
            foreach (byte b in id)
                if (!Digit((char)b, ref value)) return false;
            return true;
        }

        public static IdKey OfHex(ulong value) => new(value, null);

        private static bool Digit(char c, ref ulong value)
        {
            int d = c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : -1;
            value = value << 4 | (uint)d;
            return d >= 0;
        }

        public bool Equals(IdKey other) => hex == other.hex && text == other.text;
        public override bool Equals(object? obj) => obj is IdKey k && Equals(k);
        public override int GetHashCode() => text?.GetHashCode() ?? hex.GetHashCode();
        public override string ToString() => text ?? hex.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>The members of one line that matter; strings are read only where they will be used.</summary>
    private struct LineFields
    {
        public string? type, player, trainee, job, step, action, detail, ending, kind, feedback, mode, wrong;
        public IdKey id;
        public bool hasId, devKey, retry;
        public int variant, seed, number, tryNumber;
        public bool? right;
        public float time, runSeconds;
        public DateTimeOffset started;
        public bool hasStarted;

        public readonly AttemptDecision ToDecision() => new(number, step ?? "", action ?? "", detail ?? "", right, time, wrong ?? "", tryNumber);
    }

    /// <summary>
    /// True for an object with a known type, an id and members of the right kinds. An id of the game's
    /// own form is read as a number, with no string made (every line names one).
    /// </summary>
    private static bool Parse(ReadOnlySpan<byte> span, bool decisionText, ref LineFields f)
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
                    case Type:
                        // Every line names its type: the known ones cost no string.
                        if (r.TokenType == JsonTokenType.String && !r.ValueIsEscaped)
                            f.type = r.ValueTextEquals(DecisionBytes) ? DecisionType : r.ValueTextEquals(StartBytes) ? StartType : r.ValueTextEquals(EndBytes) ? EndType : r.GetString();
                        else if (!Str(ref r, out f.type)) return false;
                        break;
                    case Id:
                        if (r.TokenType != JsonTokenType.String) return false;
                        f.id = !r.ValueIsEscaped && IdKey.Hex(r.ValueSpan, out ulong hex) ? IdKey.OfHex(hex) : IdKey.Of(r.GetString()!);
                        f.hasId = true;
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
        if (!f.hasId) return false;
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
    private static readonly byte[] StartBytes = "start"u8.ToArray(), DecisionBytes = "decision"u8.ToArray(), EndBytes = "end"u8.ToArray();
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
