using System.Numerics;
using Raylib_cs;
using Solemate.Platform;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The point history behind each trail renderer: a point per frame while the trail is on and moving, dropped
/// once older than the trail's time, drawn as a camera-facing ribbon that thins and fades toward its tail.
/// </summary>
public sealed class TrailRibbons
{
    public const int MaxPoints = 48;

    sealed class History
    {
        public readonly Vector3[] Points = new Vector3[MaxPoints];
        public readonly double[] Times = new double[MaxPoints];
        public int Start, Count;
        public long LastFrame;

        public void Add(Vector3 p, double time)
        {
            if (Count > 0 && Vector3.DistanceSquared(Points[(Start + Count - 1) % MaxPoints], p) < 1e-8f) return;
            if (Count == MaxPoints) { Start = (Start + 1) % MaxPoints; Count--; }
            int i = (Start + Count) % MaxPoints;
            Points[i] = p;
            Times[i] = time;
            Count++;
        }

        public void Expire(double now, float lifetime)
        {
            while (Count > 0 && now - Times[Start] > lifetime) { Start = (Start + 1) % MaxPoints; Count--; }
        }

        public Vector3 At(int k) => Points[(Start + k) % MaxPoints];
        public double TimeAt(int k) => Times[(Start + k) % MaxPoints];
    }

    // Room for the trails of a few swaps at once, so the first swaps add no room.
    readonly Dictionary<TrailRenderer, History> histories = new(2 * SpareAhead);
    readonly List<TrailRenderer> stale = new(2 * SpareAhead);
    // Histories of trails that ended, for the next trails to start (a swap starts a few each time).
    readonly Stack<History> spare = new();

    // Histories for the trails of the first swaps, made with the renderer.
    const int SpareAhead = 8;

    public TrailRibbons()
    {
        for (int i = 0; i < SpareAhead; i++) spare.Push(new History());
    }

    /// <summary>Records where an enabled trail's object is this frame (Raylib frame).</summary>
    public void Record(TrailRenderer trail, Vector3 position, double time, long frame)
    {
        if (!histories.TryGetValue(trail, out var h))
        {
            h = spare.Count > 0 ? spare.Pop() : new History();
            histories[trail] = h;
        }
        h.LastFrame = frame;
        h.Add(position, time);
        h.Expire(time, trail.Time);
    }

    /// <summary>Draws every trail seen this frame; histories of trails that were off or gone are dropped.</summary>
    public void Draw(Vector3 cameraPosition, double now, long frame)
    {
        stale.Clear();
        foreach (var (trail, h) in histories)
        {
            if (h.LastFrame != frame || trail.IsDestroyed) { stale.Add(trail); continue; }
            if (h.Count < 2) continue;
            DrawRibbon(h, trail, cameraPosition, now);
        }
        for (int i = 0; i < stale.Count; i++)
        {
            if (!histories.Remove(stale[i], out var h)) continue;
            h.Start = h.Count = 0;
            spare.Push(h);
        }
    }

    static void DrawRibbon(History h, TrailRenderer trail, Vector3 eye, double now)
    {
        var c = trail.Color;
        Draws.BeginImmediate(DrawMode.Triangles, 0);
        Vector3 prevLeft = default, prevRight = default;
        byte prevAlpha = 0;
        for (int k = 0; k < h.Count; k++)
        {
            var p = h.At(k);
            var next = k + 1 < h.Count ? h.At(k + 1) : p;
            var prev = k > 0 ? h.At(k - 1) : p;
            var along = next - prev;
            if (along.LengthSquared() < 1e-10f) along = Vector3.UnitX;
            var side = Vector3.Cross(Vector3.Normalize(along), Vector3.Normalize(eye - p));
            if (side.LengthSquared() < 1e-10f) side = Vector3.UnitY;
            // Age 0 at the head (newest point), 1 at the tail.
            float age = trail.Time <= 0f ? 1f : Math.Clamp((float)((now - h.TimeAt(k)) / trail.Time), 0f, 1f);
            float width = trail.Width * 0.5f * (1f - age * 0.8f);
            side = Vector3.Normalize(side) * width;
            var left = p - side;
            var right = p + side;
            byte alpha = (byte)(Math.Clamp(c.A * (1f - age), 0f, 1f) * 255f);
            if (k > 0)
            {
                Vertex(prevLeft, c, prevAlpha); Vertex(prevRight, c, prevAlpha); Vertex(right, c, alpha);
                Vertex(prevLeft, c, prevAlpha); Vertex(right, c, alpha); Vertex(left, c, alpha);
            }
            prevLeft = left;
            prevRight = right;
            prevAlpha = alpha;
        }
        Draws.EndImmediate();
    }

    static void Vertex(Vector3 v, Platform.Color c, byte alpha) =>
        Draws.Vertex(v, Vector2.Zero, new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), alpha));

    static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Clear() => histories.Clear();
}
