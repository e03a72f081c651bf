using Solemate.Content;

namespace Solemate.Tests.Fixtures;

/// <summary>Content folders kept next to this file, loaded with the game's own loader.</summary>
public static class FixtureContent
{
    /// <summary>Locks, cutters, sealed and mystery boxes; its README.md says what each level holds.</summary>
    public const string BoxesAndLocks = "boxes-and-locks";

    public static string Folder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Solemate.Tests", "Fixtures", name);
            if (File.Exists(Path.Combine(candidate, ContentLoader.GameFile))) return candidate;
        }
        throw new InvalidOperationException($"fixture content '{name}' not found above " + AppContext.BaseDirectory);
    }

    public static ContentSet Load(string name) => ContentLoader.Load(Folder(name));
}
