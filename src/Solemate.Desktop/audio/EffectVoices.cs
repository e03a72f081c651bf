using Solemate.Platform;

namespace Solemate.Desktop.Audio;

/// <summary>
/// The one-shot voices of every effect and the source that started each one. An effect has a few voices so that it
/// can overlap itself: a free one is taken first, else the one started longest ago. The sounds behind the voices
/// belong to the device, which this class reaches by voice number.
/// </summary>
public sealed class EffectVoices(EffectVoices.IDevice device)
{
    public interface IDevice
    {
        bool IsPlaying(int voice);
        void Play(int voice, float volume);
        void SetVolume(int voice, float volume);
    }

    sealed class Effect(int first, int count)
    {
        public readonly int First = first, Count = count;
        public int Next;
    }

    readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    readonly List<AudioSource?> owners = new();
    readonly List<float> applied = new();

    /// <summary>Gives the effect <paramref name="count"/> voices; returns the number of its first one.</summary>
    public int Add(string id, int count)
    {
        int first = owners.Count;
        count = Math.Max(1, count);
        effects[id] = new Effect(first, count);
        for (int i = 0; i < count; i++)
        {
            owners.Add(null);
            applied.Add(0f);
        }
        return first;
    }

    /// <summary>Starts the effect on one of its voices for <paramref name="source"/>; false when there is no such effect.</summary>
    public bool Play(AudioSource source, string id)
    {
        if (!effects.TryGetValue(id, out var e)) return false;
        int pick = e.Next;
        for (int i = 0; i < e.Count; i++)
        {
            int k = (e.Next + i) % e.Count;
            if (!device.IsPlaying(e.First + k)) { pick = k; break; }
        }
        e.Next = (pick + 1) % e.Count;
        owners[e.First + pick] = source;
        applied[e.First + pick] = VolumeOf(source);
        device.Play(e.First + pick, applied[e.First + pick]);
        return true;
    }

    /// <summary>
    /// Once per frame: each voice still playing follows its source, so muting silences the sounds already under way
    /// (a muted source plays silently, as it starts), and unmuting lets those still playing be heard again.
    /// </summary>
    public void Update()
    {
        for (int v = 0; v < owners.Count; v++)
        {
            var source = owners[v];
            if (source == null) continue;
            if (!device.IsPlaying(v))
            {
                owners[v] = null;
                continue;
            }
            float volume = VolumeOf(source);
            if (volume == applied[v]) continue;
            applied[v] = volume;
            device.SetVolume(v, volume);
        }
    }

    static float VolumeOf(AudioSource source) => source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
}
