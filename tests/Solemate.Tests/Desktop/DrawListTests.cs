/*
 * Records frames through the static Draws calls into DrawList objects, without drawing, and checks
 * when two frames count as the same. Record clears a list, installs it as Draws.Recorder with
 * RecordOnly set, issues a fixed series of draws with at most one detail altered, then takes the
 * recorder out again. The tests compare the results with SameAs, and two of them also measure the
 * bytes allocated on the current thread. Recorder and RecordOnly are static, so the class joins
 * the "Statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>Frames recorded without drawing, as a settled screen's are, and compared with the last one.</summary>
[Collection("Statics")]
public sealed class DrawListTests : IDisposable
{
    public void Dispose()
    {
        // Record resets these itself, but not if a draw throws midway; without this a later test
        // would go on recording into a dead list.
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    public enum Change { None, MeshMoved, MeshColour, TextWord, VertexColour, StateFlipped, RingWider, OneMoreRect }

    static readonly byte[] Label = Encoding.UTF8.GetBytes("Level 12\0");
    static readonly byte[] OtherLabel = Encoding.UTF8.GetBytes("Level 13\0");
    // The same text, with something else after its terminator in the caller's buffer.
    static readonly byte[] LabelInLongerBuffer = Encoding.UTF8.GetBytes("Level 12\0junk");

    /// <summary>One frame's worth of every kind of draw, with at most one thing changed.</summary>
    static void Record(DrawList list, Change change, int shoes = 3, bool longerTextBuffer = false)
    {
        // Clearing first lets one list be recorded again and again, which the allocation test
        // depends on.
        list.Clear();
        Draws.Recorder = list;
        Draws.RecordOnly = true;
        Draws.Clear(new Color(240, 236, 230, 255));
        Draws.Begin3D(new Camera3D(new Vector3(0, 1, 4), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        Draws.DepthMask(change != Change.StateFlipped);
        for (int i = 0; i < shoes; i++)
        {
            // The smallest position change tried: only the second mesh moves, by 0.0001, so this
            // needs at least two shoes to have an effect.
            var at = Matrix4x4.CreateTranslation(i, change == Change.MeshMoved && i == 1 ? 0.0001f : 0f, 0f);
            // Only the last mesh differs, and by a single step of alpha, 254 against 255.
            var colour = change == Change.MeshColour && i == shoes - 1 ? new Color(255, 0, 0, 254) : new Color(255, 0, 0, 255);
            Draws.Mesh(new Mesh { VaoId = 7, TriangleCount = 12 }, default, colour, default, at);
        }
        Draws.BeginImmediate(DrawMode.Triangles, 0);
        for (int v = 0; v < 3 * shoes; v++)
            Draws.Vertex(new Vector3(v, 0, 0), Vector2.Zero, change == Change.VertexColour && v == 2 ? new Color(1, 2, 3, 4) : new Color(1, 2, 3, 5));
        Draws.EndImmediate();
        Draws.End3D();
        Draws.Ring(new Vector2(10, 10), 5f, change == Change.RingWider ? 9.5f : 9f, 40, new Color(255, 255, 255, 200));
        Draws.RoundedLines(new Rectangle(0, 0, 50, 20), 0.18f, 10, 4f, new Color(0, 0, 0, 255));
        Draws.CircleGradient(5, 5, 3f, new Color(255, 196, 40, 150), new Color(255, 196, 40, 0));
        Draws.Text(default, change == Change.TextWord ? OtherLabel : longerTextBuffer ? LabelInLongerBuffer : Label, new Vector2(20, 20), 30, 1, new Color(0, 0, 0, 255));
        Draws.Rect(new Rectangle(0, 0, 10, 10), new Color(0, 0, 0, 128));
        // Repeats the rectangle just drawn, so the longer frame begins with exactly the shorter
        // one and differs only by having one draw more.
        if (change == Change.OneMoreRect) Draws.Rect(new Rectangle(0, 0, 10, 10), new Color(0, 0, 0, 128));
        Draws.Recorder = null;
        Draws.RecordOnly = false;
    }

    [Theory]
    [InlineData(Change.MeshMoved)]
    [InlineData(Change.MeshColour)]
    [InlineData(Change.TextWord)]
    [InlineData(Change.VertexColour)]
    [InlineData(Change.StateFlipped)]
    [InlineData(Change.RingWider)]
    [InlineData(Change.OneMoreRect)]
    public void Any_change_in_a_draw_makes_the_frames_differ(Change change)
    {
        DrawList before = new(), after = new();
        Record(before, Change.None);
        Record(after, change);

        // Asked both ways round, because a comparison that walked only one list's draws could
        // overlook the extra rectangle in the other.
        Assert.False(after.SameAs(before));
        Assert.False(before.SameAs(after));
    }

    [Fact]
    public void The_same_draws_make_the_same_frame_whatever_follows_a_text_in_its_buffer()
    {
        DrawList before = new(), after = new();
        Record(before, Change.None);
        Record(after, Change.None, longerTextBuffer: true);

        Assert.True(after.SameAs(before));
        var copy = new DrawList();
        copy.CopyFrom(after);
        Assert.True(copy.SameAs(before));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_the_lists_have_grown()
    {
        // More draws, vertices and text than the lists start with: they grow on the first frame only.
        DrawList a = new(), b = new();
        // 700 shoes give 700 meshes and 2100 vertices. Both lists must reach that size before the
        // count starts, or their growth would be measured.
        Record(a, Change.None, shoes: 700);
        Record(b, Change.None, shoes: 700);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Even rounds refill a and odd rounds b, so the list left alone still holds an equal
            // frame, and SameAs falls inside the measured span too.
            Record(i % 2 == 0 ? a : b, Change.None, shoes: 700);
            Assert.True(a.SameAs(b));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_fresh_list_holds_a_crowded_boards_batch_corners_and_its_copy_without_growing()
    {
        // About thirty contact shadows of 528 corners each, as a board shows once a lock opens: the first such frame
        // of play must not grow the frame's list or the kept copy of it.
        DrawList list = new(), kept = new();
        // Read after both lists are built, so what their constructors allocate is not counted;
        // recording 15840 corners and copying them is.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draws.Recorder = list;
        Draws.RecordOnly = true;
        Draws.BeginImmediate(DrawMode.Triangles, 0);
        for (int v = 0; v < 30 * 528; v++) Draws.Vertex(new Vector3(v, 0, 0), Vector2.Zero, new Color(0, 0, 0, 60));
        Draws.EndImmediate();
        Draws.Recorder = null;
        Draws.RecordOnly = false;
        kept.CopyFrom(list);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(kept.SameAs(list));
    }
}
