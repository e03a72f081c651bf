namespace Solemate.Platform;

/// <summary>The two dictionaries behind both stores. Setting a key of one kind drops it from the
/// other, so a key never reads back as a stale value of the other kind.</summary>
internal sealed class KeyValueTable
{
    // Room for the game's few keys, so the first of each kind set in play adds none.
    public readonly Dictionary<string, StoredText> Strings = new(8, StringComparer.Ordinal);
    public readonly Dictionary<string, int> Ints = new(8, StringComparer.Ordinal);

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Strings.TryGetValue(key, out var value) ? value.Text : defaultValue;
    }

    /// <summary>The value's characters, without making a string of text that was set as characters.</summary>
    public ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Strings.TryGetValue(key, out var value) ? value.Chars : defaultValue;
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
        if (Strings.TryGetValue(key, out var old)) return old.Set(value) | changed;
        Strings[key] = new StoredText(value);
        return true;
    }

    /// <summary>Sets a value from characters, copied into the entry's own buffer: a key set again and again (the
    /// record at every coin paid) makes no string.</summary>
    /// <returns>Whether anything changed.</returns>
    public bool SetChars(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = Ints.Remove(key);
        if (Strings.TryGetValue(key, out var old)) return old.Set(value) | changed;
        if (!prepared.Remove(key, out var entry)) entry = new StoredText("");
        entry.Set(value);
        Strings[key] = entry;
        return true;
    }

    // Entries made ahead for keys not set yet (see Prepare), taken when they are.
    readonly Dictionary<string, StoredText> prepared = new(2, StringComparer.Ordinal);

    /// <summary>Makes room for <paramref name="key"/> to take <paramref name="length"/> characters: in its entry, or in
    /// one kept for it until it is set. What the table holds stays as it is.</summary>
    public void Prepare(string key, int length)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Strings.TryGetValue(key, out var entry) && !prepared.TryGetValue(key, out entry)) prepared[key] = entry = new StoredText("");
        entry.Reserve(length);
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

/// <summary>A string value, held as the string it was set with or as characters in a buffer of its own (a string is
/// made of those only when asked for one).</summary>
internal sealed class StoredText
{
    string? text;
    char[] buffer = [];
    int length;

    public StoredText(string value) => text = value;

    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : buffer.AsSpan(0, length);

    public string Text => text ??= new string(buffer, 0, length);

    /// <returns>Whether the value changed.</returns>
    public bool Set(string value)
    {
        if (Chars.SequenceEqual(value)) return false;
        text = value;
        return true;
    }

    /// <summary>Room for a value of <paramref name="length"/> characters.</summary>
    public void Reserve(int length)
    {
        if (buffer.Length < length) buffer = new char[length];
    }

    /// <returns>Whether the value changed.</returns>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return false;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(value.Length, 2 * buffer.Length)];
        value.CopyTo(buffer);
        length = value.Length;
        text = null;
        return true;
    }
}
