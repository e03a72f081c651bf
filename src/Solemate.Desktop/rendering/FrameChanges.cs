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
/// of the screen, or too much to redraw in part. A draw's footprint is where it can put pixels: a mesh's corners
/// projected with the frame's camera, a 2D draw's rectangle, padded for multisampled edges. Redrawn in part, every
/// command whose footprint meets a rectangle is replayed in its place, state changes always, and of a batch only the
/// pieces whose footprints meet it: the others put no pixel there, so the rectangle comes out as the whole frame
/// drawn anew would have it. Changes close together are joined into one rectangle where that costs less to redraw
/// than apart (a rough cost of software GL: draws replayed against pixels filled).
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

    /// <summary>
    /// Pixels redrawn around every rectangle and put back from the kept picture (software GL's scissor leaks samples
    /// along a clip's edges): rectangles whose margins would reach each other are joined.
    /// </summary>
    public const int Margin = 2;

    /// <summary>Rectangles closer than this (pixels) are joined: each one's margin must stay clear of the others.</summary>
    const int Gap = 2 * Margin + 1;

    /// <summary>Changes gathered apart before they are joined into at most <see cref="MaxRects"/> rectangles.</summary>
    const int MaxBoxes = 16;

    // What redrawing a rectangle costs on software GL, in microseconds, roughly as measured on the game's frames: a
    // mesh replayed costs its draw call and its triangles wherever it lands (each is transformed whole), a batch of 2D
    // draws or particles little, each pixel of the rectangle and its margin its clear, fill and read back, and a
    // rectangle its own setting up.
    const float MeshCost = 75f, TriangleCost = 0.03f, BatchCost = 10f, PixelCost = 0.015f, RectCost = 100f;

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

    // Footprints by vertex array and matrix: the game's meshes keep their vertices and never change them, and most
    // draws stand still from frame to frame. Emptied when full. Sized, like the arrays, for the largest frames the
    // game draws, so play and stage starts find them grown.
    const int FootprintRoom = 2048;
    readonly Dictionary<(nint Vertices, int Count, Matrix4x4 Matrix), (bool Known, Vector4 Box)> footprints = new(FootprintRoom);
    Extent[] before = new Extent[1024], after = new Extent[1024];
    // Where each vertex of a batch lands (x NaN behind the eye): measured once a frame, cut into pieces as needed.
    Vector2[] beforeAt = new Vector2[DrawList.VerticesAhead], afterAt = new Vector2[DrawList.VerticesAhead];
    // The list measured last as the new one: the next frame's old list, measured already unless changed since.
    DrawList? measured;
    int measuredVersion;
    PlayArea measuredArea;
    bool[] replayed = new bool[MaxRects * 1024];
    int replayedCount;
    bool[] pieces = new bool[MaxRects * DrawList.VerticesAhead];
    int piecesCount;
    readonly Extent[] boxes = new Extent[MaxBoxes];
    readonly float[] ownCost = new float[MaxBoxes], jointCost = new float[MaxBoxes * MaxBoxes];
    readonly PixelRect[] rects = new PixelRect[MaxRects];
    int boxCount;
    readonly bool[] inside = new bool[MaxRects];
    PlayArea area;
    // The frame's one 3D view and projection, for splitting a batch of particles; null with none or several.
    Matrix4x4? beforeCamera, afterCamera;

    /// <summary>After a partial verdict: how many rectangles to redraw; none when no pixel changed.</summary>
    public int RectCount { get; private set; }

    /// <summary>After a partial verdict: rectangle <paramref name="k"/> to redraw, in window pixels.</summary>
    public PixelRect Rect(int k) => rects[k];

    /// <summary>After a partial verdict: which of the new list's commands to replay inside <see cref="Rect"/> <paramref name="k"/>.</summary>
    public ReadOnlySpan<bool> ReplayedIn(int k) => replayed.AsSpan(k * replayedCount, replayedCount);

    /// <summary>
    /// After a partial verdict: which pieces of the new list's batches to replay inside <see cref="Rect"/>
    /// <paramref name="k"/>, marked at each piece's first vertex (pieces as <see cref="DrawList.PieceSize"/> cuts them).
    /// </summary>
    public ReadOnlySpan<bool> PiecesIn(int k) => pieces.AsSpan(k * piecesCount, piecesCount);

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
        if (ReferenceEquals(old, measured) && old.Version == measuredVersion && area == measuredArea)
        {
            (before, after) = (after, before);
            (beforeAt, afterAt) = (afterAt, beforeAt);
            beforeCamera = afterCamera;
        }
        else beforeCamera = Measure(old, area, ref before, ref beforeAt);
        afterCamera = Measure(now, area, ref after, ref afterAt);
        (measured, measuredVersion, measuredArea) = (now, now.Version, area);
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

        int count = Join(now, area);
        long pixels = 0;
        for (int k = 0; k < count; k++)
        {
            ref readonly var box = ref boxes[k];
            rects[k] = new PixelRect(area.X + (int)box.MinX, area.Y + (int)box.MinY, (int)(box.MaxX - box.MinX), (int)(box.MaxY - box.MinY));
            pixels += (long)rects[k].Width * rects[k].Height;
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
        PiecesInside(now, count);
        RectCount = count;
        RedrawnPixels = pixels;
        return Verdict.Partial;
    }

    /// <summary>
    /// Holds the gathered boxes to the play area in whole pixels and joins them two by two, the pair that saves most
    /// first, while a pair costs less to redraw joined than apart, while two lie too close for their margins, or while
    /// there are more than <see cref="MaxRects"/>; returns how many are left.
    /// </summary>
    int Join(DrawList now, PlayArea area)
    {
        int count = 0;
        for (int k = 0; k < boxCount; k++)
        {
            ref readonly var box = ref boxes[k];
            float minX = MathF.Floor(MathF.Max(box.MinX, 0f)), minY = MathF.Floor(MathF.Max(box.MinY, 0f));
            float maxX = MathF.Ceiling(MathF.Min(box.MaxX, area.Width)), maxY = MathF.Ceiling(MathF.Min(box.MaxY, area.Height));
            if (maxX <= minX || maxY <= minY) continue;
            boxes[count] = Extent.Empty;
            boxes[count].Add(minX, minY);
            boxes[count].Add(maxX, maxY);
            ownCost[count] = Cost(now, boxes[count]);
            for (int j = 0; j < count; j++) JointCost(now, count, j);
            count++;
        }
        while (count > 1)
        {
            int a = -1, b = -1;
            bool forced = false;
            float most = float.MinValue;
            for (int i = 0; i < count; i++)
                for (int j = i + 1; j < count; j++)
                {
                    bool close = TooClose(boxes[i], boxes[j]);
                    float saved = ownCost[i] + ownCost[j] - jointCost[i * MaxBoxes + j];
                    if (close != forced ? close : saved > most) (a, b, forced, most) = (i, j, close, saved);
                }
            if (!forced && count <= MaxRects && most <= 0f) break;
            boxes[a].Add(boxes[b]);
            ownCost[a] = jointCost[a * MaxBoxes + b];
            // The last box takes the place of the one joined in.
            count--;
            if (b != count)
            {
                boxes[b] = boxes[count];
                ownCost[b] = ownCost[count];
                for (int j = 0; j < count; j++)
                    if (j != b) jointCost[b * MaxBoxes + j] = jointCost[j * MaxBoxes + b] = jointCost[count * MaxBoxes + j];
            }
            for (int j = 0; j < count; j++)
                if (j != a) JointCost(now, a, j);
        }
        boxCount = count;
        return count;
    }

    void JointCost(DrawList now, int i, int j) => jointCost[i * MaxBoxes + j] = jointCost[j * MaxBoxes + i] = Cost(now, Extent.Union(boxes[i], boxes[j]));

    static bool TooClose(in Extent a, in Extent b) =>
        a.MinX - Gap < b.MaxX && b.MinX < a.MaxX + Gap && a.MinY - Gap < b.MaxY && b.MinY < a.MaxY + Gap;

    /// <summary>What redrawing <paramref name="box"/> costs: see <see cref="MeshCost"/>.</summary>
    float Cost(DrawList now, in Extent box)
    {
        float cost = RectCost + PixelCost * (box.MaxX - box.MinX + 2 * Margin) * (box.MaxY - box.MinY + 2 * Margin);
        for (int i = 0; i < now.Count; i++)
        {
            ref readonly var e = ref after[i];
            if (!e.Draws || !e.Known || !e.Meets(box)) continue;
            ref readonly var c = ref now.At(i);
            cost += c.Kind == DrawList.Kind.Mesh ? MeshCost + TriangleCost * c.Mesh.TriangleCount : BatchCost;
        }
        return cost;
    }

    /// <summary>
    /// Marks, for every rectangle, the pieces of the new list's batches whose footprints reach into it (all of a batch
    /// that cannot be cut); a batch none of whose pieces does is not replayed there.
    /// </summary>
    void PiecesInside(DrawList now, int count)
    {
        int vertices = now.VertexCount, n1 = now.Count;
        if (pieces.Length < count * vertices) pieces = new bool[Math.Max(count * vertices, pieces.Length * 2)];
        piecesCount = vertices;
        pieces.AsSpan(0, count * vertices).Fill(true);
        for (int i = 0; i < n1; i++)
        {
            ref readonly var c = ref now.At(i);
            ref readonly var whole = ref after[i];
            int per = DrawList.PieceSize(c.Mode, c.Count);
            if (c.Kind != DrawList.Kind.Immediate || !whole.Known || per == c.Count || (whole.In3D && afterCamera is null)) continue;
            bool anywhere = false;
            for (int k = 0; k < count; k++) (inside[k], anywhere) = (false, anywhere || replayed[k * n1 + i]);
            if (!anywhere) continue;
            for (int v = c.First; v < c.First + c.Count; v += per)
            {
                var e = PlacedExtent(afterAt, v, per);
                for (int k = 0; k < count; k++)
                {
                    if (!replayed[k * n1 + i]) continue;
                    bool meets = !e.Known || e.Meets(boxes[k]);
                    pieces[k * vertices + v] = meets;
                    inside[k] |= meets;
                }
            }
            for (int k = 0; k < count; k++) replayed[k * n1 + i] &= inside[k];
        }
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
                else if (!MovedPieces(old, before, beforeAt, i0 + k, beforeCamera) || !MovedPieces(now, after, afterAt, j0 + k, afterCamera)) return false;
            }
            return true;
        }
        while (i0 < i1 && j0 < j1 && old.SameDraw(i0, now, j0)) (i0, j0) = (i0 + 1, j0 + 1);
        while (i0 < i1 && j0 < j1 && old.SameDraw(i1 - 1, now, j1 - 1)) (i1, j1) = (i1 - 1, j1 - 1);
        for (int k = i0; k < i1; k++)
            if (!MovedPieces(old, before, beforeAt, k, beforeCamera)) return false;
        for (int k = j0; k < j1; k++)
            if (!MovedPieces(now, after, afterAt, k, afterCamera)) return false;
        return true;
    }

    /// <summary>Adds a changed command's footprint; false when it is a state change or cannot be bounded.</summary>
    bool Moved(in Extent e)
    {
        if (!e.Known || !e.Draws) return false;
        if (e.MinX > e.MaxX) return true;
        // Into a box it reaches, else a box of its own, else the box it grows least; joined further once all are in.
        int into = -1;
        float least = float.MaxValue;
        for (int k = 0; k < boxCount; k++)
        {
            if (TooClose(boxes[k], e))
            {
                into = k;
                break;
            }
            float growth = Extent.Union(boxes[k], e).Area - boxes[k].Area;
            if (growth < least) (into, least) = (k, growth);
        }
        if (into < 0 || (!TooClose(boxes[into], e) && boxCount < MaxBoxes))
        {
            boxes[boxCount++] = e;
            return true;
        }
        boxes[into].Add(e);
        // A grown box may now reach others: fold them in.
        for (int k = 0; k < boxCount; k++)
        {
            if (k == into || !TooClose(boxes[k], boxes[into])) continue;
            boxes[into].Add(boxes[k]);
            boxes[k] = boxes[--boxCount];
            if (into == boxCount) into = k;
            k = -1;
        }
        return true;
    }

    /// <summary>Fills in every command's footprint; returns the view and projection of the list's one 3D view.</summary>
    Matrix4x4? Measure(DrawList list, PlayArea area, ref Extent[] extents, ref Vector2[] at)
    {
        int views = 0;
        int n = list.Count;
        if (extents.Length < n) extents = new Extent[Math.Max(n, extents.Length * 2)];
        if (at.Length < list.VertexCount) at = new Vector2[Math.Max(list.VertexCount, at.Length * 2)];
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
                DrawList.Kind.Immediate => Place(list, c.First, c.Count, in3D, viewProjection, area, at),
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
    bool MovedPieces(DrawList list, Extent[] extents, Vector2[] at, int i, Matrix4x4? camera)
    {
        ref readonly var c = ref list.At(i);
        ref readonly var whole = ref extents[i];
        int per = DrawList.PieceSize(c.Mode, c.Count);
        if (c.Kind != DrawList.Kind.Immediate || !whole.Known || per == c.Count || (whole.In3D && camera is null)) return Moved(whole);
        for (int v = c.First; v < c.First + c.Count; v += per)
            if (!Moved(PlacedExtent(at, v, per))) return false;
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
        int per = DrawList.PieceSize(c.Mode, c.Count);
        if (!wholeBefore.Known || !wholeAfter.Known || per == c.Count
            || (wholeBefore.In3D && beforeCamera is null) || (wholeAfter.In3D && afterCamera is null))
            return MovedPieces(old, before, beforeAt, i, beforeCamera) && MovedPieces(now, after, afterAt, j, afterCamera);
        int from0 = old.At(i).First, from1 = c.First;
        for (int v = 0; v < c.Count; v += per)
        {
            if (old.SameVertices(from0 + v, now, from1 + v, per)) continue;
            if (!Moved(PlacedExtent(beforeAt, from0 + v, per)) || !Moved(PlacedExtent(afterAt, from1 + v, per))) return false;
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
        var m = Matrix4x4.Transpose(c.Transform) * viewProjection;
        var key = ((nint)c.Mesh.Vertices, c.Mesh.VertexCount, m);
        if (!footprints.TryGetValue(key, out var known))
        {
            // Every corner of the mesh, not of its bounding box: a box turned on screen reaches well past the shape.
            var e = Extent.Empty;
            var corners = new ReadOnlySpan<Vector3>(c.Mesh.Vertices, c.Mesh.VertexCount);
            bool seen = true;
            for (int k = 0; k < corners.Length && seen; k++) seen = Project(corners[k], m, area, ref e);
            known = (seen, new Vector4(e.MinX, e.MinY, e.MaxX, e.MaxY));
            if (footprints.Count >= FootprintRoom) footprints.Clear();
            footprints[key] = known;
        }
        return known.Known ? Extent.Of(known.Box.X, known.Box.Y, known.Box.Z, known.Box.W) : Extent.Unknown;
    }

    /// <summary>Puts where each of a batch's vertices lands into <paramref name="at"/>; returns the batch's footprint.</summary>
    static Extent Place(DrawList list, int first, int count, bool in3D, in Matrix4x4 viewProjection, PlayArea area, Vector2[] at)
    {
        for (int v = first; v < first + count; v++)
        {
            var point = list.VertexAt(v);
            var e = Extent.Empty;
            at[v] = !in3D ? new Vector2(point.X, point.Y) : Project(point, viewProjection, area, ref e) ? new Vector2(e.MinX, e.MinY) : new Vector2(float.NaN, 0f);
        }
        return PlacedExtent(at, first, count);
    }

    /// <summary>The footprint of the vertices placed at <paramref name="first"/> on; unknown when one lies behind the eye.</summary>
    static Extent PlacedExtent(Vector2[] at, int first, int count)
    {
        var e = Extent.Empty;
        for (int v = first; v < first + count; v++)
        {
            if (float.IsNaN(at[v].X)) return Extent.Unknown;
            e.Add(at[v].X, at[v].Y);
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

    internal int VertexCount => vertexCount;

    // Bumped by every change, so a list measured once is known to be unchanged.
    int version;

    internal int Version => version;

    /// <summary>
    /// How many vertices make one piece of a batch drawn in <paramref name="mode"/>, each piece drawing on its own
    /// (a triangle, a quad); <paramref name="count"/>, the whole batch, when it cannot be cut so.
    /// </summary>
    public static int PieceSize(DrawMode mode, int count)
    {
        int per = mode == DrawMode.Quads ? 4 : mode == DrawMode.Triangles ? 3 : 0;
        return per == 0 || count % per != 0 ? count : per;
    }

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
