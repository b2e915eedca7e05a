using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Voltwarden.Engine;

/// <summary>
/// A file that is only ever added to, by any number of processes at once: on Linux it is opened
/// with O_APPEND, so each <see cref="Write"/> lands whole at the end of the file as it is at that
/// moment and two writers never write over each other. A new file is made readable and writable by
/// its owner only. Writes are unbuffered: one call, one write to the operating system.
/// </summary>
public sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle? fd;
    private readonly FileStream? fallback;

    private AppendFile(SafeFileHandle? fd, FileStream? fallback)
    {
        this.fd = fd;
        this.fallback = fallback;
    }

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Opens or makes the file; throws what the file system says (IOException, UnauthorizedAccessException).</summary>
    public static AppendFile Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere .NET's append mode is the best on offer: it seeks to the end once.
            var o = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) o.UnixCreateMode = OwnerOnly;
            return new AppendFile(null, new FileStream(path, o));
        }
        int handle = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0x180);
        if (handle < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        return new AppendFile(new SafeFileHandle(handle, ownsHandle: true), null);
    }

    /// <summary>Appends all of <paramref name="bytes"/>; throws IOException when the file system takes less.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (fallback != null)
        {
            fallback.Write(bytes);
            return;
        }
        ObjectDisposedException.ThrowIf(fd == null || fd.IsClosed, this);
        while (bytes.Length > 0)
        {
            nint n = write(fd!, ref MemoryMarshal.GetReference(bytes), (nuint)bytes.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                throw Failure(errno, null);
            }
            // A regular file takes a short write only when it is full; the rest follows, still at the end.
            bytes = bytes[(int)n..];
        }
    }

    /// <summary>True when the file at <paramref name="path"/> is empty or absent, or its last byte is a line end.</summary>
    public static bool EndsWithLineEnd(string path)
    {
        try
        {
            using var h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = RandomAccess.GetLength(h);
            if (length == 0) return true;
            Span<byte> last = stackalloc byte[1];
            return RandomAccess.Read(h, last, length - 1) == 1 && last[0] == (byte)'\n';
        }
        catch (FileNotFoundException) { return true; }
    }

    public void Dispose()
    {
        fd?.Dispose();
        fallback?.Dispose();
    }

    private static Exception Failure(int errno, string? path)
    {
        string what = Marshal.GetPInvokeErrorMessage(errno);
        return errno == EACCES || errno == EPERM
            ? new UnauthorizedAccessException(path == null ? what : $"{what}: '{path}'")
            : new IOException(path == null ? what : $"{what}: '{path}'", errno);
    }

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int EPERM = 1, EINTR = 4, EACCES = 13;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint write(SafeFileHandle fd, ref byte buffer, nuint count);
}
