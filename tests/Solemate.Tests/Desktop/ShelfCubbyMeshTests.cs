using System.Numerics;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Tests.Desktop;

/// <summary>The cubby's meshes carry fewer triangles where they change nothing: their shading and outline stay.</summary>
public class ShelfCubbyMeshTests
{
    static readonly ShelfCubbyData Cubby = SceneMeshes.ShelfCubby(MeshLibrary.ShelfWidth, MeshLibrary.ShelfHeight, MeshLibrary.ShelfDepth, MeshLibrary.ShelfWall);

    const float Depth = MeshLibrary.ShelfDepth, Wall = MeshLibrary.ShelfWall;
    static readonly float StageDepth = Depth - Wall * 0.6f - 0.01f;

    /// <summary>The shade the cubby's art gives a point, as a grey byte.</summary>
    static float Shade(string part, Vector3 p) => part == "body"
        ? 255f * (0.9f + 0.1f * SmoothStep(-Depth / 2, 0, -p.Z))
        : 255f * (0.86f + 0.14f * (1 - SmoothStep(StageDepth * 0.2f, StageDepth / 2, p.Z)));

    [Theory]
    [InlineData("body")]
    [InlineData("stage")]
    public void The_baked_shading_between_the_corners_follows_the_art_as_closely_as_splits_everywhere(string part)
    {
        var mesh = part == "body" ? Cubby.Body : Cubby.Stage;
        // The same pieces split all along their depth, shaded by the same rule.
        var everywhere = part == "body"
            ? MeshFactory.RoundedBox(new Vector3(MeshLibrary.ShelfWidth, Wall, Depth), Wall * 0.45f, 2, splitAxes: 0b100)
            : MeshFactory.RoundedBox(new Vector3(MeshLibrary.ShelfWidth - 2 * Wall - 0.012f, Wall * 0.7f + 0.01f, StageDepth), MathF.Min(Wall * 0.7f * 0.6f, 0.02f), 2, splitAxes: 0b100)
                .Transform(Matrix4x4.CreateTranslation(0, 0, -Wall * 0.3f));
        everywhere.Shade((p, n, c) => Scale(c, Shade(part, p) / 255f));

        Assert.InRange(Worst(mesh, part), 0f, Worst(everywhere, part) + 0.5f);
    }

    /// <summary>How far, in grey levels, the blend between a triangle's corners strays from the art's shade inside it.</summary>
    static float Worst(MeshData mesh, string part)
    {
        float worst = 0f;
        for (int t = 0; t + 2 < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // Where a split went missing in the shaded stretch, the straight blend misses the curve by a dozen levels.
            foreach (var (u, v) in new[] { (1 / 3f, 1 / 3f), (0.5f, 0.25f), (0.25f, 0.5f), (0.1f, 0.1f), (0.8f, 0.1f), (0.1f, 0.8f) })
            {
                var p = mesh.Positions[a] * (1 - u - v) + mesh.Positions[b] * u + mesh.Positions[c] * v;
                float blended = mesh.Colors[a].R * (1 - u - v) + mesh.Colors[b].R * u + mesh.Colors[c].R * v;
                worst = MathF.Max(worst, MathF.Abs(blended - Shade(part, p)));
            }
        }
        return worst;
    }

    [Fact]
    public void Splits_go_only_where_the_shading_is_even()
    {
        var size = new Vector3(0.04f, 0.44f, 0.72f);
        var everywhere = MeshFactory.RoundedBox(size, 0.016f, 2, splitAxes: 0b100);
        var backHalf = MeshFactory.RoundedBox(size, 0.016f, 2, splitAxes: 0b100, splitFrom: 0f);

        var zs = (MeshData m) => m.Positions.Select(p => MathF.Round(p.Z, 4)).Distinct().OrderBy(z => z).ToArray();
        // The back half keeps every split, the front half keeps none but the one at the edge of the even stretch.
        Assert.Equal(zs(everywhere).Where(z => z >= 0f || z < -0.343f), zs(backHalf).Where(z => z >= 0f || z < -0.343f));
        Assert.DoesNotContain(zs(backHalf), z => z > -0.34f && z < 0f);
        Assert.True(backHalf.TriangleCount < everywhere.TriangleCount);
    }

    [Fact]
    public void The_side_walls_lose_only_what_lies_inside_the_top_and_bottom()
    {
        var body = Cubby.Body;
        float width = MeshLibrary.ShelfWidth, height = MeshLibrary.ShelfHeight;
        float baseY = -(Wall + Wall * 0.7f);
        var slab = new Vector3(width, Wall, Depth);
        float r = Wall * 0.45f;
        var top = Matrix4x4.CreateTranslation(0, baseY + height - Wall / 2, 0);
        var bottom = Matrix4x4.CreateTranslation(0, baseY + Wall / 2, 0);
        // The inner faces of the sides still reach from the bottom slab to the top one.
        float innerX = width / 2 - Wall;
        var innerFace = body.Positions.Where(p => MathF.Abs(MathF.Abs(p.X) - innerX) < 1e-4f).ToList();
        Assert.NotEmpty(innerFace);
        Assert.True(innerFace.Min(p => p.Y) <= baseY + Wall + 1e-3f && innerFace.Max(p => p.Y) >= baseY + height - Wall - 1e-3f,
            $"inner faces from {innerFace.Min(p => p.Y)} to {innerFace.Max(p => p.Y)}");
        // No triangle left lies wholly in one slab unless it is the slab's own.
        var sides = MeshFactory.RoundedBox(new Vector3(Wall, height, Depth), r, 2, splitAxes: 0b100, skipFaces: 0b1100, splitFrom: 0f)
            .Transform(Matrix4x4.CreateTranslation(innerX + Wall / 2, baseY + height / 2, 0));
        var kept = sides.DropInside(p => MeshFactory.InRoundedBox(p, slab, r, top)).DropInside(p => MeshFactory.InRoundedBox(p, slab, r, bottom));
        Assert.True(kept.TriangleCount < sides.TriangleCount, $"{kept.TriangleCount} of {sides.TriangleCount} kept");
        // Every point of the inner face between the slabs, where the wall shows, is still on a triangle.
        for (float y = baseY + Wall + 0.002f; y < baseY + height - Wall; y += 0.01f)
            for (float z = -Depth / 2 + 0.02f; z < Depth / 2 - 0.02f; z += 0.01f)
                foreach (var (mesh, x) in new[] { (kept, innerX), (body, innerX), (body, -innerX) })
                    Assert.True(Covered(mesh, x, y, z), $"the inner face at x {x} has a hole at y {y}, z {z}");
    }

    static bool Covered(MeshData m, float x, float y, float z)
    {
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            if (MathF.Abs(a.X - x) > 1e-4f || MathF.Abs(b.X - x) > 1e-4f || MathF.Abs(c.X - x) > 1e-4f) continue;
            static float Side(Vector3 p, Vector3 q, float y, float z) => (q.Y - p.Y) * (z - p.Z) - (q.Z - p.Z) * (y - p.Y);
            float s0 = Side(a, b, y, z), s1 = Side(b, c, y, z), s2 = Side(c, a, y, z);
            if ((s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, false)] // all three corners in the cube: gone
    [InlineData(new[] { 0.1f, 0.2f, 1.0f }, false)] // one on its surface: still inside or on it
    [InlineData(new[] { 0.1f, 0.2f, 1.5f }, true)] // one outside: part of it can show
    public void A_triangle_goes_only_with_all_its_corners_in_the_solid(float[] xs, bool kept)
    {
        var m = new MeshData();
        foreach (var x in xs) m.AddVertex(new Vector3(x, 0.5f, 0.5f), Vector3.UnitY);
        m.AddTriangle(0, 1, 2);
        static bool InUnitCube(Vector3 p) => p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f && p.Z is >= 0f and <= 1f;

        Assert.Equal(kept ? 1 : 0, m.DropInside(InUnitCube).TriangleCount);
    }

    [Fact]
    public void Corners_in_two_different_solids_keep_the_triangle_between_them()
    {
        var m = new MeshData();
        m.AddVertex(new Vector3(0f, 0.9f, 0f), Vector3.UnitX);
        m.AddVertex(new Vector3(0f, 0.95f, 1f), Vector3.UnitX);
        m.AddVertex(new Vector3(0f, -0.9f, 0.5f), Vector3.UnitX);
        m.AddTriangle(0, 1, 2);

        var kept = m.DropInside(p => p.Y > 0.8f).DropInside(p => p.Y < -0.8f);

        Assert.Equal(1, kept.TriangleCount);
    }
}
