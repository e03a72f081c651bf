using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Solemate.Platform;

/// <summary>
/// JSON for plain records through the framework's serializer: public fields and properties in declaration order,
/// no white space. Text that does not make a record reads as a failure, never as an exception.
/// </summary>
public static class JsonRecords
{
    // The game's own records are read and written by build-time code, so a start pays no reflection to set it up.
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(RecordJsonTypes.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static bool TryFromJson<T>(string? text, [NotNullWhen(true)] out T? record)
    {
        record = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
        }
        // InvalidOperationException: a lone surrogate escape in a member name.
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
        return record != null;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Hud.SettingsRecord))]
sealed partial class RecordJsonTypes : JsonSerializerContext;
