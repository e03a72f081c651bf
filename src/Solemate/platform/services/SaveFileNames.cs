namespace Solemate.Platform;

/// <summary>Checks that a save-file name or extension stays a plain file name inside its folder.</summary>
internal static class SaveFileNames
{
    public static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw new ArgumentException("save-file name is empty", nameof(name));
        CheckPlain(name, "save-file name", nameof(name));
    }

    public static void CheckExtension(string extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        CheckPlain(extension, "save-file extension", nameof(extension));
    }

    static void CheckPlain(string text, string what, string parameter)
    {
        // Both separators on every system, so a name that is safe here is safe everywhere.
        if (text.Contains('/') || text.Contains('\\') || text.Contains(Path.DirectorySeparatorChar)
            || text.Contains(Path.AltDirectorySeparatorChar))
            throw new ArgumentException($"{what} \"{text}\" contains a path separator", parameter);
        if (text.Contains(".."))
            throw new ArgumentException($"{what} \"{text}\" contains \"..\"", parameter);
        if (Path.IsPathRooted(text))
            throw new ArgumentException($"{what} \"{text}\" is a rooted path", parameter);
        if (text.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"{what} \"{text}\" contains a character not allowed in file names", parameter);
    }
}
