using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// The C heap the driver and raylib allocate from keeps what they free (mipmap chains made on the
/// CPU, textures unloaded, the driver's shader compiles) as resident pages. Once GPU objects have
/// stopped coming and going for a moment, those pages go back to the system, off the window's thread.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Frames without a GPU object made or freed before the heap is trimmed.</summary>
    internal const int QuietFrames = 30;

    private static int sinceChurn = -1;
    private static int trimming;
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>A GPU object was made or freed.</summary>
    public static void Churned() => sinceChurn = 0;

    /// <summary>Called once per drawn frame.</summary>
    public static void EndFrame()
    {
        if (sinceChurn < 0 || ++sinceChurn < QuietFrames) return;
        sinceChurn = -1;
        if (unavailable || Interlocked.Exchange(ref trimming, 1) == 1) return;
        // One work item for every trim: a steady frame allocates nothing.
        ThreadPool.UnsafeQueueUserWorkItem(Trimmer.Instance, preferLocal: false);
    }

    private sealed class Trimmer : IThreadPoolWorkItem
    {
        public static readonly Trimmer Instance = new();

        public void Execute()
        {
            try { MallocTrim(0); }
            // Not glibc (musl has no such call): nothing to hand back this way.
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
            finally { Volatile.Write(ref trimming, 0); }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
