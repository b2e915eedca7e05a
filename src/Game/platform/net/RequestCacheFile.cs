using System;
using System.IO;
using System.Text;
using Voltwarden.Engine;

namespace Kelvaro.Net
{
    /// <summary>
    /// The request cache on disk: one stored request per line. Lines that cannot be read back are
    /// moved to a ".rejected.json" file beside it, so one torn write never blocks the replays behind it.
    /// </summary>
    internal sealed class RequestCacheFile
    {
        private static readonly UTF8Encoding Utf8 = new(false);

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
                string[] pieces = File.ReadAllText(Path, Utf8).Split('\n');
                int first = Array.FindIndex(pieces, p => p.Length > 0);
                if (first < 0)
                {
                    File.WriteAllText(Path, "", Utf8);
                    return null;
                }
                T? parsed = null;
                string? why = null;
                try { parsed = parse(pieces[first]); }
                catch (Exception e) { why = e.Message; }
                if (parsed != null) return parsed;

                EnsurePrivateFile(RejectedPath);
                File.AppendAllText(RejectedPath, pieces[first] + "\n", Utf8);
                Rewrite(pieces, first);
                log?.Warning($"AWSWrapper: a stored request could not be read ({why ?? "not a request record"}); set aside in {RejectedPath}");
            }
        }

        /// <summary>Drops the first non-empty line; the empty pieces stay (later reads skip them).</summary>
        public void RemoveFirst()
        {
            if (!File.Exists(Path)) return;
            string[] pieces = File.ReadAllText(Path, Utf8).Split('\n');
            int first = Array.FindIndex(pieces, p => p.Length > 0);
            if (first >= 0) Rewrite(pieces, first);
        }

        private void Rewrite(string[] pieces, int without)
        {
            var rest = new StringBuilder();
            for (int i = 0; i < pieces.Length; i++)
                if (i != without) rest.Append(pieces[i]).Append('\n');
            File.WriteAllText(Path, rest.ToString(), Utf8);
        }

        private static void EnsurePrivateFile(string path)
        {
            if (File.Exists(path)) return;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var _ = new FileStream(path, options);
            }
            catch (IOException) when (File.Exists(path)) { }
        }
    }
}
