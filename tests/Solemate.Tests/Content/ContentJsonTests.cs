/*
 * Compares two ways of reading the shipped content files: ContentJson.Options as it stands, and
 * the same options with a reflection resolver. Copies yields each file's text and many altered
 * variants, Read turns every outcome, value or exception, into one string, and the two strings
 * must be equal. An altered copy need not fail to parse; it only has to end the same way in both
 * readers.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Solemate.Content;

namespace Solemate.Tests.Content;

public class ContentJsonTests
{
    /// <summary>The serializer set up by reflection, as the files were read before the build-time code.</summary>
    static readonly JsonSerializerOptions Reflective = new(ContentJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    public static TheoryData<string, Type> Files => new()
    {
        { "game.json", typeof(GameContent) },
        { "templates.json", typeof(TemplatesContent) },
        { "dialogues.json", typeof(DialoguesContent) },
        { "hud.json", typeof(HudContent) },
        { "levels/level-001.json", typeof(LevelContent) },
        { "levels/level-051.json", typeof(LevelContent) },
    };

    // A member with a default that the build-time code cannot keep (an init-only one) reads as its type's default;
    // a required member in a constructor's place reports its faults elsewhere, with other words.
    [Theory]
    [MemberData(nameof(Files))]
    public void The_build_time_reader_reads_a_file_and_every_broken_copy_of_it_as_reflection_does(string file, Type type)
    {
        var text = File.ReadAllText(Path.Combine(ContentLoaderTests.ShippedContent, file));
        foreach (var (what, copy) in Copies(text))
        {
            string built = Read(copy, type, ContentJson.Options), reflected = Read(copy, type, Reflective);
            if (built != reflected) Assert.Fail($"{file}, {what}:\n  build-time: {built}\n  reflection: {reflected}");
        }
    }

    /// <summary>
    /// Both values are written back with the reflective options, so a difference in the result
    /// comes from reading and not from writing. Failures become text too, which lets a thrown error
    /// be compared like a value.
    /// </summary>
    static string Read(string text, Type type, JsonSerializerOptions options)
    {
        try
        {
            var value = JsonSerializer.Deserialize(text, type, options);
            if (value is null) return "null";
            // One digit per spawn entry records HasItemPairId, so readers that disagree on it are
            // told apart even where the serialized text is equal.
            var pairs = value is LevelContent level
                ? string.Concat(level.stages.SelectMany(s => s.shelves).SelectMany(s => s.spawn).Select(s => s.HasItemPairId ? '1' : '0'))
                : "";
            return JsonSerializer.Serialize(value, type, Reflective) + " " + pairs;
        }
        catch (Exception e)
        {
            return e is JsonException j ? $"{j.Message} | {j.Path} | {j.LineNumber}" : $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>The text itself, then each member's value swapped for values of other kinds, its name changed, the member left out, and the text cut short.</summary>
    static IEnumerable<(string, string)> Copies(string text)
    {
        yield return ("as shipped", text);
        foreach (Match m in Regex.Matches(text, "\"(\\w+)\"\\s*:\\s*"))
        {
            // The match runs from the name's opening quote through the colon and the spaces after
            // it, so start is the value's first character.
            int start = m.Index + m.Length, end = ValueEnd(text, start);
            string key = m.Groups[1].Value;
            foreach (var v in new[] { "null", "\"x\"", "1.5", "7", "true", "[]", "{}", "[1, 2, 3]", "\"#zz\"" })
                yield return ($"{key} at {m.Index} = {v}", text[..start] + v + text[end..]);
            yield return ($"{key} at {m.Index} renamed", text[..(m.Index + 1)] + key + "Q" + text[(m.Index + 1 + key.Length)..]);
            int after = end;
            while (after < text.Length && char.IsWhiteSpace(text[after])) after++;
            // Only a member followed by a comma is left out, together with that comma. Removing
            // the last of several would leave the comma before it dangling.
            if (after < text.Length && text[after] == ',') yield return ($"{key} at {m.Index} left out", text[..m.Index] + text[(after + 1)..]);
        }
        // A text of 3000 characters is cut at 1, 101, 201 and so on; the minimum step of 1 keeps
        // the loop moving for texts under 30.
        for (int cut = 1; cut < text.Length; cut += Math.Max(1, text.Length / 30)) yield return ($"cut at {cut}", text[..cut]);
    }

    /// <summary>
    /// Returns the index just past the value that starts at i. Numbers and literals run up to a
    /// comma, closing bracket or line break.
    /// </summary>
    static int ValueEnd(string t, int i)
    {
        if (i >= t.Length) return i;
        if (t[i] == '"') return StringEnd(t, i);
        if (t[i] is '{' or '[')
        {
            for (int depth = 0; i < t.Length; i++)
            {
                // Brackets inside strings must not count towards depth. The 1 is taken off because
                // the loop's own increment adds it back.
                if (t[i] == '"') i = StringEnd(t, i) - 1;
                else if (t[i] is '{' or '[') depth++;
                else if (t[i] is '}' or ']' && --depth == 0) return i + 1;
            }
            return i;
        }
        while (i < t.Length && ",}]\r\n".IndexOf(t[i]) < 0) i++;
        return i;
    }

    static int StringEnd(string t, int i)
    {
        // A backslash skips the character after it, so an escaped quote does not end the string.
        for (i++; i < t.Length && t[i] != '"'; i++)
            if (t[i] == '\\') i++;
        return i + 1;
    }
}
