namespace Solemate.Platform;

/// <summary>A sound by id; the desktop program synthesizes the samples behind each id.</summary>
public sealed record AudioClip(string Id);

/// <summary>Where sounds are heard; the desktop plays them, tests record them.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioSource source, AudioClip clip);
    void Play(AudioSource source);
    void Stop(AudioSource source);
}

/// <summary>A source of sound with a mute flag; one-shots overlap and do not cut each other.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnStart { get; set; }
    public bool IsPlaying { get; private set; }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void PlayOneShot(AudioClip clip) => Scene.Services.Audio.PlayOneShot(this, clip);

    public void Play()
    {
        IsPlaying = true;
        Scene.Services.Audio.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Scene.Services.Audio.Stop(this);
    }

    protected internal override void OnDestroy()
    {
        if (IsPlaying) Scene.Services.Audio.Stop(this);
    }
}

/// <summary>Keeps what was played, for tests and for hosts without a sound device.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly record struct Played(string ClipId, bool Muted);
    readonly List<Played> oneShots = new();

    public IReadOnlyList<Played> OneShots => oneShots;
    public void PlayOneShot(AudioSource source, AudioClip clip) => oneShots.Add(new Played(clip.Id, source.Mute));
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Clear() => oneShots.Clear();
}
