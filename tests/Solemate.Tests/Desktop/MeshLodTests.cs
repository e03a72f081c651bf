using System.Numerics;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>A shoe draws the coarsest level whose grid cell still looks no bigger than the allowed pixels.</summary>
public class MeshLodTests
{
    static readonly ShoePart Fine = new(default, new Raylib_cs.Color(1, 0, 0, 255));
    static readonly ShoePart Middle = new(default, new Raylib_cs.Color(2, 0, 0, 255));
    static readonly ShoePart Coarse = new(default, new Raylib_cs.Color(3, 0, 0, 255));

    static readonly MeshEntry Entry = new([Fine], Matrix4x4.Identity, false, default, default)
    {
        Lods = [new MeshLod(0.01f, [Middle]), new MeshLod(0.02f, [Coarse])],
    };

    [Theory]
    [InlineData(300f, 1)] // a 0.01 cell would look 3 px wide: the finest parts
    [InlineData(200f, 2)] // exactly at the limit: the first coarser level
    [InlineData(150f, 2)] // a 0.02 cell would look 3 px
    [InlineData(100f, 3)] // small on screen: the coarsest
    [InlineData(float.MaxValue, 1)] // at or behind the eye: never coarser
    public void Picks_the_coarsest_level_within_the_pixel_limit(float pixelsPerUnit, byte expected)
    {
        var parts = Entry.PartsFor(pixelsPerUnit, maxCellPixels: 2f);

        Assert.Equal(expected, Assert.Single(parts).Color.R);
    }

    [Fact]
    public void A_box_split_along_one_axis_keeps_its_shape_with_fewer_triangles()
    {
        var size = new Vector3(0.04f, 0.44f, 0.72f);
        var full = MeshFactory.RoundedBox(size, 0.016f, 3);
        var zOnly = MeshFactory.RoundedBox(size, 0.016f, 3, splitAxes: 0b100);

        Assert.True(zOnly.TriangleCount < full.TriangleCount, $"{zOnly.TriangleCount} triangles, {full.TriangleCount} split everywhere");
        Assert.Equal(Bounds(full), Bounds(zOnly));
        // Every vertex of the plainer box lies on the fully split box's surface: no corner moved.
        foreach (var p in zOnly.Positions) Assert.Contains(full.Positions, q => Vector3.Distance(p, q) < 1e-5f || SameFlatFace(p, q, size / 2));
    }

    static (Vector3, Vector3) Bounds(MeshData m) => (m.Positions.Aggregate(Vector3.Min), m.Positions.Aggregate(Vector3.Max));

    // A vertex of a flat face may sit between the fully split box's vertices, on the same face plane.
    static bool SameFlatFace(Vector3 p, Vector3 q, Vector3 half) =>
        (MathF.Abs(MathF.Abs(p.X) - half.X) < 1e-5f && MathF.Abs(p.X - q.X) < 1e-5f)
        || (MathF.Abs(MathF.Abs(p.Y) - half.Y) < 1e-5f && MathF.Abs(p.Y - q.Y) < 1e-5f)
        || (MathF.Abs(MathF.Abs(p.Z) - half.Z) < 1e-5f && MathF.Abs(p.Z - q.Z) < 1e-5f);
}
