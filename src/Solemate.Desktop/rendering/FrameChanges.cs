using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>A rectangle of window pixels, from the top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// What changed between the draws of the kept picture and this frame's: nothing, a few draws inside a few rectangles
/// of the screen, or too much to redraw in part. A draw's footprint is where it can put pixels: a mesh's bounding box
/// projected with the frame's camera, a 2D draw's rectangle, padded for multisampled edges. Redrawn in part, every
/// command whose footprint meets a rectangle is replayed in its place, state changes always: the others put no pixel
/// there, so the rectangle comes out as the whole frame drawn anew would have it.
/// </summary>
public sealed class FrameChanges
{
    public enum Verdict { Same, Partial, Full }

    /// <summary>Pixels added around every footprint: multisample edges and outlines reach a little past the geometry.</summary>
    public const float Pad = 2f;

    /// <summary>Above this share of the play area, showing the picture and reading it back costs more than drawing anew.</summary>
    public const float MostOfTheArea = 0.5f;

    /// <summary>
    /// Changes far apart (cutters on different shelves) are redrawn as separate rectangles, up to this many; each
    /// replays the draws that reach into it, so more would cost more in draws than they save in pixels.
    /// </summary>
    public const int MaxRects = 8;

    /// <summary>Two rectangles whose union is larger than both by more than this (pixels) stay apart.</summary>
    const float ApartSlack = 64 * 64;

    /// <summary>Play-area pixels a command can touch; <see cref="Known"/> false when that cannot be bounded.</summary>
    struct Extent
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Known, Draws, In3D;

        public static Extent None => new() { Known = true };
        public static Extent Unknown => new() { Draws = true };

        public static Extent Empty => new() { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue, Known = true, Draws = true };

        public void Add(float x, float y)
        {
            MinX = MathF.Min(MinX, x);
            MinY = MathF.Min(MinY, y);
            MaxX = MathF.Max(MaxX, x);
            MaxY = MathF.Max(MaxY, y);
        }

        public void Add(in Extent e)
        {
            if (e.MinX > e.MaxX) return;
            Add(e.MinX, e.MinY);
            Add(e.MaxX, e.MaxY);
        }

        public static Extent Of(float minX, float minY, float maxX, float maxY)
        {
            var e = Empty;
            e.Add(minX - Pad, minY - Pad);
            e.Add(maxX + Pad, maxY + Pad);
            return e;
        }

        public readonly bool Meets(in Extent o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

        public readonly float Area => MathF.Max(0f, MaxX - MinX) * MathF.Max(0f, MaxY - MinY);

        public static Extent Union(in Extent a, in Extent b)
        {
            var u = a;
            u.Add(b);
            return u;
        }
    }

    // Local bounds by vertex array: the game's meshes keep their vertices and never change them. Sized, like the
    // arrays, for the largest frames the game draws, so play and stage starts find them grown.
    readonly Dictionary<nint, (int Count, BoundingBox Box)> bounds = new(512);
    Extent[] before = new Extent[1024], after = new Extent[1024];
    bool[] replayed = new bool[MaxRects * 1024];
    int replayedCount;
    readonly Extent[] boxes = new Extent[MaxRects];
    readonly PixelRect[] rects = new PixelRect[MaxRects];
    int boxCount;
    PlayArea area;
    // The frame's one 3D view and projection, for splitting a batch of particles; null with none or several.
    Matrix4x4? beforeCamera, afterCamera;

    /// <summary>After a partial verdict: how many rectangles to redraw; none when no pixel changed.</summary>
    public int RectCount { get; private set; }

    /// <summary>After a partial verdict: rectangle <paramref name="k"/> to redraw, in window pixels.</summary>
    public PixelRect Rect(int k) => rects[k];

    /// <summary>After a partial verdict: which of the new list's commands to replay inside <see cref="Rect"/> <paramref name="k"/>.</summary>
    public ReadOnlySpan<bool> ReplayedIn(int k) => replayed.AsSpan(k * replayedCount, replayedCount);

    /// <summary>After a partial verdict: the pixels the rectangles cover, counted once per rectangle.</summary>
    public long RedrawnPixels { get; private set; }

    /// <summary>Compares the kept picture's draws <paramref name="old"/> with this frame's <paramref name="now"/>, both drawn into <paramref name="area"/>.</summary>
    public Verdict Compare(DrawList old, DrawList now, PlayArea area)
    {
        int n0 = old.Count, n1 = now.Count;
        if (old.SameAs(now)) return Verdict.Same;
        int p = 0, shorter = Math.Min(n0, n1);
        while (p < shorter && old.SameDraw(p, now, p)) p++;
        if (p == n0 && p == n1) return Verdict.Same; // only where texts and vertices sit in their buffers moved
        int s = 0;
        while (s < shorter - p && old.SameDraw(n0 - 1 - s, now, n1 - 1 - s)) s++;
        if (area.IsEmpty) return Verdict.Full;

        this.area = area;
        beforeCamera = Measure(old, area, ref before);
        afterCamera = Measure(now, area, ref after);
        boxCount = 0;
        // The state changes must match one for one; between them, runs of draws line up pair by pair when as long,
        // else past their common ends (a burst of particles born or gone).
        int from0 = p, from1 = p, end0 = n0 - s, end1 = n1 - s;
        while (true)
        {
            int a = from0, b = from1;
            while (a < end0 && before[a].Draws) a++;
            while (b < end1 && after[b].Draws) b++;
            if (!Changed(old, from0, a, now, from1, b)) return Verdict.Full;
            if (a == end0 && b == end1) break;
            if (a == end0 || b == end1 || !old.SameDraw(a, now, b)) return Verdict.Full;
            (from0, from1) = (a + 1, b + 1);
        }

        // Held to the play area and rounded outwards to whole pixels.
        int count = 0;
        long pixels = 0;
        for (int k = 0; k < boxCount; k++)
        {
            ref readonly var box = ref boxes[k];
            float minX = MathF.Floor(MathF.Max(box.MinX, 0f)), minY = MathF.Floor(MathF.Max(box.MinY, 0f));
            float maxX = MathF.Ceiling(MathF.Min(box.MaxX, area.Width)), maxY = MathF.Ceiling(MathF.Min(box.MaxY, area.Height));
            if (maxX <= minX || maxY <= minY) continue;
            boxes[count] = Extent.Empty;
            boxes[count].Add(minX, minY);
            boxes[count].Add(maxX, maxY);
            rects[count++] = new PixelRect(area.X + (int)minX, area.Y + (int)minY, (int)(maxX - minX), (int)(maxY - minY));
            pixels += (long)(maxX - minX) * (long)(maxY - minY);
        }
        if (pixels > MostOfTheArea * area.Width * area.Height) return Verdict.Full;
        if (replayed.Length < count * n1) replayed = new bool[Math.Max(count * n1, replayed.Length * 2)];
        for (int k = 0; k < count; k++)
            for (int i = 0; i < n1; i++)
            {
                ref readonly var e = ref after[i];
                replayed[k * n1 + i] = !e.Draws || !e.Known || e.Meets(boxes[k]);
            }
        replayedCount = n1;
        RectCount = count;
        RedrawnPixels = pixels;
        return Verdict.Partial;
    }

    /// <summary>Adds the footprints of what differs between two runs of draws; false when one cannot be bounded.</summary>
    bool Changed(DrawList old, int i0, int i1, DrawList now, int j0, int j1)
    {
        if (i1 - i0 == j1 - j0)
        {
            for (int k = 0; k < i1 - i0; k++)
            {
                if (old.SameDraw(i0 + k, now, j0 + k)) continue;
                if (old.SameBatchShape(i0 + k, now, j0 + k))
                {
                    if (!ChangedPieces(old, i0 + k, now, j0 + k)) return false;
                }
                else if (!MovedPieces(old, before, i0 + k, beforeCamera) || !MovedPieces(now, after, j0 + k, afterCamera)) return false;
            }
            return true;
        }
        while (i0 < i1 && j0 < j1 && old.SameDraw(i0, now, j0)) (i0, j0) = (i0 + 1, j0 + 1);
        while (i0 < i1 && j0 < j1 && old.SameDraw(i1 - 1, now, j1 - 1)) (i1, j1) = (i1 - 1, j1 - 1);
        for (int k = i0; k < i1; k++)
            if (!MovedPieces(old, before, k, beforeCamera)) return false;
        for (int k = j0; k < j1; k++)
            if (!MovedPieces(now, after, k, afterCamera)) return false;
        return true;
    }

    /// <summary>Adds a changed command's footprint; false when it is a state change or cannot be bounded.</summary>
    bool Moved(in Extent e)
    {
        if (!e.Known || !e.Draws) return false;
        if (e.MinX > e.MaxX) return true;
        // Into a box close enough to share one rectangle with it, else a box of its own, else the box it grows least.
        int into = -1;
        float least = float.MaxValue;
        for (int k = 0; k < boxCount; k++)
        {
            float growth = Extent.Union(boxes[k], e).Area - boxes[k].Area - e.Area;
            if (growth < least) (into, least) = (k, growth);
        }
        if (into < 0 || (least > ApartSlack && boxCount < MaxRects))
        {
            boxes[boxCount++] = e;
            return true;
        }
        boxes[into].Add(e);
        // A grown box may now reach others: fold them in.
        for (int k = 0; k < boxCount; k++)
        {
            if (k == into || Extent.Union(boxes[k], boxes[into]).Area - boxes[k].Area - boxes[into].Area > ApartSlack) continue;
            boxes[into].Add(boxes[k]);
            boxes[k] = boxes[--boxCount];
            if (into == boxCount) into = k;
            k = -1;
        }
        return true;
    }

    /// <summary>Fills in every command's footprint; returns the view and projection of the list's one 3D view.</summary>
    Matrix4x4? Measure(DrawList list, PlayArea area, ref Extent[] extents)
    {
        int views = 0;
        int n = list.Count;
        if (extents.Length < n) extents = new Extent[Math.Max(n, extents.Length * 2)];
        bool in3D = false;
        var viewProjection = Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref list.At(i);
            extents[i] = c.Kind switch
            {
                DrawList.Kind.Clear or DrawList.Kind.End3D or DrawList.Kind.Flush or DrawList.Kind.DepthMask or DrawList.Kind.Culling
                    or DrawList.Kind.CullFace or DrawList.Kind.Blending or DrawList.Kind.Begin3D => Extent.None,
                DrawList.Kind.Mesh => in3D ? MeshExtent(c, viewProjection, area) : Extent.Unknown,
                DrawList.Kind.Immediate => ImmediateExtent(list, c.First, c.Count, in3D, viewProjection, area),
                _ when in3D => Extent.Unknown,
                DrawList.Kind.Rect or DrawList.Kind.Rounded or DrawList.Kind.Texture => Extent.Of(
                    MathF.Min(c.Dest.X, c.Dest.X + c.Dest.Width), MathF.Min(c.Dest.Y, c.Dest.Y + c.Dest.Height),
                    MathF.Max(c.Dest.X, c.Dest.X + c.Dest.Width), MathF.Max(c.Dest.Y, c.Dest.Y + c.Dest.Height)),
                DrawList.Kind.RoundedLines => Extent.Of(c.Dest.X - c.Spacing, c.Dest.Y - c.Spacing,
                    c.Dest.X + c.Dest.Width + c.Spacing, c.Dest.Y + c.Dest.Height + c.Spacing),
                DrawList.Kind.CircleGradient => Extent.Of((int)c.Position.X - c.Size, (int)c.Position.Y - c.Size, (int)c.Position.X + c.Size, (int)c.Position.Y + c.Size),
                DrawList.Kind.Ring => Ring(c),
                DrawList.Kind.Text => TextExtent(list, c),
                // A kind not known here may draw anywhere.
                _ => Extent.Unknown,
            };
            if (c.Kind == DrawList.Kind.Begin3D)
            {
                in3D = true;
                var view = Raymath.MatrixLookAt(c.Camera.Position, c.Camera.Target, c.Camera.Up);
                viewProjection = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(PlayAreaView.Projection(c.Camera, area));
                views++;
            }
            else if (c.Kind == DrawList.Kind.End3D) in3D = false;
            extents[i].In3D = in3D;
        }
        return views == 1 ? viewProjection : null;
    }

    /// <summary>
    /// <see cref="Moved"/> for command <paramref name="i"/>; a batch of particles or ribbon pieces adds each piece
    /// on its own, so glints on shelves far apart stay apart.
    /// </summary>
    bool MovedPieces(DrawList list, Extent[] extents, int i, Matrix4x4? camera)
    {
        ref readonly var c = ref list.At(i);
        ref readonly var whole = ref extents[i];
        int per = c.Mode == DrawMode.Quads ? 4 : c.Mode == DrawMode.Triangles ? 3 : 0;
        if (c.Kind != DrawList.Kind.Immediate || !whole.Known || per == 0 || c.Count % per != 0 || (whole.In3D && camera is null)) return Moved(whole);
        var viewProjection = camera ?? Matrix4x4.Identity;
        for (int v = c.First; v < c.First + c.Count; v += per)
            if (!Moved(ImmediateExtent(list, v, per, whole.In3D, viewProjection, area))) return false;
        return true;
    }

    /// <summary>
    /// For two batches alike but for their corners (the contact shadows when one thing moves): adds the old and new
    /// footprints of only the pieces whose corners differ.
    /// </summary>
    bool ChangedPieces(DrawList old, int i, DrawList now, int j)
    {
        ref readonly var c = ref now.At(j);
        ref readonly var wholeBefore = ref before[i];
        ref readonly var wholeAfter = ref after[j];
        int per = c.Mode == DrawMode.Quads ? 4 : c.Mode == DrawMode.Triangles ? 3 : 0;
        if (!wholeBefore.Known || !wholeAfter.Known || per == 0 || c.Count % per != 0
            || (wholeBefore.In3D && beforeCamera is null) || (wholeAfter.In3D && afterCamera is null))
            return MovedPieces(old, before, i, beforeCamera) && MovedPieces(now, after, j, afterCamera);
        int from0 = old.At(i).First, from1 = c.First;
        for (int v = 0; v < c.Count; v += per)
        {
            if (old.SameVertices(from0 + v, now, from1 + v, per)) continue;
            if (!Moved(ImmediateExtent(old, from0 + v, per, wholeBefore.In3D, beforeCamera ?? Matrix4x4.Identity, area))
                || !Moved(ImmediateExtent(now, from1 + v, per, wholeAfter.In3D, afterCamera ?? Matrix4x4.Identity, area))) return false;
        }
        return true;
    }

    static Extent Ring(in DrawList.Command c)
    {
        float r = MathF.Max(c.Size, c.Spacing);
        return Extent.Of(c.Position.X - r, c.Position.Y - r, c.Position.X + r, c.Position.Y + r);
    }

    static unsafe Extent TextExtent(DrawList list, in DrawList.Command c)
    {
        if (c.Font.Glyphs == null) return Extent.Unknown;
        Vector2 size;
        fixed (byte* p = list.TextOf(c)) size = Raylib.MeasureTextEx(c.Font, (sbyte*)p, c.Size, c.Spacing);
        // Glyphs may reach past their advance and above the line: a whole size of room around the measure.
        return Extent.Of(c.Position.X - c.Size, c.Position.Y - c.Size, c.Position.X + size.X + c.Size, c.Position.Y + size.Y + c.Size);
    }

    unsafe Extent MeshExtent(in DrawList.Command c, in Matrix4x4 viewProjection, PlayArea area)
    {
        if (c.Mesh.Vertices == null || c.Mesh.VertexCount == 0) return Extent.Unknown;
        var key = (nint)c.Mesh.Vertices;
        if (!bounds.TryGetValue(key, out var known) || known.Count != c.Mesh.VertexCount)
        {
            known = (c.Mesh.VertexCount, Raylib.GetMeshBoundingBox(c.Mesh));
            bounds[key] = known;
        }
        var m = Matrix4x4.Transpose(c.Transform) * viewProjection;
        var (lo, hi) = (known.Box.Min, known.Box.Max);
        var e = Extent.Empty;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            if (!Project(corner, m, area, ref e)) return Extent.Unknown;
        }
        return Extent.Of(e.MinX, e.MinY, e.MaxX, e.MaxY);
    }

    static Extent ImmediateExtent(DrawList list, int first, int count, bool in3D, in Matrix4x4 viewProjection, PlayArea area)
    {
        var e = Extent.Empty;
        for (int v = first; v < first + count; v++)
        {
            var at = list.VertexAt(v);
            if (!in3D) e.Add(at.X, at.Y);
            else if (!Project(at, viewProjection, area, ref e)) return Extent.Unknown;
        }
        return Extent.Of(e.MinX, e.MinY, e.MaxX, e.MaxY);
    }

    /// <summary>Adds where <paramref name="point"/> lands in the play area; false for a point level with or behind the eye.</summary>
    static bool Project(Vector3 point, in Matrix4x4 m, PlayArea area, ref Extent e)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), m);
        if (!(clip.W > 1e-5f)) return false;
        e.Add((clip.X / clip.W + 1f) * 0.5f * area.Width, (1f - clip.Y / clip.W) * 0.5f * area.Height);
        return true;
    }
}

public sealed partial class DrawList
{
    internal ref readonly Command At(int i) => ref commands[i];

    internal ReadOnlySpan<byte> TextOf(in Command c) => text.AsSpan(c.First, c.Count);

    internal Vector3 VertexAt(int v) => vertices[v].Position;

    /// <summary>True when commands <paramref name="i"/> and <paramref name="other"/>'s <paramref name="j"/> are batches alike in all but their corners.</summary>
    internal bool SameBatchShape(int i, DrawList other, int j)
    {
        var a = commands[i];
        var b = other.commands[j];
        if (a.Kind != Kind.Immediate || b.Kind != Kind.Immediate || a.Count != b.Count) return false;
        a.First = b.First = 0;
        return MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(ref a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(ref b)));
    }

    internal bool SameVertices(int v, DrawList other, int w, int count) =>
        MemoryMarshal.AsBytes(vertices.AsSpan(v, count)).SequenceEqual(MemoryMarshal.AsBytes(other.vertices.AsSpan(w, count)));

    /// <summary>True when command <paramref name="i"/> draws what <paramref name="other"/>'s command <paramref name="j"/> draws, wherever their texts and vertices sit.</summary>
    internal bool SameDraw(int i, DrawList other, int j)
    {
        var a = commands[i];
        var b = other.commands[j];
        if (a.Kind != b.Kind) return false;
        if (a.Kind is Kind.Text or Kind.Immediate)
        {
            if (a.Count != b.Count) return false;
            bool same = a.Kind == Kind.Text
                ? TextOf(a).SequenceEqual(other.TextOf(b))
                : SameVertices(a.First, other, b.First, a.Count);
            if (!same) return false;
            a.First = b.First = 0;
        }
        return MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(ref a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(ref b)));
    }
}
