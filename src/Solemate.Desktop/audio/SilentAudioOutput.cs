using Solemate.Platform;

namespace Solemate.Desktop.Audio;

/// <summary>For machines without a sound device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void PlayOneShot(AudioSource source, AudioClip clip) { }
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
}
