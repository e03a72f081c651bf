using System.Numerics;
using System.Text;
using Raylib_cs;
using Solemate.Desktop;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>Which part of the screen a frame must redraw over the kept picture, from its draws and the picture's.</summary>
[Collection("Statics")]
public sealed class FrameChangesTests : IDisposable
{
    // A letterboxed play area: the rectangle comes back in window pixels.
    static readonly PlayArea Area = new(20, 10, 540, 960);
    static readonly byte[] Label = Encoding.UTF8.GetBytes("Level 12\0");
    static readonly byte[] OtherLabel = Encoding.UTF8.GetBytes("Level 13\0");

    readonly Mesh cube = Cube(), bare = new() { VaoId = 9, VertexCount = 8, TriangleCount = 12 };

    /// <summary>A unit cube's corners, kept on the CPU as the game's meshes keep them.</summary>
    static Mesh Cube()
    {
        var data = new Solemate.Desktop.Art.MeshData();
        for (int k = 0; k < 8; k++)
            data.AddVertex(new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f), Vector3.UnitY, Color.White, Vector2.Zero);
        data.AddTriangle(0, 1, 2);
        var mesh = data.ToRaylibMesh();
        mesh.VaoId = 7;
        return mesh;
    }

    public void Dispose()
    {
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    public enum Change { None, RightCubeMoved, BarColour, OneMoreRect, BareMeshMoved, CameraMoved, StateFlipped, CubeBehindCamera, CubeFillsScreen, TextWord, BurstAndCubeMoved }

    // Raylib's matrices are column-major: the translation sits in the last column.
    static Matrix4x4 At(float x, float y, float z, float scale = 1f) => Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z));

    /// <summary>A cube left and one right of the middle, a mesh without kept vertices low down, a bar and a label on top.</summary>
    void Record(DrawList list, Change change)
    {
        list.Clear();
        Draws.Recorder = list;
        Draws.RecordOnly = true;
        Draws.Clear(new Color(240, 236, 230, 255));
        var eye = change == Change.CameraMoved ? new Vector3(0, 0, 5.01f) : new Vector3(0, 0, 5);
        Draws.Begin3D(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        Draws.DepthMask(change != Change.StateFlipped);
        Draws.Mesh(cube, default, Color.Red, default, At(-0.5f, 0, 0, 0.5f));
        var right = change switch
        {
            Change.RightCubeMoved or Change.BurstAndCubeMoved => At(0.55f, 0, 0, 0.5f),
            Change.CubeBehindCamera => At(0.5f, 0, 6f, 0.5f),
            Change.CubeFillsScreen => At(0.5f, 0, 0, 4f),
            _ => At(0.5f, 0, 0, 0.5f),
        };
        Draws.Mesh(cube, default, Color.Red, default, right);
        Draws.Mesh(bare, default, Color.Blue, default, At(change == Change.BareMeshMoved ? 0.1f : 0f, -2.5f, 0));
        Draws.Flush();
        if (change == Change.BurstAndCubeMoved)
        {
            // A particle's quad, low on the left.
            Draws.BeginImmediate(DrawMode.Quads, 0);
            foreach (var (x, y) in new[] { (-1f, -1f), (-0.9f, -1f), (-0.9f, -0.9f), (-1f, -0.9f) }) Draws.Vertex(new Vector3(x, y, 0), Vector2.Zero, Color.White);
            Draws.EndImmediate();
        }
        Draws.End3D();
        Draws.Rect(new Rectangle(0, 0, 540, 60), change == Change.BarColour ? new Color(0, 0, 0, 200) : new Color(0, 0, 0, 128));
        Draws.Text(default, change == Change.TextWord ? OtherLabel : Label, new Vector2(20, 900), 30, 1, Color.Black);
        if (change == Change.OneMoreRect) Draws.Rect(new Rectangle(100, 700, 50, 40), Color.White);
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    FrameChanges.Verdict Compare(Change change, out FrameChanges changes)
    {
        DrawList before = new(), after = new();
        Record(before, Change.None);
        Record(after, change);
        changes = new FrameChanges();
        return changes.Compare(before, after, Area);
    }

    [Theory]
    [InlineData(Change.None, FrameChanges.Verdict.Same)]
    [InlineData(Change.RightCubeMoved, FrameChanges.Verdict.Partial)]
    [InlineData(Change.BarColour, FrameChanges.Verdict.Partial)]
    [InlineData(Change.OneMoreRect, FrameChanges.Verdict.Partial)]
    [InlineData(Change.BurstAndCubeMoved, FrameChanges.Verdict.Partial)]
    // What cannot be bounded, or changes how everything after it draws, is drawn anew.
    [InlineData(Change.BareMeshMoved, FrameChanges.Verdict.Full)]
    [InlineData(Change.CameraMoved, FrameChanges.Verdict.Full)]
    [InlineData(Change.StateFlipped, FrameChanges.Verdict.Full)]
    [InlineData(Change.CubeBehindCamera, FrameChanges.Verdict.Full)]
    [InlineData(Change.CubeFillsScreen, FrameChanges.Verdict.Full)]
    [InlineData(Change.TextWord, FrameChanges.Verdict.Full)]
    public void A_frame_is_redrawn_in_part_only_where_its_changes_can_be_bounded(Change change, FrameChanges.Verdict expected)
    {
        Assert.Equal(expected, Compare(change, out _));
    }

    [Fact]
    public void A_moved_mesh_redraws_its_old_and_new_place_with_the_draws_that_reach_into_it()
    {
        Compare(Change.RightCubeMoved, out var changes);

        // The half-size cube 5 from the eye, seen with a 45 degree view: its left edge nearest the middle on the far
        // face (x 325 of the 540 x 960 area), its right edge, moved 0.05 right, on the near face (x 465), top and bottom
        // on the near face (y 419 and 541). Padded, rounded outwards:
        var dirty = changes.Rect(0);
        Assert.InRange(dirty.X - Area.X, 322, 324);
        Assert.InRange(dirty.X + dirty.Width - Area.X, 466, 468);
        Assert.InRange(dirty.Y - Area.Y, 416, 418);
        Assert.InRange(dirty.Y + dirty.Height - Area.Y, 542, 544);
        // Clear, Begin3D, DepthMask, left cube, right cube, bare mesh, Flush, End3D, bar, label: the state changes
        // always, the moved cube, and the mesh and text that cannot be bounded; not the left cube nor the bar.
        Assert.Equal([true, true, true, false, true, true, true, true, false, true], changes.ReplayedIn(0).ToArray());
    }

    [Fact]
    public void A_burst_born_while_a_mesh_moves_redraws_both_places_apart()
    {
        Compare(Change.BurstAndCubeMoved, out var changes);

        // The quad, low on the left (x 38 to 61, y 688 to 712 of the area), and the moved cube right of the middle:
        // two rectangles, each replaying what reaches into it.
        Assert.Equal(2, changes.RectCount);
        var (cube, burst) = (changes.Rect(0), changes.Rect(1));
        Assert.InRange(cube.X - Area.X, 322, 324);
        Assert.InRange(burst.X - Area.X, 34, 38);
        Assert.InRange(burst.X + burst.Width - Area.X, 62, 65);
        Assert.InRange(burst.Y - Area.Y, 684, 688);
        Assert.InRange(burst.Y + burst.Height - Area.Y, 712, 716);
        // Right cube at 4, the quad at 7.
        Assert.True(changes.ReplayedIn(0)[4]);
        Assert.False(changes.ReplayedIn(0)[7]);
        Assert.True(changes.ReplayedIn(1)[7]);
        Assert.False(changes.ReplayedIn(1)[4]);
        Assert.Equal((long)cube.Width * cube.Height + (long)burst.Width * burst.Height, changes.RedrawnPixels);
    }

    /// <summary>One batch of two quads far apart, as the contact shadows go down; the right one at <paramref name="rightX"/>; and maybe a bar.</summary>
    static void RecordBatch(DrawList list, float rightX, Color? bar = null)
    {
        list.Clear();
        Draws.Recorder = list;
        Draws.RecordOnly = true;
        Draws.Begin3D(new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        Draws.BeginImmediate(DrawMode.Quads, 0);
        foreach (var x0 in new[] { -1f, rightX })
            foreach (var (x, y) in new[] { (0f, 0f), (0.1f, 0f), (0.1f, 0.1f), (0f, 0.1f) }) Draws.Vertex(new Vector3(x0 + x, y, 0), Vector2.Zero, Color.Black);
        Draws.EndImmediate();
        Draws.End3D();
        // A small bar low in the middle, between the quads (y 457 to 480 of the area).
        if (bar is { } color) Draws.Rect(new Rectangle(265, 465, 10, 10), color);
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    [Fact]
    public void A_batch_whose_one_piece_moved_redraws_that_piece_alone()
    {
        DrawList before = new(), after = new();
        RecordBatch(before, 0.9f);
        RecordBatch(after, 0.95f);
        var changes = new FrameChanges();

        Assert.Equal(FrameChanges.Verdict.Partial, changes.Compare(before, after, Area));
        // The right quad's old and new places only (x 0.9 to 1.05 is right of the middle); the left one stays.
        Assert.Equal(1, changes.RectCount);
        Assert.True(changes.Rect(0).X - Area.X > 270 + 100, $"the rectangle {changes.Rect(0)} reaches the quad that stayed");
        // Replayed there, the batch draws its right quad (vertices 4 to 7) and not the left one (0 to 3).
        Assert.True(changes.ReplayedIn(0)[1]);
        Assert.False(changes.PiecesIn(0)[0]);
        Assert.True(changes.PiecesIn(0)[4]);
    }

    [Fact]
    public void A_batch_whose_pieces_all_miss_a_rectangle_is_not_replayed_there_though_it_spans_it()
    {
        // Two quads far apart stand still; a bar between them, inside the batch's whole span, changes colour.
        DrawList before = new(), after = new();
        RecordBatch(before, 0.9f, new Color(0, 0, 0, 100));
        RecordBatch(after, 0.9f, new Color(0, 0, 0, 200));
        var changes = new FrameChanges();

        Assert.Equal(FrameChanges.Verdict.Partial, changes.Compare(before, after, Area));
        // Begin3D, the batch, End3D, the bar.
        Assert.Equal([true, false, true, true], changes.ReplayedIn(0).ToArray());
    }

    [Fact]
    public void A_recoloured_bar_redraws_its_rectangle_padded_and_held_to_the_play_area()
    {
        Compare(Change.BarColour, out var changes);

        Assert.Equal(new PixelRect(Area.X, Area.Y, 540, 60 + (int)FrameChanges.Pad), changes.Rect(0));
        Assert.False(changes.ReplayedIn(0)[3]);
        Assert.True(changes.ReplayedIn(0)[8]);
    }

    [Fact]
    public void A_draw_added_at_the_end_redraws_only_its_own_rectangle()
    {
        Compare(Change.OneMoreRect, out var changes);

        int pad = (int)FrameChanges.Pad;
        Assert.Equal(new PixelRect(Area.X + 100 - pad, Area.Y + 700 - pad, 50 + 2 * pad, 40 + 2 * pad), changes.Rect(0));
        Assert.Equal(11, changes.ReplayedIn(0).Length);
        Assert.True(changes.ReplayedIn(0)[10]);
    }

    /// <summary>A mesh of the given corners, kept on the CPU; one triangle, so a draw costs about what a draw call does.</summary>
    static Mesh MeshOf(uint vao, params Vector3[] corners)
    {
        var data = new Solemate.Desktop.Art.MeshData();
        foreach (var corner in corners) data.AddVertex(corner, Vector3.UnitY, Color.White, Vector2.Zero);
        data.AddTriangle(0, 1, 2);
        var mesh = data.ToRaylibMesh();
        mesh.VaoId = vao;
        return mesh;
    }

    public enum Apart { Close, Far, AroundADraw, MarginsMeet }

    /// <summary>
    /// Two half-size cubes that both move a little, some way apart (about 120 pixels wide, 18 apart when close), one
    /// standing still between them for <see cref="Apart.AroundADraw"/>; or two 2D bars that change colour.
    /// </summary>
    void RecordPair(DrawList list, Apart apart, bool moved)
    {
        list.Clear();
        Draws.Recorder = list;
        Draws.RecordOnly = true;
        Draws.Clear(new Color(240, 236, 230, 255));
        if (apart == Apart.MarginsMeet)
        {
            var color = moved ? Color.Black : Color.Gray;
            // Corner to corner, 3 pixels apart: joined, they would cover twice their pixels.
            Draws.Rect(new Rectangle(100, 100, 100, 100), color);
            Draws.Rect(new Rectangle(207, 207, 100, 100), color);
        }
        else
        {
            float x = apart switch { Apart.Close => 0.3f, Apart.Far => 0.8f, _ => 0.32f }, dy = moved ? 0.02f : 0f;
            Draws.Begin3D(new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
            Draws.Mesh(cube, default, Color.Red, default, At(-x, dy, 0, 0.5f));
            Draws.Mesh(cube, default, Color.Red, default, At(x, dy, 0, 0.5f));
            if (apart == Apart.AroundADraw) Draws.Mesh(cube, default, Color.Blue, default, At(0, 0, 0, 0.05f));
            Draws.End3D();
        }
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    [Theory]
    // Close together, one rectangle costs less than two.
    [InlineData(Apart.Close, 1)]
    // Far apart, the pixels between cost more than a second rectangle.
    [InlineData(Apart.Far, 2)]
    // Joined, the draw standing between would be replayed too: apart, neither rectangle reaches it.
    [InlineData(Apart.AroundADraw, 2)]
    // Each rectangle is redrawn with a margin that must not reach the other: so close, they are one.
    [InlineData(Apart.MarginsMeet, 1)]
    public void Changes_are_joined_into_one_rectangle_where_that_is_cheaper_or_their_margins_meet(Apart apart, int rects)
    {
        DrawList before = new(), after = new();
        RecordPair(before, apart, moved: false);
        RecordPair(after, apart, moved: true);
        var changes = new FrameChanges();

        Assert.Equal(FrameChanges.Verdict.Partial, changes.Compare(before, after, Area));
        Assert.Equal(rects, changes.RectCount);
        int gap = 2 * FrameChanges.Margin + 1;
        for (int i = 0; i < rects; i++)
            for (int j = 0; j < rects; j++)
            {
                var (a, b) = (changes.Rect(i), changes.Rect(j));
                Assert.True(i == j || a.X - gap >= b.X + b.Width || b.X - gap >= a.X + a.Width || a.Y - gap >= b.Y + b.Height || b.Y - gap >= a.Y + a.Height,
                    $"the margins of {a} and {b} meet");
            }
        // Clear, Begin3D, left, right, the cube between: never replayed, it put no pixel where anything changed.
        if (apart == Apart.AroundADraw)
            for (int k = 0; k < rects; k++) Assert.False(changes.ReplayedIn(k)[4]);
    }

    [Fact]
    public void A_mesh_is_replayed_only_where_its_corners_reach_not_its_bounding_box()
    {
        // A diamond: its tips on the axes, so its bounding box's near corners reach past it on screen. Seen from 5 away,
        // its tips span x 154 to 386 and y 364 to 596 of the area, its box's corners from 141 and 351; a bar changes
        // colour at 140, 350, inside the box's reach, outside the diamond's.
        var diamond = MeshOf(11, new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, -0.5f, 0), new(0, 0.5f, 0), new(0, 0, -0.5f), new(0, 0, 0.5f));
        void Frame(DrawList list, Color bar)
        {
            list.Clear();
            Draws.Recorder = list;
            Draws.RecordOnly = true;
            Draws.Begin3D(new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
            Draws.Mesh(diamond, default, Color.Red, default, At(0, 0, 0));
            Draws.End3D();
            Draws.Rect(new Rectangle(140, 350, 5, 5), bar);
            Draws.Recorder = null;
            Draws.RecordOnly = false;
        }
        DrawList before = new(), after = new();
        Frame(before, Color.Gray);
        Frame(after, Color.Black);
        var changes = new FrameChanges();

        Assert.Equal(FrameChanges.Verdict.Partial, changes.Compare(before, after, Area));
        Assert.Equal([true, false, true, true], changes.ReplayedIn(0).ToArray());
    }

    [Fact]
    public void Comparing_frames_allocates_nothing_once_warm()
    {
        DrawList before = new(), after = new();
        Record(before, Change.None);
        Record(after, Change.RightCubeMoved);
        var changes = new FrameChanges();
        changes.Compare(before, after, Area);

        int partial = 0;
        long at = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            if (changes.Compare(i % 2 == 0 ? before : after, i % 2 == 0 ? after : before, Area) == FrameChanges.Verdict.Partial) partial++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - at;

        Assert.Equal(10, partial);
        Assert.Equal(0, allocated);
    }
}
