using System.Numerics;
using Solemate.Platform;

namespace Solemate.Desktop;

/// <summary>
/// The desktop's answer to a haptic pulse: a short, small camera shake. The session applies
/// <see cref="Offset"/> to the main camera every frame.
/// </summary>
public sealed class ShakeHaptics : IHaptics
{
    public const float DefaultDuration = 0.12f;
    /// <summary>World units; the scene is about a metre across, so this is a few millimetres.</summary>
    public const float DefaultAmplitude = 0.006f;

    readonly float duration, amplitude;
    float remaining;
    float phase;

    public ShakeHaptics(float duration = DefaultDuration, float amplitude = DefaultAmplitude)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a shake lasts a positive time");
        this.duration = duration;
        this.amplitude = amplitude;
    }

    public int Pulses { get; private set; }
    public bool IsShaking => remaining > 0f;

    /// <summary>The offset for the current frame; zero when still.</summary>
    public Vector3 Offset { get; private set; }

    public void Pulse()
    {
        Pulses++;
        remaining = duration;
    }

    /// <summary>Advances the shake by <paramref name="dt"/> seconds of real time.</summary>
    public void Update(float dt)
    {
        if (remaining <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        remaining = MathF.Max(0f, remaining - dt);
        phase += dt;
        // Two detuned wobbles fading out: reads as a buzz, not as a camera move.
        float fade = remaining / duration;
        float a = amplitude * fade * fade;
        Offset = new Vector3(MathF.Sin(phase * 97f) * a, MathF.Sin(phase * 131f + 1.3f) * a * 0.8f, 0f);
    }
}
