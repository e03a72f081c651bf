namespace Solemate.Platform;

/// <summary>Preference store of strings and integers; a key holds one kind at a time.</summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Sets a string value from characters; a store may keep them without making a string.</summary>
    void SetChars(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    /// <summary>Readies this thread for saving <paramref name="value"/> under <paramref name="key"/> (a store that writes
    /// a file makes its first-save room now); stores nothing.</summary>
    void PrepareFor(string key, ReadOnlySpan<char> value) { }

    /// <summary>A string value's characters, or <paramref name="defaultValue"/>.</summary>
    ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue) =>
        GetString(key, null!) is string value ? value.AsSpan() : defaultValue;
}
