using System.Runtime.InteropServices;
using System.Text;

namespace Solemate.Platform;

/// <summary>
/// Writes a whole file through a temp file and the rename with the system's own calls, on paths encoded once: a
/// store saved at every coin paid then allocates nothing. Any failure says only "not done", and the caller writes
/// the same file the managed way, which fails with the runtime's own words for the log.
/// </summary>
internal sealed class DirectFileWrite
{
    // Linux's open flags (other systems number them differently and take the managed way).
    const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
    const int Mode = 0b110_110_110; // 0666, less the umask, as the runtime creates files
    const int LockExclusive = 2, LockNoWait = 4, Unlock = 8;
    const int Interrupted = 4;

    readonly byte[] temp, target;

    DirectFileWrite(string tempPath, string path)
    {
        temp = Encode(tempPath);
        target = Encode(path);
    }

    /// <summary>Null where the system's calls are not used (only Linux is known here).</summary>
    public static DirectFileWrite? For(string tempPath, string path) =>
        OperatingSystem.IsLinux() ? new DirectFileWrite(tempPath, path) : null;

    static byte[] Encode(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Writes <paramref name="content"/> to the temp file, flushes it to disk and renames it over the file.</summary>
    /// <returns>False when any step did not happen; nothing is logged.</returns>
    public bool TryWrite(ReadOnlySpan<byte> content)
    {
        try
        {
            int fd = Open(temp, WriteOnly | Create | CloseOnExec, Mode);
            if (fd < 0) return false;
            bool written;
            try
            {
                // As the runtime's exclusive open: the lock first (a second game on the same folder is refused
                // alike), and the old content cut only once it is held.
                written = Flock(fd, LockExclusive | LockNoWait) == 0 && FTruncate(fd, 0) == 0 && WriteAll(fd, content) && FSync(fd) == 0;
            }
            finally
            {
                // Unlocked before the close: a process forked meanwhile (and not yet on to its own program) shares
                // the open file, and would hold the lock against the next read until it moves on.
                Flock(fd, Unlock);
                Close(fd);
            }
            return written && Rename(temp, target) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Adds <paramref name="content"/> at the end of the file at <paramref name="path"/> (encoded by
    /// <see cref="EncodePath"/>), making the file when it is missing, in one write and without a flush to disk, as the
    /// runtime's append does.</summary>
    /// <returns>False when it did not happen (a missing folder too); nothing is logged.</returns>
    public static bool TryAppend(byte[] path, ReadOnlySpan<byte> content)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(path, WriteOnly | Create | Append | CloseOnExec, Mode);
            if (fd < 0) return false;
            try
            {
                return WriteAll(fd, content);
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A path as the system's calls take it.</summary>
    public static byte[] EncodePath(string path) => Encode(path);

    static bool WriteAll(int fd, ReadOnlySpan<byte> content)
    {
        while (content.Length > 0)
        {
            nint n = Write(fd, ref MemoryMarshal.GetReference(content), content.Length);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                return false;
            }
            content = content[(int)n..];
        }
        return true;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    static extern int FTruncate(int fd, long length);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    static extern int Rename(byte[] from, byte[] to);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
