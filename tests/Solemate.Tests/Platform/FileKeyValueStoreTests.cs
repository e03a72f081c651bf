/*
 * Exercises a key-value store that keeps strings and ints in one JSON file and writes it on each
 * set or delete. Most tests write through one store, or put bytes at the path, then open a second
 * store on the same path to prove what reached the disk. The later tests feed it damaged files and
 * things that are not regular files: the store moves them aside under a dated name, logs one error
 * and carries on, salvaging what still reads. xUnit builds a new instance for each test case, so
 * each has its own temp folder and log.
 */
using Solemate.Shell;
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

        // Nothing is flushed or closed first: each set must already have reached the file.
        var second = new FileKeyValueStore(path, log);

        Assert.Equal("{\"levelNumber\":3,\"note\":\"quotes \\\" and ünïcode\"}", second.GetString("SaveGameData", "##"));
        Assert.Equal(1, second.GetInt("LockedBoxTutorial", 0));
        Assert.Equal(-42, second.GetInt("negative", 0));
        Assert.False(second.HasKey("gone"));
        Assert.Equal("default", second.GetString("gone", "default"));
        Assert.Equal(7, second.GetInt("switched", 0));
        Assert.Equal("none", second.GetString("switched", "none"));
        Assert.Equal(5, second.GetInt("missing", 5));
        // An empty log shows that neither the writes nor the reads met a problem.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_after_the_first_allocates_nothing_and_the_file_reads_back()
    {
        var path = temp.File("prefs.json");
        var store = new FileKeyValueStore(path, log);
        // The first save may allocate its buffers, so it stays outside the measurement. The
        // measured text has the same length as this one and needs no more room.
        store.SetChars("SaveGameData", "{\"currency\":10}");
        store.SetInt("LockedBoxTutorial", 1);

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetChars("SaveGameData", "{\"currency\":15}");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The system's own calls are used on Linux only; elsewhere the runtime's file stream writes it.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, allocated);
        Assert.Equal("{\n  \"strings\": {\n    \"SaveGameData\": \"{\\u0022currency\\u0022:15}\"\n  },\n  \"ints\": {\n    \"LockedBoxTutorial\": 1\n  }\n}",
            File.ReadAllText(path).ReplaceLineEndings("\n"));
        // The temp file used for writing must be gone after the save.
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_first_save_on_a_thread_prepared_for_its_record_allocates_nothing_and_the_prepare_writes_no_file()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the runtime's file stream writes it
        var path = temp.File("prefs.json");
        // The escaping pool keeps room per thread: a thread of its own starts with none, as the game's does.
        long allocated = -1;
        // Filled on the thread and checked after Join, so that a failed assertion is thrown on the
        // test's own thread.
        string? fileAfterPrepare = null;
        var thread = new Thread(() =>
        {
            var store = new FileKeyValueStore(path, log);
            var record = GameDataJson.WriteChars(new GameData { currentLevel = 3, currency = 29 }).ToArray();
            // Sizes the buffers with the very record that is saved next. It must come before the
            // counter is read, or its own allocations would be counted.
            store.PrepareFor(GameDataBase.saveGameDataKey, record);
            fileAfterPrepare = File.Exists(path) ? File.ReadAllText(path) : null;
            // The quotes of a record longer than the writer's stack room go through the pool.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetChars(GameDataBase.saveGameDataKey, record);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.Null(fileAfterPrepare);
        // The starting value of -1 cannot pass for zero, so this also proves that the measurement
        // was made.
        Assert.Equal(0, allocated);
        Assert.Equal(GameDataJson.Write(new GameData { currentLevel = 3, currency = 29 }), new FileKeyValueStore(path, log).GetString(GameDataBase.saveGameDataKey, ""));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_in_the_runtimes_words_and_keeps_the_file()
    {
        var path = temp.File("prefs.json");
        var store = new FileKeyValueStore(path, log);
        store.SetInt("LockedBoxTutorial", 1);
        var kept = File.ReadAllText(path);
        // A folder where the temp file goes: neither way can write it.
        Directory.CreateDirectory(path + ".tmp");

        // The save fails on the blocked temp path without throwing. It goes to the log instead,
        // and the old file stays because it is not touched until the temp file is written.
        store.SetInt("LockedBoxTutorial", 2);

        var line = Assert.Single(log.Lines);
        Assert.True(line.IsError);
        Assert.StartsWith($"key-value store {path} could not be written: ", line.Text);
        Assert.Contains(path + ".tmp", line.Text);
        Assert.Equal(kept, File.ReadAllText(path));
    }

    [Fact]
    public void WritesCreateTheFolderAndLeaveOnlyTheStoreFile()
    {
        // Neither "deep" nor "er" exists yet, so the first save has to create both.
        var path = temp.File("deep", "er", "prefs.json");
        var store = new FileKeyValueStore(path, log);
        for (int i = 0; i < 5; i++) store.SetInt("count", i);
        store.SetString("name", "value");
        store.DeleteKey("name");

        // File system entries include folders, so a leftover temp folder would show up here as
        // well as a leftover file.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(temp.File("deep", "er")));
        Assert.Equal(4, new FileKeyValueStore(path, log).GetInt("count", -1));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row is a label and file content from which nothing can be used. Some rows are not JSON,
    /// some are valid JSON of the wrong shape, and some have a value of the wrong kind. The last
    /// nests 100,000 arrays, which a reader without a depth limit could answer with a stack
    /// overflow.
    /// </summary>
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
        // Decoding these throws InvalidOperationException, not JsonException.
        { "lone surrogate in a value", "{\"strings\":{\"a\":\"\\ud800\"}}"u8.ToArray() },
        { "lone surrogate in a key", "{\"strings\":{\"\\udc00\":\"x\"}}"u8.ToArray() },
        { "lone surrogate in a section name", "{\"\\ud800\":{}}"u8.ToArray() },
        { "deep nesting", System.Text.Encoding.UTF8.GetBytes(new string('[', 100_000)) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileGivesDefaultsIsKeptAsideAndLogged(string caseName, byte[] content)
    {
        // The label is there to name the case in the test output; the discard marks it as used.
        _ = caseName;
        var path = temp.File("prefs.json");
        File.WriteAllBytes(path, content);

        // The fixed clock makes the name of the kept file predictable: 2025-03-04 05:06:07 becomes
        // 20250304-050607.
        var store = new FileKeyValueStore(path, log, () => new DateTime(2025, 3, 4, 5, 6, 7));

        Assert.Equal("##", store.GetString("SaveGameData", "##"));
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.False(store.HasKey("a"));

        var kept = path + ".corrupt-20250304-050607";
        // Compared as bytes, because several of these contents are not valid UTF-8 and would
        // change if read as text.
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
        // Opening the store is enough to move the bad file aside, which frees the path for the
        // next garbage.
        _ = new FileKeyValueStore(path, log, () => now);
        File.WriteAllText(path, "second garbage");
        _ = new FileKeyValueStore(path, log, () => now);
        File.WriteAllText(path, "third garbage");
        _ = new FileKeyValueStore(path, log, () => now);

        Assert.Equal("first garbage", File.ReadAllText(kept));
        // The name for that second is taken, so a counter is appended, starting at 2.
        Assert.Equal("second garbage", File.ReadAllText(kept + "-2"));
        Assert.Equal("third garbage", File.ReadAllText(kept + "-3"));
        Assert.Equal(3, log.Errors.Count());
    }

    // A store as the game writes it: the record, a tutorial key, and room for damage after them.
    static readonly string Record = "{\"currentLevel\":7,\"currency\":35,\"isIntroTutorialComplete\":true,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":false}";

    /// <summary>
    /// Builds a store file up to the second int and leaves the ints section and the outer object
    /// open. The tail decides how it goes on: "\n  }\n}" would complete it, and an empty one cuts
    /// it off there.
    /// </summary>
    static string Written(string tail) =>
        "{\n  \"strings\": {\n    \"SaveGameData\": " + System.Text.Json.JsonSerializer.Serialize(Record)
        + "\n  },\n  \"ints\": {\n    \"introductionTutorial\": 1,\n    \"lockedShelfTutorial\": 1" + tail;

    /// <summary>
    /// In each row the damage comes after the record, so the record can be recovered. In the
    /// flipped bracket row a stray ] replaces the comma between the sections, and another ] closes
    /// the ints; the two ints between them must still be found. Salvage therefore cannot stop at
    /// the first syntax error.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedStores => new()
    {
        { "cut off inside the ints", System.Text.Encoding.UTF8.GetBytes(Written(",\n    \"LockedBoxTut")) },
        { "cut off after a value", System.Text.Encoding.UTF8.GetBytes(Written("")) },
        { "a broken byte further on", [.. System.Text.Encoding.UTF8.GetBytes(Written(",\n    \"other\": 1")), 0xFF, .. "\n  }\n}"u8] },
        { "a lone surrogate further on", System.Text.Encoding.UTF8.GetBytes(Written(",\n    \"\\ud800\": 2\n  }\n}")) },
        { "a flipped bracket in the middle", System.Text.Encoding.UTF8.GetBytes(Written("\n  ]\n}").Replace("\n  },\n", "\n  }]\n")) },
        // Read as JSON the second section would hide the first, record and all; this store never writes a name twice.
        { "a section written twice", System.Text.Encoding.UTF8.GetBytes(Written("\n  },\n  \"strings\": {\n    \"other\": \"x\"\n  }\n}")) },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void ADamagedStoreIsKeptAsideWholeAndWhatStillReadsIsCarriedIntoTheFreshOne(string caseName, byte[] content)
    {
        _ = caseName;
        var path = temp.File("prefs.json");
        File.WriteAllBytes(path, content);

        var store = new FileKeyValueStore(path, log, () => new DateTime(2025, 3, 4, 5, 6, 7));

        Assert.Equal(Record, store.GetString("SaveGameData", "##"));
        Assert.Equal(1, store.GetInt("introductionTutorial", 0));
        Assert.Equal(1, store.GetInt("lockedShelfTutorial", 0));
        // In the first row the file ends inside this key's name, and half a name must not become
        // an entry.
        Assert.False(store.HasKey("LockedBoxTutorial"));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-20250304-050607"));
        var error = Assert.Single(log.Errors);
        // The log names the keys that were carried over, so a reader can tell what survived.
        Assert.Contains("SaveGameData", error);

        // The fresh file already holds them and reads cleanly, before anything else is set.
        var again = new FileKeyValueStore(path, log);
        // A second store gets the values from the disk, so the salvage was written out when the
        // first store opened. The error count stays at one because this file needs no repair.
        Assert.Equal(Record, again.GetString("SaveGameData", "##"));
        Assert.Equal(1, again.GetInt("lockedShelfTutorial", 0));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void SalvageNeverReadsTheInsideOfAValueAsMembersNorAValueOfTheWrongKind()
    {
        var path = temp.File("prefs.json");
        // Cut off inside a text that itself looks like members; an int in the strings section and a text in the ints.
        File.WriteAllText(path, "{\"strings\":{\"n\":5,\"ok\":\"yes\",\"v\":\"{\\\"ints\\\":{\\\"a\\\":1}\"},\"ints\":{\"t\":\"1\",\"b\":2,\"c\":3.5,\"d\":\"cut");

        var store = new FileKeyValueStore(path, log);

        Assert.Equal("yes", store.GetString("ok", ""));
        // The text of v holds one closing brace fewer than it opens. It must come back exactly so,
        // as a value and not as structure.
        Assert.Equal("{\"ints\":{\"a\":1}", store.GetString("v", ""));
        Assert.Equal(2, store.GetInt("b", 0));
        // n is an int among the strings, a exists just inside the text of v, t is a text among the
        // ints, c is a fraction and d is cut off. None may turn into an entry.
        foreach (var key in new[] { "n", "a", "t", "c", "d" }) Assert.False(store.HasKey(key), key);
    }

    /// <summary>
    /// The Windows list is shorter because the pipe needs mkfifo and the device needs /dev/zero.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => OperatingSystem.IsWindows() ? new() { "folder" } : new() { "fifo", "endless device", "huge", "folder" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void APipeADeviceAFolderOrAHugeFileIsNeverReadButMovedAsideAndPlayGoesOn(string kind)
    {
        var path = temp.File("prefs.json");
        switch (kind)
        {
            case "fifo":
                // Waiting for the process makes sure the pipe exists before the store looks at the
                // path.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                // One byte over the limit is the smallest size that must be refused. SetLength
                // gives the file that size without writing the content.
                using (var f = File.Create(path)) f.SetLength(FileKeyValueStore.MaxFileBytes + 1);
                break;
            case "folder":
                // Every save would fail on it, and the player's progress with it.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
        }

        // A blocking open or a read to the end would never return here.
        var store = new FileKeyValueStore(path, log, () => new DateTime(2025, 3, 4, 5, 6, 7));

        Assert.False(store.HasKey("SaveGameData"));
        // Path.Exists also accepts a folder, where File.Exists would return false.
        Assert.True(Path.Exists(path + ".corrupt-20250304-050607"));
        Assert.Single(log.Errors);
        store.SetInt("a", 1);
        // The path is free again, so the next save creates a regular file there.
        Assert.Equal(1, new FileKeyValueStore(path, log).GetInt("a", 0));
    }
}
