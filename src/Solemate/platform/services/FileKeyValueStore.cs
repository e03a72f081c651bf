using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Solemate.Platform;

/// <summary>
/// Key-value store kept in one JSON file, <c>{"strings":{...},"ints":{...}}</c>. The file is read
/// once at construction and rewritten whole on every change, through a temp file in the same folder
/// so a crash mid-write never leaves a half-written store, and the folder is synced after the rename. A file
/// that cannot be read is moved aside whole (never overwritten) and the store starts with what still reads
/// cleanly in it, often nothing: the player gets a fresh record at worst, the log says why.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    const string StringsSection = "strings";
    const string IntsSection = "ints";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    // Made with the store, not at its first save in play.
    readonly ArrayBufferWriter<byte> saveBuffer = new(1024);
    readonly Utf8JsonWriter saveWriter;

    /// <summary>Far above any real store (a few hundred bytes); a longer file is refused unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly KeyValueTable table = new();
    readonly IDebugLog log;
    readonly Func<DateTime> clock;
    readonly string tempPath;
    readonly string folder;
    readonly DirectFileWrite? direct;
    bool folderSyncFailed;

    // False only when an unreadable file could not be moved aside: writing would destroy it.
    bool writable = true;

    public FileKeyValueStore(string path, IDebugLog log) : this(path, log, static () => DateTime.Now) { }

    internal FileKeyValueStore(string path, IDebugLog log, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        FilePath = Path.GetFullPath(path);
        tempPath = FilePath + ".tmp";
        folder = Path.GetDirectoryName(FilePath) ?? ".";
        this.log = log;
        this.clock = clock;
        direct = DirectFileWrite.For(tempPath, FilePath);
        saveWriter = new Utf8JsonWriter(saveBuffer, WriterOptions);
        CreateFolder();
        Load();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public bool HasKey(string key) => table.HasKey(key);

    public void SetString(string key, string value)
    {
        if (table.SetString(key, value)) Save();
    }

    public void SetChars(string key, ReadOnlySpan<char> value)
    {
        if (table.SetChars(key, value)) Save();
    }

    public ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue) => table.GetChars(key, defaultValue);

    /// <summary>Makes the key's room for the value (and some growth), and writes the value as a save would, into the
    /// kept buffer only: escaping a record's quotes rents from the shared pool, whose first rent and return on a thread
    /// make the pool's room there, so that happens now and not at the first save in play.</summary>
    public void PrepareFor(string key, ReadOnlySpan<char> value)
    {
        table.Prepare(key, value.Length + 32);
        saveBuffer.ResetWrittenCount();
        saveWriter.Reset(saveBuffer);
        saveWriter.WriteStartObject();
        saveWriter.WriteString(key, value);
        saveWriter.WriteEndObject();
        saveWriter.Flush();
        saveBuffer.ResetWrittenCount();
    }

    public void SetInt(string key, int value)
    {
        if (table.SetInt(key, value)) Save();
    }

    public void DeleteKey(string key)
    {
        if (table.DeleteKey(key)) Save();
    }

    void CreateFolder()
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writes will fail and say so; reading still works if the file is there.
            log.Error($"key-value store folder {folder} could not be created: {e.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            // A folder in the file's place would fail every save; it goes aside like any other file that is no store.
            if (Directory.Exists(FilePath)) KeepAside("is a folder", null);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            KeepAside(e.Message, null);
            return;
        }
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            Parse(StrictUtf8.GetString(bytes), strings, ints);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the decoding throws (a lone surrogate escape is an InvalidOperationException), the file is
            // not one this store wrote: keep it whole and carry over only what still reads cleanly.
            strings.Clear();
            ints.Clear();
            StoreSalvage.Scan(bytes, StringsSection, IntsSection, strings, ints);
            KeepAside(e.Message, (strings, ints));
            return;
        }
        Fill(strings, ints);
    }

    void Fill(Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        foreach (var pair in strings) table.SetString(pair.Key, pair.Value);
        foreach (var pair in ints) table.SetInt(pair.Key, pair.Value);
    }

    // Parses into dictionaries apart from the table, so a file that fails half-way leaves nothing behind.
    static void Parse(string text, Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected a JSON object at the top, found {root.ValueKind}");
        // A name given twice reads as its last value and hides the first (the record, a whole section): not a file
        // this store wrote, so it is kept aside like any other it cannot read.
        RequireUniqueNames(root, "the top");

        if (root.TryGetProperty(StringsSection, out var stringsElement))
        {
            RequireObject(stringsElement, StringsSection);
            RequireUniqueNames(stringsElement, $"\"{StringsSection}\"");
            foreach (var property in stringsElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"\"{StringsSection}\".\"{property.Name}\" is {property.Value.ValueKind}, expected a string");
                strings[property.Name] = property.Value.GetString()!;
            }
        }

        if (root.TryGetProperty(IntsSection, out var intsElement))
        {
            RequireObject(intsElement, IntsSection);
            RequireUniqueNames(intsElement, $"\"{IntsSection}\"");
            foreach (var property in intsElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                    throw new InvalidDataException($"\"{IntsSection}\".\"{property.Name}\" is not a 32-bit integer");
                ints[property.Name] = value;
            }
        }
    }

    static void RequireUniqueNames(JsonElement element, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
            if (!seen.Add(property.Name)) throw new InvalidDataException($"{where} names \"{property.Name}\" twice");
    }

    static void RequireObject(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{name}\" is {element.ValueKind}, expected an object");
    }

    void KeepAside(string reason, (Dictionary<string, string> Strings, Dictionary<string, int> Ints)? salvaged)
    {
        int carried = salvaged is { } s ? s.Strings.Count + s.Ints.Count : 0;
        string carriedText = carried == 0 ? "started with defaults"
            : $"carried over the {carried} entries that still read ({string.Join(", ", salvaged!.Value.Strings.Keys.Concat(salvaged.Value.Ints.Keys))})";
        try
        {
            var kept = MoveAside();
            log.Error($"key-value store {FilePath} could not be read ({reason}); kept it as {kept} and {carriedText}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log.Error($"key-value store {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); {carriedText} and will not write to it");
        }
        if (carried == 0) return;
        Fill(salvaged!.Value.Strings, salvaged.Value.Ints);
        // The fresh file holds them at once, so the next start finds them even if nothing changes before then.
        Save();
    }

    string MoveAside()
    {
        var stem = FilePath + ".corrupt-" + clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int counter = 1; ; counter++)
        {
            var candidate = counter == 1 ? stem : stem + "-" + counter.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, candidate);
                else File.Move(FilePath, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && File.Exists(FilePath))
            {
                // Someone took the name between the check and the move; try the next one.
            }
        }
    }

    void Save()
    {
        if (!writable) return;
        try
        {
            // The text is written into a buffer kept between saves (the game saves at every coin paid), then to
            // the file in one write, past a file buffer of its own.
            var buffer = saveBuffer;
            buffer.ResetWrittenCount();
            var writer = saveWriter;
            writer.Reset(buffer);
            Write(writer);
            writer.Flush();
            // Where the system's calls write and rename it, nothing is made; else (or on any failure) the managed
            // way writes it again and tells the log what went wrong.
            if (direct == null || !direct.TryWrite(buffer.WrittenSpan))
            {
                using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(buffer.WrittenSpan);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(tempPath, FilePath, overwrite: true);
            }
            if (FolderSync.Flush(folder) is string why && !folderSyncFailed)
            {
                folderSyncFailed = true;
                log.Error($"key-value store folder {folder} could not be synced after a write: {why}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"key-value store {FilePath} could not be written: {e.Message}");
            TryDeleteTemp();
        }
    }

    void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(StringsSection);
        foreach (var pair in table.Strings) writer.WriteString(pair.Key, pair.Value.Chars);
        writer.WriteEndObject();
        writer.WriteStartObject(IntsSection);
        foreach (var pair in table.Ints) writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    void TryDeleteTemp()
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next write replaces it.
        }
    }
}
