using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;

namespace Voltwarden.Engine;

/// <summary>
/// Where a recording starts: the clocks and the input as they stood, so that a replay set to
/// this moment steps exactly as the recorded engine did.
/// </summary>
public readonly record struct EngineMoment(
    double GameTime, double RealTime, double FixedClock, double FixedAccumulator, int FrameCount, float TimeScale,
    float Delta, float UnscaledDelta, Key[] HeldKeys, bool[] Buttons, Vector2 Mouse, bool MultiTouch);

/// <summary>
/// Writes what a host feeds the engine, frame by frame, in a compact byte stream: each frame's
/// time step and the input fed before it (keys, pointer, buttons, wheel, text, touches, screen
/// size), the run seeds handed out and named marks. The bytes of a frame go to <see cref="Sink"/>
/// at its end, so a process killed at any point leaves every frame but the last. Until a sink is
/// set the bytes wait in memory. A file sink that can be read is written through a shared mapping
/// of the file, with room set aside ahead in zeros, which a reader takes for the end.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    internal const byte OpDeltaTicks = 0x02, OpDeltaRaw = 0x03,
        OpKeyDown = 0x10, OpKeyUp = 0x11, OpMouseStep = 0x12, OpMouseRaw = 0x13, OpButtonDown = 0x14, OpButtonUp = 0x15,
        OpScroll = 0x16, OpText = 0x17, OpTouches = 0x18, OpScreen = 0x19, OpRunSeed = 0x1A, OpMark = 0x1B, OpStart = 0x20,
        // Frames with the last step again, and nothing fed before them: 0x40 + count - 1 in one byte,
        // counted up in place as they come, so an idle stretch costs a byte per second or so.
        OpSameRun = 0x40,
        // A frame whose step differs from the last one by a few ticks takes one byte: 0x80 + 32 + difference.
        OpNearDelta = 0x80;
    internal const int NearRange = 32, LongestRun = 64;

    /// <summary>Frame steps are kept to this many per second, so that a varying frame rate costs a byte a frame.</summary>
    public const int TicksPerSecond = 10000;

    private readonly GameEngine engine;
    private byte[] bytes = new byte[4096];
    private int count;
    private float lastDelta = float.NaN;
    private int lastTicks = int.MinValue;
    private Vector2 lastMouse;
    private int lastWidth = -1, lastHeight = -1;
    private bool disposed;
    // Where in the recording the run byte being counted up lies (-1: none), and its count.
    private long runAt = -1;
    private int runLength;
    private System.IO.Stream? sink;
    // A file sink's handle, taken once: asking the stream for it every frame seeks the file each time.
    private Microsoft.Win32.SafeHandles.SafeFileHandle? sinkFile;
    private long sinkBase;
    private readonly byte[] one = new byte[1];
    // The file mapped from its start: a frame then costs a store instead of a system call each, and
    // the pages are the file's own, so what was stored outlives a killed process.
    private System.IO.MemoryMappedFiles.MemoryMappedFile? map;
    private System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? view;
    private long mapped;
    private bool roomSetAside;
    private static readonly byte[] Zeros = new byte[16 * 1024];
    private const int MapRoom = 64 * 1024;

    /// <summary>
    /// Where finished frames go, from its position when set on (once); null keeps them in memory until
    /// one is set. A file sink has its idle-frame counts updated in place.
    /// </summary>
    public System.IO.Stream? Sink
    {
        get => sink;
        set
        {
            Unmap();
            sink = value;
            sinkBase = value?.Position ?? 0;
            sinkFile = value is System.IO.FileStream { CanSeek: true } file ? file.SafeFileHandle : null;
            if (value is System.IO.FileStream { CanRead: true, CanWrite: true } && sinkFile != null) Map(sinkBase + Length + MapRoom);
        }
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes recorded so far (written and waiting).</summary>
    public long Length { get; private set; }

    /// <summary>Set when the sink failed; the recording stops and says why once in the log.</summary>
    public bool Failed { get; private set; }

    /// <summary>The step a window frame is given: whole ticks, so that it records in a byte or two.</summary>
    public static float Quantize(float dt) => MathF.Round(dt * TicksPerSecond) / TicksPerSecond;

    internal InputRecorder(GameEngine engine, EngineMoment start)
    {
        this.engine = engine;
        lastMouse = start.Mouse;
        lastWidth = engine.Screen.width;
        lastHeight = engine.Screen.height;
        Byte(OpStart);
        Double(start.GameTime); Double(start.RealTime); Double(start.FixedClock); Double(start.FixedAccumulator);
        VarInt((uint)start.FrameCount); Float(start.TimeScale); Float(start.Delta); Float(start.UnscaledDelta);
        VarInt((uint)start.HeldKeys.Length);
        foreach (var k in start.HeldKeys) VarInt((uint)k);
        Byte((byte)((start.Buttons[0] ? 1 : 0) | (start.Buttons[1] ? 2 : 0) | (start.Buttons[2] ? 4 : 0) | (start.MultiTouch ? 8 : 0)));
        Float(start.Mouse.X); Float(start.Mouse.Y);
        VarInt((uint)lastWidth); VarInt((uint)lastHeight);
        engine.Random.RunSeedDrawn += OnRunSeed;
    }

    // Seeds and marks go out at once: a run killed in the frame that made them still replays it.
    private void OnRunSeed(int seed) { Byte(OpRunSeed); VarInt(unchecked((uint)seed)); Flush(); }

    /// <summary>A named moment (an attempt beginning), kept with the frame it falls in.</summary>
    public void Mark(string name)
    {
        Byte(OpMark);
        var b = Encoding.UTF8.GetBytes(name);
        VarInt((uint)b.Length);
        foreach (var x in b) Byte(x);
        Flush();
    }

    internal void Key(Key k, bool down) { Byte(down ? OpKeyDown : OpKeyUp); VarInt((uint)k); }

    internal void Mouse(Vector2 p)
    {
        if (p == lastMouse) return;
        if (IsWhole(p) && IsWhole(lastMouse))
        {
            Byte(OpMouseStep);
            VarInt(ZigZag((int)p.X - (int)lastMouse.X));
            VarInt(ZigZag((int)p.Y - (int)lastMouse.Y));
        }
        else { Byte(OpMouseRaw); Float(p.X); Float(p.Y); }
        lastMouse = p;
    }

    private static bool IsWhole(Vector2 p) => p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y) && MathF.Abs(p.X) < 1e7f && MathF.Abs(p.Y) < 1e7f;

    internal void Button(int b, bool down) { Byte(down ? OpButtonDown : OpButtonUp); Byte((byte)b); }

    internal void Scroll(float amount) { Byte(OpScroll); Float(amount); }

    internal void Text(string typed)
    {
        if (typed.Length == 0) return;
        Byte(OpText);
        var b = Encoding.UTF8.GetBytes(typed);
        VarInt((uint)b.Length);
        foreach (var x in b) Byte(x);
    }

    internal void Touches(List<Touch> touches)
    {
        Byte(OpTouches);
        VarInt((uint)touches.Count);
        foreach (var t in touches)
        {
            VarInt(ZigZag(t.fingerId)); Float(t.position.X); Float(t.position.Y); Float(t.deltaPosition.X); Float(t.deltaPosition.Y);
            Float(t.deltaTime); Byte((byte)t.phase); VarInt((uint)t.tapCount);
        }
    }

    /// <summary>The start of a frame: the screen size if it changed, then the step.</summary>
    internal void BeginFrame(float dt)
    {
        int w = engine.Screen.width, h = engine.Screen.height;
        if (w != lastWidth || h != lastHeight)
        {
            Byte(OpScreen); VarInt((uint)Math.Max(0, w)); VarInt((uint)Math.Max(0, h));
            (lastWidth, lastHeight) = (w, h);
        }
        int ticks = (int)MathF.Round(dt * TicksPerSecond);
        bool whole = MathF.Abs(dt) < 1000f && (float)ticks / TicksPerSecond == dt;
        if (dt.Equals(lastDelta) && runAt == Length - 1 && runLength < LongestRun)
        {
            runLength++;
            Rewrite(runAt, (byte)(OpSameRun + runLength - 1));
        }
        else if (dt.Equals(lastDelta))
        {
            Byte(OpSameRun);
            runAt = Length - 1;
            runLength = 1;
        }
        else if (whole && lastTicks != int.MinValue && Math.Abs(ticks - lastTicks) < NearRange) Byte((byte)(OpNearDelta + NearRange + ticks - lastTicks));
        else if (whole) { Byte(OpDeltaTicks); VarInt((uint)ticks); }
        else { Byte(OpDeltaRaw); Float(dt); }
        lastDelta = dt;
        lastTicks = whole ? ticks : int.MinValue;
        Frames++;
        // The frame's input is on disk before anything it causes is.
        Flush();
    }

    /// <summary>The end of a frame: what it recorded goes to the sink in one write.</summary>
    internal void EndFrame() => Flush();

    public void Flush()
    {
        if (Sink == null || count == 0 || Failed) return;
        try
        {
            long at = sinkBase + Length - count;
            if (view != null && (at + count <= mapped || Map(Math.Max(mapped * 2, at + count + MapRoom))))
            {
                // The first byte last: a frame cut short by a kill then begins in the zeros a reader stops at.
                view.WriteArray(at + 1, bytes, 1, count - 1);
                view.Write(at, bytes[0]);
                count = 0;
                return;
            }
            // After a mapping that could not grow, the stream's own position is where mapped frames began.
            if (roomSetAside && Sink.Position != at) Sink.Position = at;
            Sink.Write(bytes, 0, count);
            // A file's counted-up byte is written past the stream, so nothing may wait in the stream's own buffer.
            if (sinkFile != null) Sink.Flush();
            count = 0;
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ObjectDisposedException)
        {
            Failed = true;
            engine.Log.Warning($"The replay recording could not be written ({e.Message}); the rest of this run cannot be watched again");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Random.RunSeedDrawn -= OnRunSeed;
        Flush();
        Unmap();
        // The room set aside goes again: the file ends where the recording does.
        if (roomSetAside && !Failed && sink is System.IO.FileStream file)
        {
            try { file.SetLength(sinkBase + Length); }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException) { engine.Log.Warning($"The replay recording kept its spare room ({e.Message})"); }
        }
        Sink?.Dispose();
        Sink = null;
    }

    /// <summary>
    /// Maps the file sink through <paramref name="length"/> bytes, written as zeros first so that the
    /// disk space is taken now (a full disk fails here, not in a store); false when it cannot be, and
    /// the frames then go out by writes.
    /// </summary>
    private bool Map(long length)
    {
        Unmap();
        try
        {
            long size = System.IO.RandomAccess.GetLength(sinkFile!);
            if (size < length)
            {
                roomSetAside = true;
                for (long at = size; at < length; at += Zeros.Length)
                    System.IO.RandomAccess.Write(sinkFile!, Zeros.AsSpan(0, (int)Math.Min(Zeros.Length, length - at)), at);
            }
            map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile((System.IO.FileStream)sink!, null, 0,
                System.IO.MemoryMappedFiles.MemoryMappedFileAccess.ReadWrite, System.IO.HandleInheritability.None, leaveOpen: true);
            view = map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.ReadWrite);
            mapped = length;
            return true;
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is NotSupportedException || e is ArgumentException)
        {
            Unmap();
            return false;
        }
    }

    private void Unmap()
    {
        view?.Dispose();
        map?.Dispose();
        (view, map, mapped) = (null, null, 0);
    }

    // ------------------------------------------------------------------ bytes

    /// <summary>Changes a byte already recorded: in memory while it waits, else in the sink where it went.</summary>
    private void Rewrite(long at, byte b)
    {
        long flushed = Length - count;
        if (at >= flushed) { bytes[at - flushed] = b; return; }
        if (sink == null || Failed) return;
        try
        {
            one[0] = b;
            if (view != null && sinkBase + at < mapped) view.Write(sinkBase + at, b);
            else if (sinkFile != null) System.IO.RandomAccess.Write(sinkFile, one, sinkBase + at);
            else if (sink is System.IO.FileStream file) System.IO.RandomAccess.Write(file.SafeFileHandle, one, sinkBase + at);
            else
            {
                long end = sink.Position;
                sink.Position = sinkBase + at;
                sink.WriteByte(b);
                sink.Position = end;
            }
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ObjectDisposedException || e is NotSupportedException)
        {
            Failed = true;
            engine.Log.Warning($"The replay recording could not be written ({e.Message}); the rest of this run cannot be watched again");
        }
    }

    private void Byte(byte b)
    {
        if (Failed) return;
        if (count == bytes.Length) Array.Resize(ref bytes, bytes.Length * 2);
        bytes[count++] = b;
        Length++;
    }

    private void VarInt(uint v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private void Float(float f)
    {
        uint u = BitConverter.SingleToUInt32Bits(f);
        for (int i = 0; i < 4; i++) Byte((byte)(u >> (8 * i)));
    }

    private void Double(double d)
    {
        ulong u = BitConverter.DoubleToUInt64Bits(d);
        for (int i = 0; i < 8; i++) Byte((byte)(u >> (8 * i)));
    }
}

/// <summary>
/// A recording read back: the moment it starts at, its frames (each one's step and the input fed
/// before it), the run seeds it handed out and its marks. A last frame cut short (the process was
/// killed while writing it) is left out; everything before it plays.
/// </summary>
public sealed class InputPlayback
{
    private readonly byte[] data;
    // Each frame: where its input begins, where its own step ends, and the step.
    private readonly List<(int offset, int end, float dt)> frames = new();
    private readonly List<int> runSeeds = new();
    private readonly List<(int frame, string name)> marks = new();
    private int next;

    public EngineMoment Start { get; }
    public int FrameCount => frames.Count;
    public int Position => next;
    /// <summary>The step of the frame <see cref="Next"/> plays next; 0 after the last.</summary>
    public float NextStep => next < frames.Count ? frames[next].dt : 0f;
    public IReadOnlyList<int> RunSeeds => runSeeds;
    /// <summary>Each mark with the number of frames played when it was made (0: before the first).</summary>
    public IReadOnlyList<(int frame, string name)> Marks => marks;
    public int StartWidth { get; }
    public int StartHeight { get; }

    /// <exception cref="FormatException">the bytes do not begin a recording</exception>
    public InputPlayback(byte[] data, int offset = 0)
    {
        this.data = data;
        var r = new Reader(data, offset);
        if (!r.TryByte(out byte op) || op != InputRecorder.OpStart) throw new FormatException("not a recording");
        try
        {
            double gt = r.Double(), rt = r.Double(), fc = r.Double(), fa = r.Double();
            int frameCount = (int)r.VarInt();
            float scale = r.Float(), delta = r.Float(), udelta = r.Float();
            var keys = new Key[r.VarInt()];
            for (int i = 0; i < keys.Length; i++) keys[i] = (Key)r.VarInt();
            byte flags = r.Byte();
            var mouse = new Vector2(r.Float(), r.Float());
            StartWidth = (int)r.VarInt();
            StartHeight = (int)r.VarInt();
            Start = new EngineMoment(gt, rt, fc, fa, frameCount, scale, delta, udelta, keys,
                new[] { (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0 }, mouse, (flags & 8) != 0);
        }
        catch (IndexOutOfRangeException) { throw new FormatException("the recording ends inside its start"); }
        Index(r);
    }

    private void Index(Reader r)
    {
        float dt = float.NaN;
        int ticks = int.MinValue;
        int eventsAt = r.pos;
        var seeds = new List<int>();
        var pendingMarks = new List<string>();
        try
        {
            while (r.pos < data.Length)
            {
                byte op = r.Byte();
                // Room a recording had set aside and never filled (its run was killed): the end.
                if (op == 0) break;
                bool frame = true;
                int repeat = 1;
                switch (op)
                {
                    case >= InputRecorder.OpSameRun and < InputRecorder.OpSameRun + InputRecorder.LongestRun: repeat = op - InputRecorder.OpSameRun + 1; break;
                    case InputRecorder.OpDeltaTicks: ticks = (int)r.VarInt(); dt = (float)ticks / InputRecorder.TicksPerSecond; break;
                    case InputRecorder.OpDeltaRaw: dt = r.Float(); ticks = int.MinValue; break;
                    default:
                        if (op >= InputRecorder.OpNearDelta && ticks != int.MinValue)
                        {
                            ticks += op - InputRecorder.OpNearDelta - InputRecorder.NearRange;
                            dt = (float)ticks / InputRecorder.TicksPerSecond;
                            break;
                        }
                        frame = false;
                        if (op == InputRecorder.OpRunSeed) seeds.Add(unchecked((int)r.VarInt()));
                        else if (op == InputRecorder.OpMark) pendingMarks.Add(Encoding.UTF8.GetString(r.Bytes((int)r.VarInt())));
                        else SkipEvent(ref r, op);
                        break;
                }
                if (!frame) continue;
                if (float.IsNaN(dt)) throw new FormatException("a frame repeats a step before any was given");
                // Seeds and marks are made during a frame: they follow its step in the stream.
                runSeeds.AddRange(seeds);
                foreach (var m in pendingMarks) marks.Add((frames.Count, m));
                seeds.Clear();
                pendingMarks.Clear();
                frames.Add((eventsAt, r.pos, dt));
                // The rest of a run had nothing fed before them.
                for (int i = 1; i < repeat; i++) frames.Add((r.pos, r.pos, dt));
                eventsAt = r.pos;
            }
            // Seeds and marks of the last frame follow its step and nothing after them.
            runSeeds.AddRange(seeds);
            foreach (var m in pendingMarks) marks.Add((frames.Count, m));
        }
        catch (IndexOutOfRangeException) { /* cut short: the frames read so far stand */ }
    }

    private static void SkipEvent(ref Reader r, byte op)
    {
        switch (op)
        {
            case InputRecorder.OpKeyDown: case InputRecorder.OpKeyUp: r.VarInt(); break;
            case InputRecorder.OpMouseStep: r.VarInt(); r.VarInt(); break;
            case InputRecorder.OpMouseRaw: r.Float(); r.Float(); break;
            case InputRecorder.OpButtonDown: case InputRecorder.OpButtonUp: r.Byte(); break;
            case InputRecorder.OpScroll: r.Float(); break;
            case InputRecorder.OpText: r.Bytes((int)r.VarInt()); break;
            case InputRecorder.OpScreen: r.VarInt(); r.VarInt(); break;
            case InputRecorder.OpTouches:
                int n = (int)r.VarInt();
                for (int i = 0; i < n; i++) { r.VarInt(); for (int f = 0; f < 5; f++) r.Float(); r.Byte(); r.VarInt(); }
                break;
            default: throw new FormatException($"unknown record 0x{op:x2}");
        }
    }

    /// <summary>Set an engine to the recording's start: clocks, input held, screen size, seeds to hand out.</summary>
    public void Prepare(GameEngine engine)
    {
        engine.RestoreMoment(Start);
        engine.Screen.width = StartWidth;
        engine.Screen.height = StartHeight;
        engine.Random.GiveRunSeeds(runSeeds);
        mouse = Start.Mouse;
        next = 0;
    }

    private Vector2 mouse;

    /// <summary>Feeds the next frame's input to the engine and gives its step; false after the last frame.</summary>
    public bool Next(GameEngine engine, out float dt)
    {
        dt = 0f;
        if (next >= frames.Count) return false;
        var (offset, end, step) = frames[next];
        var r = new Reader(data, offset);
        var input = engine.Input;
        while (r.pos < end)
        {
            byte op = r.Byte();
            switch (op)
            {
                case InputRecorder.OpKeyDown: input.FeedKey((Key)r.VarInt(), true); break;
                case InputRecorder.OpKeyUp: input.FeedKey((Key)r.VarInt(), false); break;
                case InputRecorder.OpMouseStep:
                    int dx = UnZigZag(r.VarInt()), dy = UnZigZag(r.VarInt());
                    mouse = new Vector2((int)mouse.X + dx, (int)mouse.Y + dy);
                    input.FeedMouse(mouse);
                    break;
                case InputRecorder.OpMouseRaw: mouse = new Vector2(r.Float(), r.Float()); input.FeedMouse(mouse); break;
                case InputRecorder.OpButtonDown: input.FeedMouseButton(r.Byte(), true); break;
                case InputRecorder.OpButtonUp: input.FeedMouseButton(r.Byte(), false); break;
                case InputRecorder.OpScroll: input.FeedScroll(r.Float()); break;
                case InputRecorder.OpText: input.FeedText(Encoding.UTF8.GetString(r.Bytes((int)r.VarInt()))); break;
                case InputRecorder.OpScreen: engine.Screen.width = (int)r.VarInt(); engine.Screen.height = (int)r.VarInt(); break;
                case InputRecorder.OpTouches:
                    int n = (int)r.VarInt();
                    var list = new List<Touch>(n);
                    for (int i = 0; i < n; i++)
                        list.Add(new Touch
                        {
                            fingerId = UnZigZag(r.VarInt()), position = new Vector2(r.Float(), r.Float()), deltaPosition = new Vector2(r.Float(), r.Float()),
                            deltaTime = r.Float(), phase = (TouchPhase)r.Byte(), tapCount = (int)r.VarInt(),
                        });
                    input.FeedTouches(list);
                    break;
                case InputRecorder.OpRunSeed: r.VarInt(); break;
                case InputRecorder.OpMark: r.Bytes((int)r.VarInt()); break;
                case InputRecorder.OpDeltaTicks: r.VarInt(); break;
                case InputRecorder.OpDeltaRaw: r.Float(); break;
                default: break; // the frame's own step byte
            }
        }
        dt = step;
        next++;
        return true;
    }

    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private struct Reader
    {
        private readonly byte[] d;
        public int pos;
        public Reader(byte[] d, int pos) { this.d = d; this.pos = pos; }
        public bool TryByte(out byte b) { b = pos < d.Length ? d[pos] : (byte)0; if (pos >= d.Length) return false; pos++; return true; }
        public byte Byte() => d[pos++];
        public uint VarInt()
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = d[pos++];
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new FormatException("a number runs on");
        }
        public float Float() { uint u = 0; for (int i = 0; i < 4; i++) u |= (uint)d[pos++] << (8 * i); return BitConverter.UInt32BitsToSingle(u); }
        public double Double() { ulong u = 0; for (int i = 0; i < 8; i++) u |= (ulong)d[pos++] << (8 * i); return BitConverter.UInt64BitsToDouble(u); }
        public byte[] Bytes(int n)
        {
            if (n < 0 || pos + n > d.Length) throw new IndexOutOfRangeException();
            var b = d.AsSpan(pos, n).ToArray();
            pos += n;
            return b;
        }
    }
}
