/*
 * Checks that the game starts and plays on whatever its preferences file contains. RealStores
 * plays sessions of several lengths and keeps the files they wrote; for each case Run picks one,
 * passes it through Mutate one to three times and hands the bytes to OneCase, which plays on them
 * and inspects the log and the folder afterwards. One Random drives both choice and damage, so a
 * seed repeats its cases as long as the real stores come out the same. Cases run one after
 * another, with the game's static state reset between them.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Bench.Reliability;

/// <summary>
/// Damages real stores (written by the game itself after some play) and starts the game on each: truncations,
/// byte and bit flips, invalid UTF-8, escapes, wrong types, huge and deep values, damage inside the record. The
/// only outcomes allowed are a normal run, a store kept aside byte for byte with play going on, or an unreadable
/// record kept under its own key; never an exception, a hang or lost bytes.
/// </summary>
public static class StoreFuzzer
{
    /// <summary>
    /// Time allowed for one case, start-up and shutdown included; beyond it the case counts as
    /// hung.
    /// </summary>
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);
    const int PlayFrames = 40;

    public static void Run(int cases, int seed, Tally tally, TextWriter progress)
    {
        var content = ContentLoader.Load(HeadlessGame.ShippedContent());
        var root = Directory.CreateTempSubdirectory("solemate-storefuzz-").FullName;
        try
        {
            var seeds = RealStores(content, root);
            var random = new Random(seed);
            var folder = Path.Combine(root, "case");
            for (int i = 0; i < cases; i++)
            {
                var original = seeds[random.Next(seeds.Count)];
                var bytes = original;
                int damage = 1 + random.Next(3);
                var how = new List<string>();
                // Each round damages the result of the one before, and how collects the names in
                // order, so a failure reads like "case 7 (truncated, escape)".
                for (int d = 0; d < damage; d++) bytes = Mutate(bytes, random, how);
                string name = $"case {i} ({string.Join(", ", how)})";

                // Starts from an empty folder, because OneCase counts the files set aside and one
                // left by an earlier case would be counted too.
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                Directory.CreateDirectory(folder);
                string? outcome = null, lost = null;
                bool finished = HeadlessGame.Within(CaseLimit, () => (outcome, lost) = OneCase(content, folder, bytes), out var thrown);
                if (!finished)
                {
                    tally.Fail($"{name}: still running after {CaseLimit.TotalSeconds} s");
                    // Ending here leaves the tally with fewer cases than were asked for.
                    return; // the hung thread holds the folder; no later case can be trusted
                }
                HeadlessGame.ResetStatics();
                // The exception is looked at first: when OneCase throws, outcome and lost are both
                // still null.
                if (thrown != null) tally.Fail($"{name}: {thrown.GetType().Name}: {thrown.Message}");
                else if (lost != null) tally.Fail($"{name}: {lost}");
                else tally.Pass(outcome!);
                if ((i + 1) % 1000 == 0) progress.WriteLine($"  stores: {i + 1} cases, {tally.Lost} lost");
            }
        }
        finally
        {
            // A hung case may still hold files here; a failed clean-up must not replace the result
            // of the run.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // Stores as the game writes them: at the start, after a little play, after a lot (tutorial keys, later levels).
    static List<byte[]> RealStores(ContentSet content, string root)
    {
        var stores = new List<byte[]>();
        foreach (var frames in new[] { 1, 3000, 20000, 60000 })
        {
            // Each length gets its own folder and a new session, so no store builds on the one
            // before.
            var folder = Path.Combine(root, $"seed-{frames}");
            var path = Path.Combine(folder, "preferences.json");
            var session = new HeadlessGame.Session(content, HeadlessGame.Services(new FileKeyValueStore(path, new MemoryDebugLog())));
            session.Play(frames);
            session.Host.SetFocus(false);
            session.Shutdown();
            HeadlessGame.ResetStatics();
            stores.Add(File.ReadAllBytes(path));
        }
        return stores;
    }

    /// <summary>
    /// Writes the damaged store, plays briefly on it and checks what is left. Exactly one part of
    /// the result is set: Outcome for a case that survived, Lost for the first check that failed.
    /// </summary>
    static (string? Outcome, string? Lost) OneCase(ContentSet content, string folder, byte[] bytes)
    {
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, bytes);
        // The store and the game services share this log, so the checks below see the errors of
        // both.
        var log = new MemoryDebugLog();
        var session = new HeadlessGame.Session(content, HeadlessGame.Services(new FileKeyValueStore(path, log), log));
        session.Play(PlayFrames);
        session.Shutdown();

        var aside = Directory.GetFiles(folder, "preferences.json.corrupt-*");
        bool storeUnreadable = log.Errors.Any(e => e.Contains("could not be read", StringComparison.Ordinal));
        bool recordUnreadable = log.Errors.Any(e => e.StartsWith("Game Data unreadable", StringComparison.Ordinal));
        // The error line and the file must come together: an error without a file, a file without
        // an error, or two files are each a loss.
        if (storeUnreadable != (aside.Length == 1)) return (null, $"store unreadable: {storeUnreadable}, files set aside: {aside.Length}");
        if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) return (null, "the file set aside differs from the damaged store");

        // What the game left behind reads cleanly, with a record in it, whatever it started from.
        var after = new MemoryDebugLog();
        // Opens the file a second time with a log of its own, so errors from the damaged start do
        // not mix with those of this read.
        var store = new FileKeyValueStore(path, after);
        if (after.Errors.Any()) return (null, "the store the game wrote does not read cleanly: " + after.Errors.First());
        if (!GameDataJson.TryRead(store.GetString(GameDataBase.saveGameDataKey, "##"), out _)) return (null, "no readable record after play");
        if (recordUnreadable)
        {
            // The expected text is taken from the game's own log line, not from the damaged bytes,
            // which may not hold the record in readable form. With no such line, read is null.
            var read = log.Plain.FirstOrDefault(l => l.StartsWith("Game Data - ", StringComparison.Ordinal))?["Game Data - ".Length..];
            if (store.GetString(GameDataBase.unreadableGameDataKey, "##") != read) return (null, "the unreadable record was not kept");
        }
        // Only the two expected kinds of error may appear; any other line fails the case, even if
        // play went on.
        var other = log.Errors.FirstOrDefault(e => !e.Contains("could not be read", StringComparison.Ordinal) && !e.StartsWith("Game Data unreadable", StringComparison.Ordinal));
        if (other != null) return (null, "unexpected error line: " + other);

        if (storeUnreadable)
            return (log.Errors.Any(e => e.Contains("carried over", StringComparison.Ordinal)) ? "kept aside, readable entries carried over" : "kept aside, fresh store", null);
        return (recordUnreadable ? "record kept aside, fresh record" : "normal run", null);
    }

    static readonly string[] Escapes = ["\\ud800", "\\udc00", "\\u0000", "\\uZZZZ", "\\", "\\\\ud800", "\\\"", "\\x41", "\\u00"];
    static readonly byte[][] BadUtf8 = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82]];
    /// <summary>
    /// JSON text, quotes included. An entry can happen to fit the member it replaces, while 1e400
    /// is beyond a double and 99999999999 beyond a 32-bit integer.
    /// </summary>
    static readonly string[] WrongValues = ["1", "\"x\"", "[]", "{}", "null", "true", "1.5", "-1", "1e400", "99999999999", "\"\"", "-0", "[{\"a\":1}]"];

    /// <summary>
    /// Applies one of eleven kinds of damage and adds its name to how. The input array is never
    /// written to, since it may be one of the real stores that later cases start from; an empty
    /// input is accepted by every kind.
    /// </summary>
    static byte[] Mutate(byte[] bytes, Random random, List<string> how)
    {
        // Always below the length unless the input is empty, so truncating drops at least one
        // byte.
        int at = bytes.Length == 0 ? 0 : random.Next(bytes.Length);
        switch (random.Next(11))
        {
            case 0:
                how.Add("truncated");
                return bytes[..at];
            case 1:
                how.Add("byte changed");
                if (bytes.Length == 0) return bytes;
                var b = (byte[])bytes.Clone();
                // The new value can equal the old one, which leaves the store as it was; the bit
                // flip below always changes it.
                b[at] = (byte)random.Next(256);
                return b;
            case 2:
                how.Add("bit flipped");
                if (bytes.Length == 0) return bytes;
                var f = (byte[])bytes.Clone();
                f[at] ^= (byte)(1 << random.Next(8));
                return f;
            case 3:
                how.Add("invalid UTF-8");
                // The cut can also fall inside a multi-byte character and break that one too.
                return [.. bytes[..at], .. BadUtf8[random.Next(BadUtf8.Length)], .. bytes[at..]];
            case 4:
                how.Add("escape");
                return Insert(bytes, InsideAString(bytes, random, at), Escapes[random.Next(Escapes.Length)]);
            case 5:
                how.Add("wrong type");
                return ReplaceValue(bytes, random, WrongValues[random.Next(WrongValues.Length)]);
            case 6:
                how.Add("huge value");
                // A string of two million characters, a number of 401 digits, or trailing spaces
                // that take any non-empty store past the size limit without touching its content.
                return random.Next(3) switch
                {
                    0 => ReplaceValue(bytes, random, "\"" + new string('x', 2_000_000) + "\""),
                    1 => ReplaceValue(bytes, random, "1" + new string('0', 400)),
                    _ => [.. bytes, .. Enumerable.Repeat((byte)' ', (int)FileKeyValueStore.MaxFileBytes)],
                };
            case 7:
                how.Add("deep value");
                // 70 is just past the default depth limit of 64 in System.Text.Json; 100,000 would
                // strain any reader that recurses.
                int depth = random.Next(2) == 0 ? 70 : 100_000;
                return ReplaceValue(bytes, random, new string('[', depth) + new string(']', depth));
            case 8:
                how.Add("record damaged");
                // Calls back into Mutate with the record's text, so how gains a second name, as in
                // "record damaged, bit flipped".
                return DamageRecord(bytes, random, how);
            case 9:
                how.Add("duplicate key");
                // Goes in front of the existing entries. If the opening text is no longer there,
                // IndexAfter gives 0 and the pair lands at the start of the file.
                return Insert(bytes, IndexAfter(bytes, "\"strings\": {"), "\"SaveGameData\": \"{\\\"currentLevel\\\":2}\",");
            default:
                how.Add(random.Next(2) == 0 ? "emptied" : "white space");
                return random.Next(2) == 0 ? [] : "  \n\t "u8.ToArray();
        }
    }

    static byte[] Insert(byte[] bytes, int at, string text) => [.. bytes[..at], .. Encoding.UTF8.GetBytes(text), .. bytes[at..]];

    /// <summary>
    /// Gives the byte index just past the first match, or 0 without one. The text must be ASCII,
    /// because its length in characters is added to an index in bytes.
    /// </summary>
    static int IndexAfter(byte[] bytes, string text)
    {
        int i = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        return i < 0 ? 0 : i + text.Length;
    }

    // A place just after an opening quote, so an escape lands inside a key or a value.
    static int InsideAString(byte[] bytes, Random random, int fallback)
    {
        // Takes any quote byte, closing and escaped ones included, so the place can also fall
        // between tokens.
        var quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == (byte)'"').ToList();
        return quotes.Count == 0 ? fallback : quotes[random.Next(quotes.Count)] + 1;
    }

    // Puts text in place of the value after a random member name.
    static byte[] ReplaceValue(byte[] bytes, Random random, string value)
    {
        // Colons inside strings count too, so the cut may start within the record's own text.
        var colons = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == (byte)':').ToList();
        if (colons.Count == 0) return Insert(bytes, 0, value);
        int start = colons[random.Next(colons.Count)] + 1;
        while (start < bytes.Length && bytes[start] == (byte)' ') start++;
        // Finds the end of the old value by a simple scan. In "a": 12, it stops at the comma and
        // replaces 12; for an object it stops at the first comma, brace or line break, so an
        // indented { is replaced alone and its members stay behind.
        int end = start;
        if (end < bytes.Length && bytes[end] == (byte)'"')
        {
            end++;
            while (end < bytes.Length && bytes[end] != (byte)'"') end += bytes[end] == (byte)'\\' ? 2 : 1;
            // Steps past the closing quote; the limit matters when the string is never closed or a
            // trailing backslash made the scan jump beyond the end.
            end = Math.Min(end + 1, bytes.Length);
        }
        else
            while (end < bytes.Length && bytes[end] is not ((byte)',' or (byte)'}' or (byte)'\n')) end++;
        return [.. bytes[..start], .. Encoding.UTF8.GetBytes(value), .. bytes[end..]];
    }

    // A store that reads, around a record that does not (or reads oddly): the record's own text damaged.
    static byte[] DamageRecord(byte[] bytes, Random random, List<string> how)
    {
        // Only a store that still reads as JSON (duplicate keys and bad escapes do not) has a record to damage.
        try
        {
            var store = JsonNode.Parse(bytes);
            var strings = store?["strings"] as JsonObject;
            if (strings?["SaveGameData"] is not JsonValue value || !value.TryGetValue<string>(out var record)) return bytes;
            // Decoding turns invalid bytes into replacement characters, so the damage stays inside
            // a valid string and the store around it still reads.
            var damaged = Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(record), random, how));
            strings["SaveGameData"] = damaged;
            // Indented output keeps the "strings": { spelling that the duplicate key case searches
            // for in a later round.
            return Encoding.UTF8.GetBytes(store!.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return bytes;
        }
    }
}
