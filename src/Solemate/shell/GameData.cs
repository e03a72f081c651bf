using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Solemate.Shell;

/// <summary>The persisted progress record.</summary>
public sealed class GameData
{
    public int currentLevel = 1;
    public float currency;
    public bool isIntroTutorialComplete;
    public bool isLockShelfTutorialComplete;
    public bool isLockBoxTutorialComplete;
}

/// <summary>The stored text of a <see cref="GameData"/>: one JSON object, no white space, members in field order.</summary>
public static class GameDataJson
{
    public static string Write(GameData data) => new(WriteChars(data));

    /// <summary>The stored text in a buffer kept for the thread, valid until its next write: the record is saved at
    /// every coin paid, with no string made.</summary>
    public static ReadOnlySpan<char> WriteChars(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The writer and its buffer are kept: the record is saved at every coin paid.
        var buffer = writeBuffer ??= new ArrayBufferWriter<byte>(160);
        buffer.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(GameData.currentLevel), data.currentLevel);
            w.WriteNumber(nameof(GameData.currency), Finite(data.currency));
            w.WriteBoolean(nameof(GameData.isIntroTutorialComplete), data.isIntroTutorialComplete);
            w.WriteBoolean(nameof(GameData.isLockShelfTutorialComplete), data.isLockShelfTutorialComplete);
            w.WriteBoolean(nameof(GameData.isLockBoxTutorialComplete), data.isLockBoxTutorialComplete);
            w.WriteEndObject();
            w.Flush();
        }
        var bytes = buffer.WrittenSpan;
        var chars = charBuffer ??= new char[160];
        if (chars.Length < bytes.Length) chars = charBuffer = new char[2 * bytes.Length];
        int count = Encoding.UTF8.GetChars(bytes, chars);
        return chars.AsSpan(0, count);
    }

    // One scene per thread; tests run scenes side by side.
    [ThreadStatic] static ArrayBufferWriter<byte>? writeBuffer;
    [ThreadStatic] static Utf8JsonWriter? writer;
    [ThreadStatic] static char[]? charBuffer;

    // JSON has no infinities or NaN; a save must never throw, so keep the nearest value it can hold.
    static float Finite(float value) =>
        float.IsNaN(value) ? 0f
        : float.IsPositiveInfinity(value) ? float.MaxValue
        : float.IsNegativeInfinity(value) ? float.MinValue
        : value;

    /// <summary>Reads a stored record. Members missing from the text keep their fresh values, unknown members are
    /// ignored; anything else that is not what <see cref="Write"/> could have produced makes the text unreadable.</summary>
    public static bool TryRead(string? text, out GameData data)
    {
        data = new GameData();
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!TryRead(doc.RootElement, out var read)) return false;
            data = read;
            return true;
        }
        // A lone surrogate escape in a member name throws InvalidOperationException, not JsonException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool TryRead(JsonElement root, out GameData read)
    {
        read = new GameData();
        if (root.ValueKind != JsonValueKind.Object) return false;
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            switch (member.Name)
            {
                case nameof(GameData.currentLevel):
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out read.currentLevel)) return false;
                    break;
                case nameof(GameData.currency):
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out read.currency)
                        || !float.IsFinite(read.currency)) return false;
                    break;
                case nameof(GameData.isIntroTutorialComplete):
                    if (!TryBool(v, out read.isIntroTutorialComplete)) return false;
                    break;
                case nameof(GameData.isLockShelfTutorialComplete):
                    if (!TryBool(v, out read.isLockShelfTutorialComplete)) return false;
                    break;
                case nameof(GameData.isLockBoxTutorialComplete):
                    if (!TryBool(v, out read.isLockBoxTutorialComplete)) return false;
                    break;
            }
        }
        return true;
    }

    static bool TryBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }
}
