/*
 * Run copies the shipped content to a temporary folder and, for each case, writes one damaged file
 * there, starts the game on it through OneCase and puts the original text back. TryMutate and
 * Mutate make the damage, mostly by parsing the JSON, changing a randomly picked node and writing
 * it out again, otherwise by cutting or altering the raw text. Cases run one after another because
 * they share the folder and the game's process-wide statics. Verdicts go to the Tally, and choices
 * come from one seeded Random.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Solemate.Content;
using Solemate.Platform;

namespace Solemate.Bench.Reliability;

/// <summary>
/// Damages the shipped content one file at a time (deleted keys, wrong types, out-of-range and huge numbers, empty and
/// overlong lists, bad names and paths, broken text) and starts the game on it. The only outcomes allowed are a game
/// that plays, or a refusal whose every line names the file and the place; never another exception, a hang or a
/// runaway of memory.
/// </summary>
public static partial class ContentFuzzer
{
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);
    /// <summary>Ten seconds of play on content that loads.</summary>
    const int PlayFrames = 600;

    // "file: place: expected ..." or "file: what is wrong": a file of the content folder first, never a stack trace.
    [GeneratedRegex(@"^(?<file>[^:\r\n]+?\.json|[^:\r\n]+): \S")]
    private static partial Regex FaultLine();

    public static void Run(int cases, int seed, Tally tally, TextWriter progress)
    {
        var shipped = HeadlessGame.ShippedContent();
        var root = Directory.CreateTempSubdirectory("solemate-contentfuzz-").FullName;
        try
        {
            var folder = Path.Combine(root, "content");
            HeadlessGame.CopyFolder(shipped, folder);
            // Directory.GetFiles promises no order, so the ordinal sort is what lets a seed pick
            // the same files on another machine.
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
            var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(folder, f)));
            var random = new Random(seed);
            for (int i = 0; i < cases; i++)
            {
                // game.json and the shared files more often than any one level.
                var file = random.Next(2) == 0 ? files[random.Next(files.Length)] : files.Where(f => !f.StartsWith("levels/", StringComparison.Ordinal)).ElementAt(random.Next(4));
                var how = new List<string>();
                var text = originals[file];
                int damage = 1 + random.Next(2);
                // A second round works on the output of the first. If that no longer parses,
                // Mutate falls back to damaging raw text.
                for (int d = 0; d < damage; d++) text = TryMutate(text, random, how);
                var name = $"case {i}: {file} ({string.Join(", ", how)})";
                var path = Path.Combine(folder, file);
                File.WriteAllText(path, text);

                string? outcome = null, lost = null;
                // The assignment runs only if OneCase returns, so after an exception both outcome
                // and lost are still null and thrown tells the story.
                bool finished = HeadlessGame.Within(CaseLimit, () => (outcome, lost) = OneCase(folder), out var thrown);
                if (!finished)
                {
                    tally.Fail($"{name}: still running after {CaseLimit.TotalSeconds} s");
                    // The stuck thread cannot be stopped and still uses the folder and the
                    // statics, so further cases would not be independent; the run ends here.
                    return;
                }
                // A case that threw never reached Shutdown, so its scene may still occupy the
                // static slots the next case needs.
                HeadlessGame.ResetStatics();
                File.WriteAllText(path, originals[file]);
                if (thrown != null) tally.Fail($"{name}: {thrown.GetType().Name}: {FirstLine(thrown.Message)}");
                else if (lost != null) tally.Fail($"{name}: {lost}");
                else tally.Pass(outcome!);
                if ((i + 1) % 1000 == 0) progress.WriteLine($"  content: {i + 1} cases, {tally.Lost} lost, heap {GC.GetTotalMemory(false) / 1048576} MiB");
            }
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result of the run with an
            // exception.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Exactly one half of the pair is set: Outcome for an allowed ending, Lost for a refusal that
    /// is badly worded. Exceptions other than a ContentException from loading pass through to
    /// Within, and Run counts them as failures.
    /// </summary>
    static (string? Outcome, string? Lost) OneCase(string folder)
    {
        ContentSet content;
        try
        {
            content = ContentLoader.Load(folder);
        }
        catch (ContentException e)
        {
            var lines = e.Message.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            // "game.json: levels: expected a list" passes, while a line with no colon fails. So
            // does an empty line, which means a message ending in a line break is reported too.
            var bad = lines.FirstOrDefault(l => !FaultLine().IsMatch(l) || l.Contains("   at ", StringComparison.Ordinal));
            return bad == null ? ("refused with file and place", null) : (null, $"a refusal line without a file: \"{bad}\" in \"{Shorten(e.Message)}\"");
        }
        var session = new HeadlessGame.Session(content, HeadlessGame.Services(new MemoryKeyValueStore()));
        session.Play(PlayFrames);
        session.Shutdown();
        return ("played", null);
    }

    static string FirstLine(string text) => text.Split('\n')[0];

    /// <summary>
    /// Line breaks become a visible backslash and n, keeping the report on one line.
    /// </summary>
    static string Shorten(string text) => (text.Length > 300 ? text[..300] + "..." : text).ReplaceLineEndings("\\n");

    /// <summary>
    /// Without these options a file holding comments or trailing commas would not parse and could
    /// only get raw text damage.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Factories rather than ready nodes, because a JsonNode can have only one parent and a shared
    /// one could not be inserted twice.
    /// </summary>
    static readonly Func<JsonNode?>[] OtherKinds =
    [
        () => JsonValue.Create("text"), () => JsonValue.Create(1), () => JsonValue.Create(true), () => null,
        () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, 2, 3),
    ];

    /// <summary>
    /// Kept as JSON text so that values no double can hold, such as 1e400, reach the file as
    /// written. Others sit just past a type's range: 2147483648 is int.MaxValue plus one.
    /// </summary>
    static readonly string[] Numbers = ["-1", "0", "-1e9", "1e9", "1e39", "2147483648", "-0.5", "0.0001", "1e-45", "100000", "1e308", "1e400", "-2147483649", "3.5"];

    static readonly string[] Names =
    [
        "", " ", "../x.json", "/etc/passwd", "a\u0000b.json", "levels/none.json", new string('x', 5000), "\ud800", "CON", "levels/", ".",
        "levels\\level-001.json", "levels//level-001.json", "./game.json", "game.json", "\u0007", "~/x.json",
    ];

    static string TryMutate(string text, Random random, List<string> how)
    {
        // A damage the JSON writer itself refuses (a lone surrogate) leaves the text as it was.
        try { return Mutate(text, random, how); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return text; }
    }

    /// <summary>
    /// Labels are added to how before the change is tried, so a label also appears when no node
    /// fits and the document stays as it was.
    /// </summary>
    static string Mutate(string text, Random random, List<string> how)
    {
        JsonNode? document;
        try { document = JsonNode.Parse(text, documentOptions: Lenient); }
        catch (JsonException) { document = null; }
        int kind = random.Next(9);
        if (document == null || kind == 8)
        {
            how.Add("text damaged");
            // An empty text has no position to cut at or overwrite.
            if (text.Length == 0) return "{";
            int at = random.Next(text.Length);
            // With "abcd" and position 1, the results are "a", "a?cd" with a random printable
            // character, and "a", a NUL, then "bcd".
            return random.Next(3) switch
            {
                0 => text[..at],
                1 => text[..at] + (char)random.Next(32, 127) + text[(at + 1)..],
                _ => text[..at] + "\u0000" + text[at..],
            };
        }

        var nodes = new List<JsonNode>();
        Collect(document, nodes);
        var node = nodes[random.Next(nodes.Count)];
        switch (kind)
        {
            case 0:
                how.Add("key deleted");
                if (Parent(nodes, random, n => n is JsonObject { Count: > 0 }) is JsonObject o) o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                break;
            case 1:
                how.Add("wrong type");
                Replace(node, OtherKinds[random.Next(OtherKinds.Length)]());
                break;
            // Kind 3 does what kind 2 does, then tries to overwrite a second number in the written
            // text.
            case 2:
            case 3:
                how.Add("number out of range");
                if (RandomNumber(nodes, random) is JsonNode number) Replace(number, JsonNode.Parse(Numbers[random.Next(Numbers.Length)]));
                if (kind == 3)
                {
                    how.Add("huge number text");
                    var raw = document.ToJsonString();
                    // Takes the first colon at or after a random position. The output has no
                    // spaces, so a number starts right behind it: "size":12 can become
                    // "size":1e400. If something else follows, the document is returned with only
                    // the first change.
                    int colon = raw.IndexOf(':', random.Next(raw.Length));
                    if (colon > 0)
                    {
                        int end = colon + 1;
                        while (end < raw.Length && (char.IsDigit(raw[end]) || raw[end] is '-' or '.' or 'e' or 'E' or '+')) end++;
                        if (end > colon + 1) return raw[..(colon + 1)] + (random.Next(2) == 0 ? "1e400" : "1" + new string('0', 40)) + raw[end..];
                    }
                }
                break;
            case 4:
                how.Add("list emptied");
                if (Parent(nodes, random, n => n is JsonArray { Count: > 0 }) is JsonArray a) a.Clear();
                break;
            case 5:
                how.Add("list made long");
                if (Parent(nodes, random, n => n is JsonArray { Count: > 0 }) is JsonArray l)
                {
                    int times = random.Next(3) switch { 0 => 3, 1 => 300, _ => 30000 };
                    var first = l[0];
                    // Each entry needs its own clone because a node cannot sit in two places. A
                    // list of 5 grows to 8, 305 or 30005.
                    for (int t = 0; t < times; t++) l.Add(first?.DeepClone());
                }
                break;
            case 6:
                how.Add("bad name");
                if (Parent(nodes, random, n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String) is JsonValue str)
                    Replace(str, JsonValue.Create(Names[random.Next(Names.Length)]));
                break;
            default:
                how.Add("deep value");
                JsonNode deep = new JsonArray();
                // Gives 81 nested arrays, beyond the default depth limit of 64 in
                // System.Text.Json.
                for (int d = 0; d < 80; d++) deep = new JsonArray(deep);
                Replace(node, deep);
                break;
        }
        return document.ToJsonString();
    }

    static JsonNode? RandomNumber(List<JsonNode> nodes, Random random)
    {
        var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
        return numbers.Count == 0 ? null : numbers[random.Next(numbers.Count)];
    }

    /// <summary>
    /// Picks a random node that satisfies fits, not the parent of one; null when there is none,
    /// which callers treat as nothing to change.
    /// </summary>
    static JsonNode? Parent(List<JsonNode> nodes, Random random, Func<JsonNode, bool> fits)
    {
        var candidates = nodes.Where(fits).ToList();
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    /// <summary>
    /// Depth first, the node before its children. A JSON null is a null reference here and is left
    /// out, so it is never picked for damage.
    /// </summary>
    static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) Collect(p.Value, into);
        else if (node is JsonArray a) foreach (var e in a) Collect(e, into);
    }

    /// <summary>
    /// Swaps the node through the slot its parent holds it in. The root has no parent, so picking
    /// it changes nothing; a null replacement writes a JSON null.
    /// </summary>
    static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }
}
