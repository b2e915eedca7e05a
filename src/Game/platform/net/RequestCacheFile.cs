using System;
using System.IO;
using System.Text;
using Voltwarden.Engine;

namespace Kelvaro.Net;

/// <summary>
/// The request cache on disk: one stored request per line. Lines that cannot be read back are
/// moved to a ".rejected.json" file beside it, so one torn write never blocks the replays behind it.
/// </summary>
internal sealed class RequestCacheFile
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public RequestCacheFile(string path)
    {
        Path = path;
        RejectedPath = System.IO.Path.ChangeExtension(path, null) + ".rejected.json";
    }

    public string Path { get; }
    public string RejectedPath { get; }

    /// <summary>Makes the file if missing, readable by the player's account only: it holds request bodies.</summary>
    public void EnsureExists() => EnsurePrivateFile(Path);

    public void Append(string line)
    {
        EnsureExists();
        File.AppendAllText(Path, line + "\n", Utf8);
    }

    /// <summary>
    /// The first non-empty line that parses, left in the file; null when none is left (the file is
    /// then emptied). Unreadable lines met on the way are moved to the rejected file.
    /// </summary>
    public T? PeekFirst<T>(Func<string, T?> parse, EngineLog? log) where T : class
    {
        while (true)
        {
            if (!File.Exists(Path)) return null;
            FirstLine? found;
            string line = "";
            bool blank;
            using (var file = OpenRead())
            {
                found = Locate(file);
                blank = file.Length > 0;
                if (found is { } f) line = ReadLine(file, f);
            }
            if (found is not { } at)
            {
                if (blank) File.WriteAllText(Path, "", Utf8);
                return null;
            }
            T? parsed = null;
            string? why = null;
            try { parsed = parse(line); }
            catch (Exception e) { why = e.Message; }
            if (parsed != null) return parsed;

            EnsurePrivateFile(RejectedPath);
            File.AppendAllText(RejectedPath, line + "\n", Utf8);
            Rewrite(at);
            log?.Warning($"AWSWrapper: a stored request could not be read ({why ?? "not a request record"}); set aside in {RejectedPath}");
        }
    }

    /// <summary>Drops the first non-empty line; the empty lines stay (later reads skip them).</summary>
    public void RemoveFirst()
    {
        if (!File.Exists(Path)) return;
        FirstLine? at;
        using (var file = OpenRead()) at = Locate(file);
        if (at is { } found) Rewrite(found);
    }

    /// <summary>
    /// The first non-empty line in bytes, from <see cref="Start"/> up to <see cref="End"/>, where its
    /// newline is if <see cref="Terminated"/>; only empty lines lie between a byte order mark of
    /// <see cref="Skip"/> bytes and the line.
    /// </summary>
    private readonly record struct FirstLine(long Skip, long Start, long End, bool Terminated);

    // Replays read one line and copy the rest a few thousand times in a row: one buffer serves them all.
    private readonly byte[] buffer = new byte[64 * 1024];

    private FileStream OpenRead() => new(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);

    private FirstLine? Locate(FileStream file)
    {
        long length = file.Length, pos = 0, start = -1, skip = 0;
        file.Position = 0;
        while (pos < length)
        {
            int n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, length - pos));
            if (n <= 0) break;
            var chunk = buffer.AsSpan(0, n);
            int from = 0;
            // A byte order mark (from an editor) is not part of the first line, as reading text would drop it.
            if (pos == 0 && chunk.StartsWith(ByteOrderMark)) skip = from = ByteOrderMark.Length;
            if (start < 0)
            {
                int i = chunk[from..].IndexOfAnyExcept((byte)'\n');
                if (i >= 0) { start = pos + from + i; from += i; }
            }
            if (start >= 0)
            {
                int nl = chunk[from..].IndexOf((byte)'\n');
                if (nl >= 0) return new FirstLine(skip, start, pos + from + nl, true);
            }
            pos += n;
        }
        return start < 0 ? null : new FirstLine(skip, start, pos, false);
    }

    private static string ReadLine(FileStream file, FirstLine at)
    {
        var bytes = new byte[at.End - at.Start];
        file.Position = at.Start;
        file.ReadExactly(bytes);
        return Utf8.GetString(bytes);
    }

    /// <summary>
    /// The file without the line at <paramref name="at"/>, written beside it and renamed over it so a
    /// process that dies part way leaves the old file whole. Every remaining line ends in a newline, as
    /// the last piece after the file's final newline then does too.
    /// </summary>
    private void Rewrite(FirstLine at)
    {
        string temp = Path + ".tmp";
        try
        {
            File.Delete(temp);
            using (var source = OpenRead())
            using (var target = new FileStream(temp, PrivateCreate()))
            {
                // Everything before the line is empty lines.
                Copy(source, at.Skip, at.Start, target);
                if (at.Terminated)
                {
                    Copy(source, at.End + 1, source.Length, target);
                    target.WriteByte((byte)'\n');
                }
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private void Copy(FileStream source, long from, long to, FileStream target)
    {
        source.Position = from;
        for (long left = to - from; left > 0;)
        {
            int n = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0) throw new EndOfStreamException($"'{Path}' shrank while it was rewritten");
            target.Write(buffer, 0, n);
            left -= n;
        }
    }

    private static FileStreamOptions PrivateCreate()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private static void EnsurePrivateFile(string path)
    {
        if (File.Exists(path)) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            using var _ = new FileStream(path, PrivateCreate());
        }
        catch (IOException) when (File.Exists(path)) { }
    }
}
