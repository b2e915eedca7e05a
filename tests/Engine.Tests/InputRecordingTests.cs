using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

/// <summary>What a host feeds, recorded and fed again: the engine sees the same input at the same moments.</summary>
public sealed class InputRecordingTests
{
    /// <summary>One frame's input as the game reads it, and the clocks.</summary>
    private static string Seen(GameEngine e)
    {
        var i = e.Input;
        string touches = string.Join(";", i.Touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}+{t.deltaPosition.X},{t.deltaPosition.Y}"));
        return $"t={e.Time.timeAsDouble:R} u={e.Time.unscaledTimeAsDouble:R} fixed={e.Time.fixedTime:R} f={e.Time.frameCount} " +
               $"m={i.mousePosition.X:R},{i.mousePosition.Y:R} b={i.GetMouseButton(0)}{i.GetMouseButtonDown(0)}{i.GetMouseButtonUp(0)}{i.GetMouseButton(2)} " +
               $"a={i.GetKey(Key.A)}{i.GetKeyDown(Key.A)}{i.GetKeyUp(Key.A)} esc={i.GetKeyDown(Key.Escape)} w={i.mouseScrollDelta:R} s='{i.inputString}' " +
               $"touch={touches} screen={e.Screen.width}x{e.Screen.height}";
    }

    /// <summary>Frames of every kind of feed: steady, varying and odd steps, whole and fractional pointer positions, a tap inside one frame.</summary>
    private static List<string> Script(GameEngine e)
    {
        var seen = new List<string>();
        void Frame(float dt) { e.Step(dt); seen.Add(Seen(e)); }
        var input = e.Input;
        input.FeedKey(Key.A, true); input.FeedMouse(new Vector2(100, 200));
        Frame(1f / 60f);
        Frame(1f / 60f);
        input.FeedMouseButton(0, true); input.FeedMouse(new Vector2(103, 180));
        Frame(InputRecorder.Quantize(0.0171f));
        input.FeedMouse(new Vector2(103.25f, 179.5f)); input.FeedScroll(-1.5f);
        Frame(InputRecorder.Quantize(0.0152f));
        input.FeedMouseButton(0, false); input.FeedKey(Key.A, false); input.FeedText("ñá");
        Frame(InputRecorder.Quantize(0.0489f));
        // A key and a click both pressed and let go between two frames.
        input.FeedKey(Key.Escape, true); input.FeedKey(Key.Escape, false);
        input.FeedMouseButton(0, true); input.FeedMouseButton(0, false);
        e.Screen.width = 800; e.Screen.height = 600;
        Frame(0.3f);
        e.Random.InitState(e.Random.NextRunSeed());
        input.FeedTouches(new[] { new Touch { fingerId = 1, position = new Vector2(5, 6), deltaPosition = new Vector2(1, -1), phase = TouchPhase.Moved, tapCount = 1 } });
        input.FeedMouseButton(2, true);
        Frame(1f / 30f);
        Frame(1f / 30f);
        return seen;
    }

    private static (List<string> seen, byte[] bytes) Record() => Record(new List<int>());

    private static (List<string> seen, byte[] bytes) Record(List<int> seeds)
    {
        var log = new EngineLog { ToStandardError = false };
        using var e = new GameEngine(5, log);
        e.Random.RunSeedDrawn += seeds.Add;
        e.Step(0.02f);
        e.Input.FeedKey(Key.LeftShift, true);
        e.Step(0.02f);
        var sink = new MemoryStream();
        e.StartRecording().Sink = sink;
        var seen = Script(e);
        e.StopRecording();
        return (seen, sink.ToArray());
    }

    private static List<string> Play(byte[] bytes)
    {
        var playback = new InputPlayback(bytes);
        using var e = new GameEngine(99, new EngineLog { ToStandardError = false });
        playback.Prepare(e);
        var seen = new List<string>();
        while (playback.Next(e, out float dt))
        {
            e.Step(dt);
            seen.Add(Seen(e));
        }
        return seen;
    }

    [Fact]
    public void A_recording_fed_again_gives_every_frame_the_same_input_clocks_screen_and_seeds()
    {
        var seeds = new List<int>();
        var (seen, bytes) = Record(seeds);
        Assert.Equal(seen, Play(bytes));
        // The run seeds drawn while recording are the ones a replay hands out.
        Assert.Equal(seeds, new InputPlayback(bytes).RunSeeds);
        Assert.Single(seeds);
        // The key held when the recording began is still held in the replay.
        Assert.Contains("a=TrueTrueFalse", seen[0]);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_plays_the_frames_before_the_cut()
    {
        var (seen, bytes) = Record();
        int startLength = 0;
        for (int cut = 1; cut <= bytes.Length; cut++)
        {
            InputPlayback p;
            try { p = new InputPlayback(bytes[..cut]); }
            catch (System.FormatException) { Assert.Equal(0, startLength); continue; }
            if (startLength == 0) startLength = cut;
            var played = Play(bytes[..cut]);
            Assert.Equal(seen.Take(played.Count), played);
        }
        Assert.True(startLength > 0);
        Assert.Equal(seen.Count, Play(bytes).Count);
    }

    [Fact]
    public void An_idle_steady_frame_costs_a_byte_in_sixty_four_and_a_varying_one_about_a_byte()
    {
        using var e = new GameEngine(1, new EngineLog { ToStandardError = false });
        var rec = e.StartRecording();
        var sink = new MemoryStream();
        rec.Sink = sink;
        long start = rec.Length;
        for (int i = 0; i < 640; i++) e.Step(1f / 60f);
        // The first frame gives the step (five bytes), the other 639 go in ten run bytes.
        Assert.Equal(15, rec.Length - start);
        start = rec.Length;
        var rnd = new System.Random(3);
        for (int i = 0; i < 1000; i++) e.Step(InputRecorder.Quantize(0.0155f + (float)rnd.NextDouble() * 0.0023f));
        Assert.InRange(rec.Length - start, 900, 1020);
        e.StopRecording();
        // The counts were raised in the sink as the frames came, not only at the end.
        Assert.Equal(1640, new InputPlayback(sink.ToArray()).FrameCount);
    }

    [Fact]
    public void A_file_recording_holds_each_finished_frame_while_it_runs_and_ends_where_the_recording_does()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vw-rec-" + System.Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "run.rec");
            byte[] header = System.Text.Encoding.UTF8.GetBytes("{\"head\":1}\n");
            using var e = new GameEngine(1, new EngineLog { ToStandardError = false });
            var rec = e.StartRecording();
            var memory = new MemoryStream();
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
            file.Write(header);
            rec.Sink = file;
            // A pointer at fractional places costs nine bytes a frame: far past the room first set aside.
            var rnd = new System.Random(7);
            int frames = 0;
            void Frame(float dt) { e.Step(dt); frames++; }
            for (int i = 0; i < 12000; i++)
            {
                if (i % 3000 == 2999)
                {
                    // What a process killed now leaves: every frame so far, read past the room's zeros.
                    var now = File.ReadAllBytes(path);
                    Assert.Equal(header, now[..header.Length]);
                    Assert.Equal(frames, new InputPlayback(now, header.Length).FrameCount);
                }
                e.Input.FeedMouse(new Vector2(0.5f + rnd.Next(1000), 0.25f + rnd.Next(700)));
                Frame(i % 500 < 250 ? 1f / 60f : InputRecorder.Quantize(0.015f + (float)rnd.NextDouble() * 0.004f));
            }
            long length = rec.Length;
            e.StopRecording();
            var bytes = File.ReadAllBytes(path);
            Assert.True(length > 64 * 1024, $"only {length} bytes recorded");
            Assert.Equal(header.Length + length, bytes.Length);
            Assert.Equal(frames, new InputPlayback(bytes, header.Length).FrameCount);
        }
        finally { Directory.Delete(dir, true); }
    }
}
