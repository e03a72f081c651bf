using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Solemate.Platform;

/// <summary>
/// Pulls the entries that still read cleanly out of a store file that as a whole does not (a flipped byte, a cut-off
/// end), so one damaged spot does not cost the player every other key. Only members of the form the store writes
/// count: <c>"key": "text"</c> inside the strings section and <c>"key": 123</c> inside the ints section.
/// </summary>
internal static partial class StoreSalvage
{
    // A member whose value opens an object, is a string or is a whole number; or any other string literal, taken
    // whole so that the text inside a value (the saved record is JSON too) is never read as members.
    [GeneratedRegex("""
        "(?<key>(?:[^"\\\x00-\x1F]|\\.)*)"\s*:\s*(?:(?<open>\{)|"(?<text>(?:[^"\\\x00-\x1F]|\\.)*)"|(?<int>-?[0-9]+)(?![0-9.eE]))|"(?:[^"\\]|\\.)*"
        """)]
    private static partial Regex Member();

    static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static void Scan(byte[] bytes, string stringsSection, string intsSection,
        Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        var text = LenientUtf8.GetString(bytes);
        string? section = null;
        foreach (Match m in Member().Matches(text))
        {
            if (!m.Groups["key"].Success) continue;
            if (m.Groups["open"].Success)
            {
                var name = m.Groups["key"].Value;
                section = name == stringsSection || name == intsSection ? name : null;
                continue;
            }
            if (section == null || !TryUnescape(m.Groups["key"].Value, out var key)) continue;
            if (m.Groups["text"].Success && section == stringsSection)
            {
                if (TryUnescape(m.Groups["text"].Value, out var value))
                {
                    ints.Remove(key);
                    strings[key] = value;
                }
            }
            else if (m.Groups["int"].Success && section == intsSection
                     && int.TryParse(m.Groups["int"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                strings.Remove(key);
                ints[key] = number;
            }
        }
    }

    // The inside of a JSON string literal as text; false for a bad escape, a lone surrogate or a byte that was not UTF-8.
    static bool TryUnescape(string inside, out string value)
    {
        value = "";
        if (inside.Contains('\uFFFD')) return false;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes("\"" + inside + "\""));
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            value = reader.GetString()!;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
