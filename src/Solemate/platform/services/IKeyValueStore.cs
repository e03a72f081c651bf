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
}
