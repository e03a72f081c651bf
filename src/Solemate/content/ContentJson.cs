/*
 * Turns JSON content files into typed objects, and their faults into a ContentException that a
 * designer can act on. Read checks the path, loads the file within a size limit and passes its
 * text to Parse. Parse deserializes with the shared Options, then walks the result for nulls the
 * serializer lets through. The converters for vectors and colours report faults as JsonException,
 * so these take the same route as the serializer's own: through Describe, which rewrites the
 * message with a place and line.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Solemate.Content;

/// <summary>A fault in the content files: the message names the file, the place in it and what was expected.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Reads content files with System.Text.Json and turns its faults into designer-readable messages.</summary>
public static partial class ContentJson
{
    /// <summary>
    /// The serializer locks an options object at its first use, so settings and converters must be
    /// added in CreateOptions; a later change throws.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            IncludeFields = true,
            // A null where the game needs a value is a fault of the file, not a crash of the builder later.
            RespectNullableAnnotations = true,
            WriteIndented = true,
            // The content types' readers are made at build time, so a start pays no reflection to set them up;
            // any other type is read the reflective way.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonTypes.Default, new DefaultJsonTypeInfoResolver()),
        };
        // Vector3 and Vector2 have public fields, so with IncludeFields and no converter the files
        // would need objects with X and Y members instead of plain number arrays.
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new ColorConverter());
        return o;
    }

    /// <summary>Reads <paramref name="relativePath"/> under <paramref name="folder"/> as a <typeparamref name="T"/>.</summary>
    public static T Read<T>(string folder, string relativePath, string referencedFrom) where T : class
    {
        // The path is checked before File.Exists sees it, so a name that leads out of the folder
        // is refused whether or not such a file exists.
        string full = ResolveInside(folder, relativePath, referencedFrom);
        string display = relativePath.Replace('\\', '/');
        if (!File.Exists(full)) throw new ContentException($"{display}: file not found (named in {referencedFrom})");
        string text;
        try { text = DecodeText(Platform.BoundedFile.ReadAllBytes(full, ContentLimits.FileBytes)); }
        catch (InvalidDataException e)
        {
            // InvalidDataException is not an IOException, so the catch below would miss it. A file
            // that vanishes after the File.Exists test does end up there.
            throw new ContentException($"{display}: {e.Message}; expected a JSON file (named in {referencedFrom})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: cannot be read: {e.Message}");
        }
        return Parse<T>(text, display);
    }

    /// <summary>Parses one file's text; <paramref name="display"/> names it in messages.</summary>
    public static T Parse<T>(string text, string display) where T : class
    {
        try
        {
            // The JSON text "null" parses without error to a null reference, hence the throw here.
            // The catch below takes only JsonException, so a ContentException raised inside the
            // try leaves unchanged.
            var value = JsonSerializer.Deserialize<T>(text, Options) ?? throw new ContentException($"{display}: expected an object, found null");
            if (FindNullEntry(value, "") is string fault) throw new ContentException($"{display}: {fault}");
            return value;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{display}: {Describe(e)}");
        }
    }

    // As File.ReadAllText does: UTF-8, a byte order mark skipped.
    static string DecodeText(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);

    /// <summary>A content path may name only files inside the content folder.</summary>
    static string ResolveInside(string folder, string relativePath, string referencedFrom)
    {
        // Control characters (a NUL above all) make no file name the system takes.
        if (relativePath.Any(char.IsControl))
            throw new ContentException($"{referencedFrom}: file name \"{Escaped(relativePath)}\": expected a file name without control characters");
        // Splitting on both separators finds ".." on systems where a backslash is an ordinary
        // character too. Only a whole segment counts: "a/../b.json" is refused, "a..b.json"
        // passes.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Contains(".."))
            throw new ContentException($"{referencedFrom}: file name '{relativePath}': expected a path inside the content folder");
        var root = Path.GetFullPath(folder);
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, relativePath)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ContentException($"{referencedFrom}: file name '{relativePath}': expected a usable file name ({e.Message.TrimEnd('.')})");
        }
        // The separator at the end matters: with root "/data/content", the path
        // "/data/content-old/x.json" would pass a bare prefix test. Trimming first avoids a
        // doubled separator when the folder was given with one.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException($"{referencedFrom}: file name '{relativePath}': expected a path inside the content folder");
        return full;
    }

    static string Escaped(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>
    /// The kind of fault is known only from the serializer's wording, so the patterns below must
    /// match its English text. If that wording changes, the fault still gets reported, but in the
    /// library's own words through the last two returns.
    /// </summary>
    static string Describe(JsonException e)
    {
        string place = Place(e.Path);
        string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
        string message = e.Message;
        // The serializer's tail with path, line and byte position repeats what place and where
        // already say. It must go before the matching, because two of the patterns are anchored to
        // the end of the message.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        // The reader quotes a bad literal up to where it gave up, line breaks and all; the fault stays one line.
        message = LineBreaks().Replace(message, " ");
        if (message.Length > MaxMessage) message = message[..MaxMessage] + "...";

        if (NullRegex().IsMatch(message))
            return $"{place}: expected a value, found null{where}";
        var missing = MissingRegex().Match(message);
        // At the root the place is empty and the text would start with ": missing field", so the
        // leading colon and space are trimmed.
        if (missing.Success)
            return $"{place}: missing field {missing.Groups[1].Value.Replace("'", "")}{where}".TrimStart(':', ' ');
        var unknown = UnknownRegex().Match(message);
        // The path may already end in the unknown name. Both "shelves[0].colr" and "shelves[0]"
        // with the name "colr" give "shelves[0].colr: unknown field".
        if (unknown.Success)
            return $"{(place.EndsWith(unknown.Groups[1].Value, StringComparison.Ordinal) ? place : Join(place, unknown.Groups[1].Value))}: unknown field{where}";
        var convert = ConvertRegex().Match(message);
        if (convert.Success)
            return $"{place}: expected {Friendly(convert.Groups[1].Value)}{where}";
        if (e.Path == null || e.Path == "$")
            return $"not valid JSON: {message.TrimEnd('.')}{where}";
        return $"{place}: {message.TrimEnd('.')}{where}";
    }

    /// <summary>The serializer refuses null fields but not null list entries or dictionary values; those are found here.</summary>
    static string? FindNullEntry(object value, string place)
    {
        switch (value)
        {
            case string:
                return null;
            case System.Collections.IDictionary map:
                foreach (System.Collections.DictionaryEntry e in map)
                {
                    string at = Join(place, e.Key.ToString() ?? "");
                    // The first null found ends the whole walk, so a file with several reports one
                    // at a time.
                    if (e.Value == null) return $"{at}: expected {Friendly(ValueTypeOf(map.GetType()))}, found null";
                    if (FindNullEntry(e.Value, at) is string f) return f;
                }
                return null;
            case System.Collections.IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    string at = $"{place}[{i}]";
                    if (list[i] is not object item) return $"{at}: expected {Friendly(ValueTypeOf(list.GetType()))}, found null";
                    if (FindNullEntry(item, at) is string f) return f;
                }
                return null;
        }
        var type = value.GetType();
        // Only classes in the Solemate namespaces are searched member by member. Numbers, vectors
        // and other structs, and library types that are neither list nor dictionary, end the walk.
        if (type.IsValueType || type.Namespace?.StartsWith("Solemate", StringComparison.Ordinal) != true) return null;
        // Each public getter is run here, so content types need getters that neither throw nor
        // change state. No visited set is kept: an object that leads back to itself would recurse
        // without end. Indexers are skipped because they need arguments, and a null member is
        // passed over, since the serializer has already refused those not declared nullable.
        foreach (var property in type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (property.GetIndexParameters().Length == 0 && property.GetValue(value) is object child && FindNullEntry(child, Join(place, property.Name)) is string f)
                return f;
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (field.GetValue(value) is object child && FindNullEntry(child, Join(place, field.Name)) is string f)
                return f;
        return null;
    }

    static string ValueTypeOf(Type collection)
    {
        var args = collection.IsGenericType ? collection.GetGenericArguments() : Array.Empty<Type>();
        // The last type argument is the entry type for both shapes: T of List<T>, and the value
        // type of Dictionary<string, T>.
        var element = collection.IsArray ? collection.GetElementType() : args.Length > 0 ? args[^1] : null;
        return element?.FullName ?? "a value";
    }

    static string Join(string place, string field) => place.Length == 0 ? field : place + "." + field;

    static string Place(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        // "$.shelves[0].x" becomes "shelves[0].x", and "$[3].x" becomes "[3].x".
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return p;
    }

    /// <summary>
    /// Takes full type names, from the serializer's message or from reflection. The list test must
    /// precede the Solemate one, or an array such as "Solemate.Content.LevelContent[]" would be
    /// called an object. An unlisted name is shown as it is.
    /// </summary>
    static string Friendly(string type) => type switch
    {
        "System.Int32" => "a whole number",
        "System.Single" or "System.Double" => "a number",
        "System.Boolean" => "true or false",
        "System.String" => "a text in quotes",
        _ when type.Contains("List") || type.Contains("[]") => "a list [ ... ]",
        _ when type.Contains("Dictionary") => "an object { ... }",
        _ when type.StartsWith("Solemate.", StringComparison.Ordinal) => "an object { ... }",
        _ => type,
    };

    const int MaxMessage = 200;

    [GeneratedRegex(@"\s*[\r\n]+\s*")]
    private static partial Regex LineBreaks();

    [GeneratedRegex("doesn't allow setting null values")]
    private static partial Regex NullRegex();

    /// <summary>
    /// The lazy group leaves the closing full stop out of the list of names.
    /// </summary>
    [GeneratedRegex("missing required properties including: (.+?)\\.?$")]
    private static partial Regex MissingRegex();

    [GeneratedRegex("The JSON property '(.+?)' could not be mapped")]
    private static partial Regex UnknownRegex();

    /// <summary>
    /// The character class admits backticks, brackets and commas so that generic type names match
    /// whole.
    /// </summary>
    [GeneratedRegex("could not be converted to ([\\w\\.\\[\\]`,\\s]+?)\\.?$")]
    private static partial Regex ConvertRegex();

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, value.X, value.Y, value.Z);
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, value.X, value.Y);
    }

    /// <summary>
    /// Reads a hex text or an array of four numbers, but writes only the array, so a hex colour
    /// does not keep its form when saved.
    /// </summary>
    sealed class ColorConverter : JsonConverter<Platform.Color>
    {
        public override Platform.Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString() ?? "";
                if (Platform.Color.TryParseHex(s, out var c)) return c;
                throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{s}\"");
            }
            var v = ReadNumbers(ref reader, 4, "\"#RRGGBB\" or [r, g, b, a]");
            return new Platform.Color(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Platform.Color value, JsonSerializerOptions options) =>
            WriteNumbers(writer, value.R, value.G, value.B, value.A);
    }

    /// <summary>
    /// Starts on the opening bracket and returns on the closing one, where the serializer expects a
    /// converter to stop. For count 3, a fourth number fails the n &gt;= count test before it could
    /// overrun the array, and two numbers fail the check after the loop.
    /// </summary>
    static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {shape}");
        var values = new float[count];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= count) throw new JsonException($"expected {shape}");
            values[n++] = reader.GetSingle();
        }
        if (n != count) throw new JsonException($"expected {shape}");
        return values;
    }

    static void WriteNumbers(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        // Rounding as a double hides float noise: 0.1f is written as 0.1, not 0.10000000149.
        // Digits past the fourth decimal are lost.
        foreach (var v in values) writer.WriteNumberValue(Math.Round(v, 4));
        writer.WriteEndArray();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on systems that would print 0.5 as
    /// "0,5".
    /// </summary>
    internal static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The files' types, for the serializer's build-time code; the members it sees match <see cref="ContentJson.Options"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(GameContent))]
[JsonSerializable(typeof(LevelContent))]
[JsonSerializable(typeof(TemplatesContent))]
[JsonSerializable(typeof(DialoguesContent))]
[JsonSerializable(typeof(HudContent))]
[JsonSerializable(typeof(Board.PairTemplateData))]
[JsonSerializable(typeof(Board.BoxTemplateData))]
sealed partial class ContentJsonTypes : JsonSerializerContext;
