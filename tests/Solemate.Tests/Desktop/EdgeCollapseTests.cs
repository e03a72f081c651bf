using System.Numerics;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>Folding edges thins out smooth stretches of a mesh and keeps its outline and its small raised features.</summary>
public class EdgeCollapseTests
{
    /// <summary>A unit square of n x n quads facing +z, with one row raised into a ridge of <paramref name="ridge"/>.</summary>
    static MeshData Grid(int n, float ridge)
    {
        var m = new MeshData();
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
                m.AddVertex(new Vector3(x / (float)n, y / (float)n, y == n / 2 ? ridge : 0f), Vector3.UnitZ);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                m.AddTriangle(a, b, d);
                m.AddTriangle(a, d, c);
            }
        return m;
    }

    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshData m)
    {
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
            yield return (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
    }

    /// <summary>The volume between the surface and z = 0.</summary>
    static float Under(MeshData m) => Triangles(m).Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Z / 2f * (t.A.Z + t.B.Z + t.C.Z) / 3f);

    [Fact]
    public void A_flat_stretch_loses_most_triangles_but_keeps_its_outline_and_a_ridge_taller_than_the_error()
    {
        var grid = Grid(20, 0.05f);

        var folded = EdgeCollapse.Simplify(grid, 0.01f);

        Assert.True(folded.TriangleCount < grid.TriangleCount / 2, $"{folded.TriangleCount} of {grid.TriangleCount} triangles left");
        // The outline is an open edge and stays; the ridge is a feature five times the error.
        Assert.Contains(folded.Positions, p => p == new Vector3(0f, 0f, 0f));
        Assert.Contains(folded.Positions, p => p == new Vector3(1f, 1f, 0f));
        Assert.Equal(Under(grid), Under(folded), 4);
        // Nothing turned over and nothing left open: the triangles still cover the square's plan once.
        float plan = 0f;
        foreach (var (a, b, c) in Triangles(folded))
        {
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Z > 0f, "a triangle turned over");
            plan += n.Z / 2f;
        }
        Assert.Equal(1f, plan, 3);
    }

    [Fact]
    public void A_closed_round_shape_keeps_its_volume_and_every_face_turned_out()
    {
        var sphere = MeshFactory.Sphere(1f, 24, 40);

        var folded = EdgeCollapse.Simplify(sphere, 0.05f);

        Assert.True(folded.TriangleCount < sphere.TriangleCount * 0.7f, $"{folded.TriangleCount} of {sphere.TriangleCount} triangles left");
        Assert.InRange(folded.SignedVolume() / sphere.SignedVolume(), 0.95f, 1.0001f);
        foreach (var (a, b, c) in Triangles(folded))
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, "a face turned in");
    }

    [Fact]
    public void A_non_positive_error_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EdgeCollapse.Simplify(Grid(2, 0f), 0f));
    }
}
