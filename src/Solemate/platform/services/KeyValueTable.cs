namespace Solemate.Platform;

/// <summary>The two dictionaries behind both stores. Setting a key of one kind drops it from the
/// other, so a key never reads back as a stale value of the other kind.</summary>
internal sealed class KeyValueTable
{
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <returns>Whether anything changed.</returns>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool changed = Ints.Remove(key);
        if (Strings.TryGetValue(key, out var old) && old == value) return changed;
        Strings[key] = value;
        return true;
    }

    /// <returns>Whether anything changed.</returns>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = Strings.Remove(key);
        if (Ints.TryGetValue(key, out var old) && old == value) return changed;
        Ints[key] = value;
        return true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Strings.ContainsKey(key) || Ints.ContainsKey(key);
    }

    /// <returns>Whether the key was there.</returns>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removedString = Strings.Remove(key);
        bool removedInt = Ints.Remove(key);
        return removedString || removedInt;
    }
}
