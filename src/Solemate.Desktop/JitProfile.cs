using System.Runtime;

namespace Solemate.Desktop;

/// <summary>
/// A windowed start's JIT profile, kept in the data folder's art cache: the runtime compiles, on spare cores, the
/// methods the last start compiled as this one begins, before the main thread needs them. Most of a start's compiling
/// is generic code that the ahead-of-time build cannot hold. A profile noted by another build is checked against the
/// assemblies it names.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    static Task? noting;

    /// <summary>Plays the last start's profile, if any, and begins noting this start's.</summary>
    public static void Start(string dataFolder)
    {
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(dataFolder, Rendering.ArtCache.FolderName)).FullName;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the start is slower.
        }
    }

    /// <summary>
    /// Ends the noting once the first frame is up and writes the profile on another thread: the runtime would
    /// otherwise write it, a few thousand small writes, as the process ends.
    /// </summary>
    public static void NoteInBackground() => noting ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Waits for the profile's writing, so the process never ends half-way through it.</summary>
    public static void Finish() => noting?.GetAwaiter().GetResult();
}
