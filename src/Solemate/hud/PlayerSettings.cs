using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>The player's switches as stored: sound effects, music and haptics, each on or off.</summary>
public sealed class SettingsRecord
{
    public bool sound { get; set; } = true;
    public bool music { get; set; } = true;
    public bool haptics { get; set; } = true;
}

/// <summary>
/// Keeps the sound, music and haptics switches across restarts and runs: applies the stored ones as the scene is
/// made and stores them whenever one changes, under a key of their own beside the progress record.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string settingsKey = "Settings";

    public SoundManager soundManager = null!;
    public GameRegistry registry = null!;

    IKeyValueStore Store => Scene.Services.Store;

    protected internal override void OnCreate() => Apply();

    /// <summary>Reads the stored switches and sets the sound manager and the registry from them; nothing stored leaves the scene's own.</summary>
    public void Apply()
    {
        if (!Store.HasKey(settingsKey)) return;
        var text = Store.GetString(settingsKey, "");
        if (!JsonRecords.TryFromJson<SettingsRecord>(text, out var record))
        {
            Scene.Services.Log.Error("Settings could not be read, keeping the defaults: " + text);
            return;
        }
        soundManager.sfxMuted = !record.sound;
        soundManager.sfxAudioSource.Mute = !record.sound;
        soundManager.musicMuted = !record.music;
        soundManager.musicAudioSource.Mute = !record.music;
        registry.canVibrate = record.haptics;
        Scene.Services.Log.Log($"Settings - sound {OnOff(record.sound)}, music {OnOff(record.music)}, haptics {OnOff(record.haptics)}");
    }

    static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>Stores the switches as they are now.</summary>
    public void Save()
    {
        var record = new SettingsRecord { sound = !soundManager.sfxMuted, music = !soundManager.musicMuted, haptics = registry.canVibrate };
        Store.SetString(settingsKey, JsonRecords.ToJson(record));
    }
}
