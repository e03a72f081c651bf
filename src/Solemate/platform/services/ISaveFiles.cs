namespace Solemate.Platform;

/// <summary>Deletes one save file by name; the extension is the implementation's own.</summary>
public interface ISaveFiles
{
    string Extension { get; }

    /// <summary>Deletes <c>name + Extension</c> if it exists. Throws ArgumentException for a name
    /// that would reach outside the save folder.</summary>
    void Delete(string name);
}
