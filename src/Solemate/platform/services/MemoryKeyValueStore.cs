/*
 * Passes every call to a KeyValueTable that is never written to disk, so key checks and the rule
 * that a key holds one kind of value come from there.
 */
namespace Solemate.Platform;

/// <summary>Key-value store that lives only as long as the object; for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly KeyValueTable table = new();

    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public bool HasKey(string key) => table.HasKey(key);
    public void DeleteKey(string key) => table.DeleteKey(key);
    public void SetChars(string key, ReadOnlySpan<char> value) => table.SetChars(key, value);
    public ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue) => table.GetChars(key, defaultValue);
    /// <summary>
    /// Reserves 32 characters beyond the sample's length, so a 100-character sample makes room for
    /// 132; the sample itself is not stored and HasKey is unaffected.
    /// </summary>
    public void PrepareFor(string key, ReadOnlySpan<char> value) => table.Prepare(key, value.Length + 32);
}
