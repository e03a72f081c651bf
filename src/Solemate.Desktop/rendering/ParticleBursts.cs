/*
 * Simulates and draws short-lived particles held in one fixed array, whose first count entries are
 * the live ones. Burst and Glint turn a style into starting values and hand them to Spawn, which
 * fills a slot; Update ages, moves and retires particles; Draw makes one pass over the live range
 * per style. Particles have no order that callers can rely on, since removal moves the last one
 * into the gap. Randomness comes from a generator with a constant starting seed, so the same
 * sequence of calls gives the same particles.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>The look of a burst; the effect's kind picks one.</summary>
public enum BurstStyle { Sparkle, Unlock, Puff, Confetti }

/// <summary>
/// Short particle bursts in the Raylib frame: a fixed pool, simulated on the game clock and drawn as
/// camera-facing quads. Few particles, short lives, as the art direction asks.
/// </summary>
public sealed class ParticleBursts
{
    public const int Capacity = 1024;

    /// <summary>
    /// Gravity is subtracted from upward speed, so negative values make a particle rise. Grow is
    /// the relative size change over a whole life: 1.6 ends near 2.6 times the starting size.
    /// </summary>
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Spin, Angle, Gravity, Drag, Grow;
        public RColor Color;
        public BurstStyle Style;
    }

    static readonly RColor[] ConfettiColors =
    [
        new(255, 107, 129, 255), new(255, 196, 61, 255), new(86, 204, 157, 255),
        new(92, 158, 250, 255), new(190, 120, 250, 255), new(255, 140, 66, 255),
    ];

    readonly Particle[] pool = new Particle[Capacity];
    int count;
    uint seed = 0x9E3779B9u;

    public int Count => count;

    /// <summary>The style of an effect kind; unknown kinds sparkle.</summary>
    public static bool TryStyle(string kind, out BurstStyle style)
    {
        // The match is exact and case-sensitive. An unmatched kind, null included, still yields a
        // usable style, and the false result lets the caller tell the difference.
        switch (kind)
        {
            case "sparkle": case "match": style = BurstStyle.Sparkle; return true;
            case "unlock": style = BurstStyle.Unlock; return true;
            case "box-open": case "puff": style = BurstStyle.Puff; return true;
            case "stage-complete": case "confetti": style = BurstStyle.Confetti; return true;
            default: style = BurstStyle.Sparkle; return false;
        }
    }

    /// <summary>Starts a burst at a point of the Raylib frame; <paramref name="tint"/> colours the sparkles and puffs.</summary>
    public void Burst(BurstStyle style, Vector3 at, RColor tint, float scale = 1f)
    {
        // The scale multiplies offsets, speeds and sizes but not life, gravity or drag, so a
        // larger burst lasts just as long.
        switch (style)
        {
            case BurstStyle.Sparkle:
                for (int i = 0; i < 16; i++)
                {
                    // The bias tilts directions upward: Y is drawn from -0.4 to 1.6 before
                    // normalising.
                    var dir = RandomDirection(0.6f);
                    Spawn(style, at + dir * 0.03f * scale, dir * Range(0.5f, 1.1f) * scale, Range(0.45f, 0.7f), Range(0.035f, 0.06f) * scale,
                        Mix(tint, i % 3 == 0 ? new RColor(255, 255, 255, 255) : new RColor(255, 214, 90, 255)), gravity: -0.6f, drag: 3.5f, grow: -0.6f);
                }
                break;
            case BurstStyle.Unlock:
                for (int i = 0; i < 22; i++)
                {
                    // Even steps of about 16.4 degrees form a ring in the XY plane; only speed,
                    // life and size vary.
                    float a = i * MathF.Tau / 22f;
                    var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    Spawn(style, at, dir * Range(0.7f, 1.0f) * scale, Range(0.5f, 0.75f), Range(0.04f, 0.065f) * scale,
                        Mix(tint, new RColor(255, 206, 84, 255)), gravity: -0.3f, drag: 3f, grow: -0.5f);
                }
                break;
            case BurstStyle.Puff:
                for (int i = 0; i < 12; i++)
                {
                    var dir = RandomDirection(0.2f);
                    // Folding Y upward and flattening it makes the puff spread sideways, never
                    // down at the start.
                    dir.Y = MathF.Abs(dir.Y) * 0.4f;
                    Spawn(style, at + dir * 0.05f * scale, dir * Range(0.25f, 0.5f) * scale, Range(0.4f, 0.6f), Range(0.06f, 0.1f) * scale,
                        Mix(tint, new RColor(250, 244, 236, 230)), gravity: -0.1f, drag: 4f, grow: 1.6f);
                }
                break;
            case BurstStyle.Confetti:
                for (int i = 0; i < 70; i++)
                {
                    var dir = RandomDirection(0.9f);
                    // Every piece starts with an upward part of at least 0.6, and the positive
                    // gravity below then pulls it down.
                    dir.Y = MathF.Abs(dir.Y) + 0.6f;
                    Spawn(style, at, dir * Range(1.2f, 2.4f) * scale, Range(1.2f, 1.8f), Range(0.03f, 0.05f) * scale,
                        ConfettiColors[i % ConfettiColors.Length], gravity: 2.2f, drag: 1.8f, grow: 0f);
                }
                break;
        }
    }

    /// <summary>A few slow sparks: the steady shine of a looping effect.</summary>
    public void Glint(BurstStyle style, Vector3 at, RColor tint, float scale = 1f)
    {
        for (int i = 0; i < 3; i++)
        {
            var dir = RandomDirection(0.8f);
            // Confetti is swapped for sparkles here, so these sparks get the star texture and the
            // tinted colour.
            Spawn(style == BurstStyle.Confetti ? BurstStyle.Sparkle : style, at + dir * 0.06f * scale, dir * 0.15f * scale, Range(0.35f, 0.55f), Range(0.025f, 0.04f) * scale,
                Mix(tint, new RColor(255, 236, 150, 255)), gravity: -0.2f, drag: 2f, grow: -0.5f);
        }
    }

    /// <summary>
    /// When all slots are live, a randomly drawn one is overwritten and count stays at Capacity.
    /// </summary>
    void Spawn(BurstStyle style, Vector3 position, Vector3 velocity, float life, float size, RColor color, float gravity, float drag, float grow)
    {
        // A full pool drops the oldest spark's slot rather than growing.
        int slot = count < Capacity ? count++ : (int)(Next() % Capacity);
        pool[slot] = new Particle
        {
            Position = position, Velocity = velocity, Life = life, Size = size, Color = color, Style = style,
            Gravity = gravity, Drag = drag, Grow = grow, Angle = Range(0f, MathF.Tau), Spin = Range(-9f, 9f),
        };
    }

    public void Update(float dt)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle fills the gap, and stepping i back makes the loop visit
                // it too; otherwise it would miss this update.
                pool[i] = pool[--count];
                i--;
                continue;
            }
            // The floor at zero keeps a long step from reversing the motion: drag 4 with a dt of
            // 0.3 would give a factor of -0.2.
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Velocity.Y -= p.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    /// <summary>Draws inside BeginMode3D; <paramref name="right"/> and <paramref name="up"/> are the camera's axes.</summary>
    public void Draw(Vector3 right, Vector3 up, uint dotTexture, uint starTexture)
    {
        if (count == 0) return;
        // Flushing on both sides of the mask change keeps earlier geometry and these quads under
        // their own depth setting. With depth writes off, overlapping translucent quads do not cut
        // each other out.
        Draws.Flush();
        Draws.DepthMask(false);
        DrawStyle(BurstStyle.Sparkle, starTexture, right, up);
        DrawStyle(BurstStyle.Unlock, starTexture, right, up);
        DrawStyle(BurstStyle.Puff, dotTexture, right, up);
        DrawStyle(BurstStyle.Confetti, Rlgl.GetTextureIdDefault(), right, up);
        Draws.Flush();
        Draws.DepthMask(true);
    }

    void DrawStyle(BurstStyle style, uint texture, Vector3 right, Vector3 up)
    {
        Draws.BeginImmediate(DrawMode.Quads, texture);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            if (p.Style != style) continue;
            float t = p.Age / p.Life;
            float size = p.Size * MathF.Max(0.05f, 1f + p.Grow * t);
            // Confetti stays opaque until 70% of its life, then fades linearly (half at 0.85); the
            // others follow 1 - t², still 0.75 at mid-life.
            float fade = style == BurstStyle.Confetti ? 1f - MathF.Max(0f, t - 0.7f) / 0.3f : 1f - t * t;
            byte alpha = (byte)(p.Color.A * Math.Clamp(fade, 0f, 1f));
            float c = MathF.Cos(p.Angle), s = MathF.Sin(p.Angle);
            var ax = (right * c + up * s) * size;
            var ay = (up * c - right * s) * size;
            // Squeezing one axis between 0.55 and 1 as the angle turns makes the flat pieces seem
            // to flutter.
            if (style == BurstStyle.Confetti) ay *= 0.55f + 0.45f * MathF.Abs(MathF.Sin(p.Angle * 1.7f));
            var color = new RColor(p.Color.R, p.Color.G, p.Color.B, alpha);
            Draws.Vertex(p.Position - ax - ay, new Vector2(0, 1), color);
            Draws.Vertex(p.Position + ax - ay, new Vector2(1, 1), color);
            Draws.Vertex(p.Position + ax + ay, new Vector2(1, 0), color);
            Draws.Vertex(p.Position - ax + ay, new Vector2(0, 0), color);
        }
        Draws.EndImmediate();
    }

    /// <summary>
    /// Old entries stay in the array but are out of reach until Spawn overwrites them; the random
    /// sequence carries on.
    /// </summary>
    public void Clear() => count = 0;

    /// <summary>
    /// Channels multiply, so a white tint keeps the base colour and a darker one can only dim it:
    /// 200 by 128 gives 100.
    /// </summary>
    static RColor Mix(RColor tint, RColor baseColor) =>
        new((byte)(baseColor.R * tint.R / 255), (byte)(baseColor.G * tint.G / 255), (byte)(baseColor.B * tint.B / 255), (byte)(baseColor.A * tint.A / 255));

    /// <summary>
    /// A 32-bit xorshift: a nonzero seed never reaches zero, whereas zero would repeat forever.
    /// </summary>
    uint Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }

    /// <summary>
    /// A float holds the low 24 bits exactly; 0x800000 gives the midpoint.
    /// </summary>
    float Range(float min, float max) => min + (max - min) * (Next() & 0xFFFFFF) / (float)0x1000000;

    Vector3 RandomDirection(float upBias)
    {
        // The narrow Z range keeps bursts mostly in the XY plane. The fallback below avoids
        // normalising a near-zero vector, which could yield NaN.
        var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f) + upBias, Range(-0.4f, 0.4f));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
