using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class FileKeyValueStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly MemoryDebugLog log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void SecondStoreOnTheSameFileReadsWhatTheFirstWrote()
    {
        var path = temp.File("prefs.json");
        var first = new FileKeyValueStore(path, log);
        first.SetString("SaveGameData", "{\"levelNumber\":3,\"note\":\"quotes \\\" and ünïcode\"}");
        first.SetInt("LockedBoxTutorial", 1);
        first.SetInt("negative", -42);
        first.SetString("gone", "x");
        first.DeleteKey("gone");
        first.SetString("switched", "text");
        first.SetInt("switched", 7); // a key holds one kind: the string must not come back

        var second = new FileKeyValueStore(path, log);

        Assert.Equal("{\"levelNumber\":3,\"note\":\"quotes \\\" and ünïcode\"}", second.GetString("SaveGameData", "##"));
        Assert.Equal(1, second.GetInt("LockedBoxTutorial", 0));
        Assert.Equal(-42, second.GetInt("negative", 0));
        Assert.False(second.HasKey("gone"));
        Assert.Equal("default", second.GetString("gone", "default"));
        Assert.Equal(7, second.GetInt("switched", 0));
        Assert.Equal("none", second.GetString("switched", "none"));
        Assert.Equal(5, second.GetInt("missing", 5));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WritesCreateTheFolderAndLeaveOnlyTheStoreFile()
    {
        var path = temp.File("deep", "er", "prefs.json");
        var store = new FileKeyValueStore(path, log);
        for (int i = 0; i < 5; i++) store.SetInt("count", i);
        store.SetString("name", "value");
        store.DeleteKey("name");

        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(temp.File("deep", "er")));
        Assert.Equal(4, new FileKeyValueStore(path, log).GetInt("count", -1));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage", "this is not json at all"u8.ToArray() },
        { "truncated", "{\"strings\":{\"SaveGameData\":\"{\\\"lev"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x81, 0xC3, 0x28 } },
        { "array at the top", "[1,2,3]"u8.ToArray() },
        { "strings not an object", "{\"strings\":5,\"ints\":{}}"u8.ToArray() },
        { "string where an int belongs", "{\"strings\":{},\"ints\":{\"a\":\"1\"}}"u8.ToArray() },
        { "fraction where an int belongs", "{\"ints\":{\"a\":1.5}}"u8.ToArray() },
        { "null string value", "{\"strings\":{\"a\":null}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileGivesDefaultsIsKeptAsideAndLogged(string caseName, byte[] content)
    {
        _ = caseName;
        var path = temp.File("prefs.json");
        File.WriteAllBytes(path, content);

        var store = new FileKeyValueStore(path, log, () => new DateTime(2025, 3, 4, 5, 6, 7));

        Assert.Equal("##", store.GetString("SaveGameData", "##"));
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.False(store.HasKey("a"));

        var kept = path + ".corrupt-20250304-050607";
        Assert.Equal(content, File.ReadAllBytes(kept));
        var error = Assert.Single(log.Lines);
        Assert.True(error.IsError);
        Assert.Contains(path, error.Text);
        Assert.Contains(kept, error.Text);

        // Writing again starts a fresh file and leaves the kept one alone.
        store.SetInt("a", 2);
        Assert.Equal(2, new FileKeyValueStore(path, log).GetInt("a", 0));
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    [Fact]
    public void KeptFilesFromTheSameSecondAreNotOverwritten()
    {
        var path = temp.File("prefs.json");
        var now = new DateTime(2025, 3, 4, 5, 6, 7);
        var kept = path + ".corrupt-20250304-050607";

        File.WriteAllText(path, "first garbage");
        _ = new FileKeyValueStore(path, log, () => now);
        File.WriteAllText(path, "second garbage");
        _ = new FileKeyValueStore(path, log, () => now);
        File.WriteAllText(path, "third garbage");
        _ = new FileKeyValueStore(path, log, () => now);

        Assert.Equal("first garbage", File.ReadAllText(kept));
        Assert.Equal("second garbage", File.ReadAllText(kept + "-2"));
        Assert.Equal("third garbage", File.ReadAllText(kept + "-3"));
        Assert.Equal(3, log.Errors.Count());
    }
}
