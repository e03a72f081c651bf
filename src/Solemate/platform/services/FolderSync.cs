using System.Runtime.InteropServices;

namespace Solemate.Platform;

/// <summary>Flushes a folder's entries to disk, so a file renamed into it survives a power cut under its new name.</summary>
internal static class FolderSync
{
    const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <returns>Null when done (or not needed on this system), else why not.</returns>
    public static string? Flush(string folder)
    {
        // Windows makes a rename durable without this; other systems need the folder itself synced.
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return $"cannot open the folder (error {Marshal.GetLastPInvokeError()})";
            try
            {
                return FSync(fd) == 0 ? null : $"fsync failed (error {Marshal.GetLastPInvokeError()})";
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
