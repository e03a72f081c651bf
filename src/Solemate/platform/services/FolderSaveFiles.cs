namespace Solemate.Platform;

/// <summary>Save files in one folder, each named <c>name + Extension</c>.</summary>
public sealed class FolderSaveFiles : ISaveFiles
{
    public const string DefaultExtension = ".sav";

    public FolderSaveFiles(string folder, string extension = DefaultExtension)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        SaveFileNames.CheckExtension(extension);
        Folder = Path.GetFullPath(folder);
        Extension = extension;
    }

    public string Folder { get; }

    public string Extension { get; }

    public void Delete(string name)
    {
        SaveFileNames.CheckName(name);
        var path = Path.GetFullPath(Path.Combine(Folder, name + Extension));
        // Belt and braces after the name check: the file must sit directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(Folder), StringComparison.Ordinal))
            throw new ArgumentException($"save-file name \"{name}\" leads outside {Folder}", nameof(name));
        if (File.Exists(path)) File.Delete(path);
    }
}
