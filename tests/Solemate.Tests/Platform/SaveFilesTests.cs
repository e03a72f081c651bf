/*
 * Checks that save files are deleted by bare name within one folder. Names with a path in them are
 * refused by the folder version and the in-memory one alike, and a file that is already missing is
 * no error.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class SaveFilesTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("sub/../../outside")]
    [InlineData("sub/inner")]
    [InlineData("sub\\inner")]
    [InlineData("/tmp/outside")]
    [InlineData("")]
    public void NamesThatCouldLeaveTheFolderAreRejected(string name)
    {
        var saves = temp.File("saves");
        // The "sub" folder and the two files give the bad names real targets, so a name that got
        // through would delete something and be noticed.
        Directory.CreateDirectory(Path.Combine(saves, "sub"));
        var outside = temp.File("outside.sav");
        var inner = Path.Combine(saves, "sub", "inner.sav");
        File.WriteAllText(outside, "keep");
        File.WriteAllText(inner, "keep");

        Assert.Throws<ArgumentException>(() => new FolderSaveFiles(saves).Delete(name));
        Assert.Throws<ArgumentException>(() => new MemorySaveFiles().Delete(name));

        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(inner));
    }

    [Fact]
    public void DeletesOnlyTheNamedFileWithItsExtension()
    {
        var myFile = temp.File("myFile.sav");
        var other = temp.File("myFile.txt");
        File.WriteAllText(myFile, "save");
        File.WriteAllText(other, "other");
        var saves = new FolderSaveFiles(temp.Path);

        saves.Delete("myFile");
        saves.Delete("myFile"); // already gone: not an error
        // A missing folder is treated like a missing file: nothing is thrown.
        new FolderSaveFiles(temp.File("no such folder")).Delete("myFile");

        Assert.False(File.Exists(myFile));
        Assert.True(File.Exists(other));
    }
}
