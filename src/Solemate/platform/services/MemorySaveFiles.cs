namespace Solemate.Platform;

/// <summary>Records the names it is asked to delete; checks names like the real one.</summary>
public sealed class MemorySaveFiles : ISaveFiles
{
    readonly List<string> deleted = new();

    public MemorySaveFiles(string extension = FolderSaveFiles.DefaultExtension)
    {
        SaveFileNames.CheckExtension(extension);
        Extension = extension;
    }

    public string Extension { get; }

    public IReadOnlyList<string> Deleted => deleted;

    public void Delete(string name)
    {
        SaveFileNames.CheckName(name);
        deleted.Add(name);
    }
}
