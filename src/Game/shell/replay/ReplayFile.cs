/*
 * Turns an attempt id into a recording that is ready to play, or a one-line reason why it cannot
 * be. Load finds the path, has Read take in the bytes and check the JSON header on the first line,
 * then builds the playback from what follows that line. Last it looks the attempt up among the
 * playback's marks to learn where it began. A null result comes with its reason in the out
 * parameter, which is empty on success.
 */
using System;
using System.IO;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>An attempt's recording, read and checked: refused with one line when it cannot play.</summary>
public sealed class ReplayFile
{
    public RecordingHeader Header { get; }
    public InputPlayback Playback { get; }
    public string AttemptId { get; }
    /// <summary>Which of the recording's attempts this is (0 for the first of its scene, more for a retry in place).</summary>
    public int AttemptIndex { get; }
    /// <summary>Frames played when the attempt began.</summary>
    public int StartFrame { get; }

    private ReplayFile(RecordingHeader header, InputPlayback playback, string id, int index, int startFrame)
    {
        (Header, Playback, AttemptId, AttemptIndex, StartFrame) = (header, playback, id, index, startFrame);
    }

    /// <summary>The recording of an attempt; null with the reason in <paramref name="problem"/>.</summary>
    public static ReplayFile? Load(string dataDir, string attemptId, out string problem)
    {
        var path = Replays.PathOf(dataDir, attemptId);
        if (path == null) { problem = $"'{attemptId}' is not an attempt id"; return null; }
        if (!Read(path, out var header, out var bytes, out int body, out problem)) return null;
        // A retry's header names the attempt whose recording holds its frames. Header, bytes and
        // body are all replaced by that recording's, while attemptId stays the one asked for,
        // since the mark search below needs it.
        if (header!.continues is string first)
        {
            var firstPath = Replays.PathOf(dataDir, first);
            if (firstPath == null) { problem = $"the recording of attempt {attemptId} names no attempt it continues"; return null; }
            if (!Read(firstPath, out header, out bytes, out body, out problem)) return null;
            // Only one hop is followed, so recordings that name each other cannot loop.
            if (header!.continues != null) { problem = $"the recording of attempt {attemptId} does not lead to its frames"; return null; }
        }
        InputPlayback playback;
        try { playback = new InputPlayback(bytes!, body); }
        catch (FormatException e) { problem = $"the recording of attempt {attemptId} cannot be read ({e.Message})"; return null; }
        int index = -1, frame = 0;
        // With marks A at frame 0 and B at frame 900, asking for B gives index 1 and frame 900.
        // ReplayRun uses the index to pick from the attempts in the order they start.
        for (int i = 0; i < playback.Marks.Count; i++)
            if (playback.Marks[i].name == attemptId) { index = i; frame = playback.Marks[i].frame; break; }
        if (index < 0) { problem = $"the recording ends before attempt {attemptId} began"; return null; }
        problem = "";
        return new ReplayFile(header, playback, attemptId, index, frame);
    }

    private static bool Read(string path, out RecordingHeader? header, out byte[]? bytes, out int body, out string problem)
    {
        header = null; bytes = null; body = 0;
        try
        {
            if (!File.Exists(path)) { problem = $"attempt {Path.GetFileNameWithoutExtension(path)} has no recording (it was played before attempts were recorded for replay)"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            problem = $"the recording '{path}' cannot be read ({e.Message})";
            return false;
        }
        // A missing newline gives -1 and an empty first line gives 0; both leave the header null
        // and are refused below, as malformed JSON is.
        int nl = Array.IndexOf(bytes, (byte)'\n');
        try { header = nl > 0 ? JsonSerializer.Deserialize<RecordingHeader>(bytes.AsSpan(0, nl)) : null; }
        catch (JsonException) { header = null; }
        if (header == null || header.format != RecordingHeader.Magic) { problem = $"'{path}' is not a recording of this game"; return false; }
        if (header.game != RecordingHeader.GameVersion)
        {
            problem = $"the recording was made by version {header.game} of the game and this is {RecordingHeader.GameVersion}; it cannot be replayed";
            return false;
        }
        // With the newline at index 80, the frames start at byte 81.
        body = nl + 1;
        problem = "";
        return true;
    }
}
