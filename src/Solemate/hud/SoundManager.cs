using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>One entry of the effect table.</summary>
public sealed class SoundEffect
{
    public string id = "";
    public AudioClip clip = null!;
}

/// <summary>Plays sound effects by id.</summary>
public sealed class SoundManager : Component
{
    public AudioSource sfxAudioSource = null!;
    public AudioSource musicAudioSource = null!;
    public SoundEffect[] soundEffects = Array.Empty<SoundEffect>();
    public bool musicMuted;
    public bool sfxMuted;

    public void PlaySound(string id)
    {
        for (int i = 0; i < soundEffects.Length; i++)
            if (soundEffects[i].id == id) sfxAudioSource.PlayOneShot(soundEffects[i].clip);
    }
}
