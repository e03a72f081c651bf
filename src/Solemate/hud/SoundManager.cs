using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>The sound ids the game's code plays; the effect table must hold at least these.</summary>
public static class SoundIds
{
    public const string SelectPair = "selectPair";
    public const string OnMatch = "onMatch";
    public const string OnBoxPair = "onBoxPair";
    public const string OnAssignSlot = "onAssignSlot";
    public const string Success = "success";
    public const string Woosh = "woosh";
    public const string OnMoveItemPair = "onMoveItemPair";

    public static readonly IReadOnlyList<string> All =
        [SelectPair, OnMatch, OnBoxPair, OnAssignSlot, Success, Woosh, OnMoveItemPair];
}

/// <summary>One entry of the effect table.</summary>
public sealed class SoundEffect
{
    public string id = "";
    public AudioClip clip = null!;
}

/// <summary>Plays sound effects by id and mutes effects or music.</summary>
public sealed class SoundManager : Component
{
    public AudioSource sfxAudioSource = null!;
    public AudioSource musicAudioSource = null!;
    public SoundEffect[] soundEffects = Array.Empty<SoundEffect>();
    public bool musicMuted;
    public bool sfxMuted;

    /// <summary>Plays every table entry with this id (exact match) as an overlapping one-shot; the mute flag is the source's business.</summary>
    public void PlaySound(string id)
    {
        for (int i = 0; i < soundEffects.Length; i++)
            if (string.Equals(soundEffects[i].id, id, StringComparison.Ordinal))
                sfxAudioSource.PlayOneShot(soundEffects[i].clip);
    }

    public void ToggleMuteSfx()
    {
        sfxMuted = !sfxMuted;
        sfxAudioSource.Mute = sfxMuted;
    }

    public void ToggleMusic()
    {
        musicMuted = !musicMuted;
        musicAudioSource.Mute = musicMuted;
    }
}
