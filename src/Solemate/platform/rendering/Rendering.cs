using System.Numerics;

namespace Solemate.Platform;

/// <summary>A material with named colour properties; shared between renderers until one asks for its own copy.</summary>
public sealed class Material
{
    /// <summary>The main colour property.</summary>
    public const string BaseColor = "_BaseColor";
    readonly Dictionary<string, Color> colors = new();

    public Material(string name, Color baseColor)
    {
        Name = name;
        colors[BaseColor] = baseColor;
    }

    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Source = source;
        CopyColors(source);
    }

    /// <summary>The material this one is a copy of, if it is one.</summary>
    internal Material? Source { get; }

    /// <summary>Takes the colours of <paramref name="source"/> again, as a new copy of it would have them.</summary>
    internal void CopyColors(Material source)
    {
        colors.Clear();
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; }
    public Color Color { get => GetColor(BaseColor); set => SetColor(BaseColor, value); }
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => colors[property] = value;
    public bool HasProperty(string property) => colors.ContainsKey(property);
}

/// <summary>Draws a mesh that the desktop program knows by <see cref="MeshId"/>.</summary>
public sealed class MeshRenderer : Component
{
    Material? own;
    Material? shared;
    // A private copy dropped for a shared material, kept to serve as the next copy of the same material.
    Material? spare;

    public string MeshId { get; set; } = "";

    /// <summary>The material drawn with; assigning another one drops the private copy, so the swap shows.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            if (own != null && !ReferenceEquals(value, own))
            {
                spare = own;
                own = null;
            }
        }
    }

    /// <summary>The renderer's own material: the first access gives it a private copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (own == null)
            {
                var source = shared ?? new Material("Default", Color.White);
                if (spare != null && ReferenceEquals(spare.Source, source)) spare.CopyColors(source);
                else spare = new Material(source);
                own = spare;
                spare = null;
                shared = own;
            }
            return own;
        }
        set { own = value; shared = value; }
    }

    /// <summary>The material drawn with.</summary>
    public Material? DrawMaterial => own ?? SharedMaterial;

    internal bool HasOwnMaterial => own != null;

    /// <summary>The kept copy of a dropped material, handed over to serve another renderer's first copy.</summary>
    internal Material? TakeSpare()
    {
        var kept = spare;
        spare = null;
        return kept;
    }

    /// <summary>Keeps <paramref name="copy"/> (a copy of a shared material) to serve as this renderer's next own copy.</summary>
    internal void PutSpare(Material copy) => spare ??= copy;
}

/// <summary>Draws a sprite as a quad in the 3D scene, facing -z.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>Leaves a fading ribbon behind its object while enabled; the desktop program keeps the points.</summary>
public sealed class TrailRenderer : Component
{
    public float Time { get; set; } = 0.2f;
    public float Width { get; set; } = 0.03f;
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.6f);
}

/// <summary>A short particle burst of a named kind, played once per <see cref="Play"/>.</summary>
public sealed class ParticleEffect : Component
{
    public string Kind { get; set; } = "sparkle";
    public float Duration { get; set; } = 0.8f;
    public Color Color { get; set; } = Color.White;
    public int PlayCount { get; private set; }
    public double LastPlayTime { get; private set; } = double.NegativeInfinity;
    public bool Looping { get; set; }
    bool stopped = true;

    public void Play()
    {
        PlayCount++;
        LastPlayTime = Scene.Time;
        stopped = false;
    }

    public void Stop() => stopped = true;

    /// <summary>
    /// Set back as a builder makes it, for a recycled object. The play count goes on from where it was: drawing tells a
    /// new burst by the count changing.
    /// </summary>
    internal void Rewind(string kind, float duration, bool looping = false)
    {
        Kind = kind;
        Duration = duration;
        Color = Color.White;
        Looping = looping;
        stopped = true;
        Enabled = true;
    }

    public bool IsPlaying => !stopped && (Looping || Scene.Time - LastPlayTime < Duration);
}

/// <summary>A text label in the 3D scene, facing the camera side (-z).</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
}
