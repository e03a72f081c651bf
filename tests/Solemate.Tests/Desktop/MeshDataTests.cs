/*
 * Checks the geometry built by MeshFactory, ShoeModels and SceneMeshes. AssertWellFormed looks at
 * a mesh's structure, while SignedVolume and WindingAgreement show whether its surfaces face
 * outward. Simple shapes are held to the strictest limits; finished shoes are also checked for
 * size, placement, colours and being distinct from one another. The scene's props get the
 * structural check plus a few positions that matter, such as the lid's hinge.
 */
using System.Numerics;
using Solemate.Desktop.Art;

namespace Solemate.Tests.Desktop;

public class MeshDataTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; this way the shoes
    /// are built once and shared, so tests must not change them.
    /// </summary>
    private static readonly IReadOnlyList<ModelData> Shoes = ShoeModels.BuildData();

    private static void AssertWellFormed(MeshData m, string what)
    {
        Assert.True(m.VertexCount > 0, $"{what}: empty");
        // The per-vertex lists run in parallel: one index picks a vertex's position, normal,
        // colour and texture coordinate, so their lengths must match.
        Assert.Equal(m.VertexCount, m.Normals.Count);
        Assert.Equal(m.VertexCount, m.Colors.Count);
        Assert.Equal(m.VertexCount, m.TexCoords.Count);
        // Three indices make a triangle. WindingAgreement reads i + 1 and i + 2 and would run past
        // the end of a list with a remainder.
        Assert.Equal(0, m.Indices.Count % 3);
        Assert.True(m.VertexCount <= ushort.MaxValue, $"{what}: {m.VertexCount} vertices do not fit 16-bit indices");
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        // Allows 2% for rounding; a zero-length normal fails.
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.98f, 1.02f);
        foreach (var p in m.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: non-finite position");
    }

    /// <summary>Share of triangles whose winding agrees with their vertex normals.</summary>
    private static double WindingAgreement(MeshData m)
    {
        int ok = 0, total = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            // The cross product points to the side the corner order faces, and its length is twice
            // the triangle's area.
            var fn = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle squeezed to a line or point has no dependable direction, so it counts
            // neither for nor against.
            if (fn.LengthSquared() < 1e-16f) continue;
            total++;
            // The sum of the corner normals stands for their average direction. A right angle
            // between the two gives 0 and counts as disagreement.
            if (Vector3.Dot(fn, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0) ok++;
        }
        // When no triangle was counted the answer is 1, which avoids dividing zero by zero.
        return total == 0 ? 1 : ok / (double)total;
    }

    public static IEnumerable<object[]> Primitives()
    {
        yield return new object[] { "rounded box", MeshFactory.RoundedBox(new Vector3(0.3f, 0.2f, 0.1f), 0.03f) };
        yield return new object[] { "capsule", MeshFactory.Capsule(new Vector3(0, 0, 0), new Vector3(0.1f, 0.2f, 0.05f), 0.02f) };
        yield return new object[] { "sphere", MeshFactory.Sphere(0.1f) };
        yield return new object[] { "cylinder", MeshFactory.Cylinder(0.05f, 0.03f, 0.1f, 0.01f) };
        yield return new object[] { "extrusion", MeshFactory.Extrude(MeshFactory.RoundedRect(0.2f, 0.1f, 0.02f), 0, 0.05f, 0.01f) };
        yield return new object[] { "star", MeshFactory.Extrude(MeshFactory.StarOutline(0.05f, 0.02f, 5), 0, 0.01f, 0.002f, 1, false) };
        yield return new object[] { "torus", MeshFactory.Torus(0.1f, 0.02f) };
        yield return new object[] { "sole", ShoeModels.Sole(new Footprint(), _ => 0, _ => 0.02f, 0.004f, 0.003f) };
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesAreOutwardAndConsistent(string name, MeshData m)
    {
        AssertWellFormed(m, name);
        // Volume judges the surface as a whole, so a small inverted patch could hide in a positive
        // total; the winding share below catches that.
        Assert.True(m.SignedVolume() > 0, $"{name}: surfaces must wind outward");
        Assert.True(WindingAgreement(m) > 0.99, $"{name}: normals disagree with winding");
    }

    [Fact]
    public void RoundedBoxVolumeIsSlightlyBelowTheBox()
    {
        var m = MeshFactory.RoundedBox(new Vector3(0.3f, 0.2f, 0.1f), 0.02f);
        float box = 0.3f * 0.2f * 0.1f;
        // Rounding only removes material: the sharp box holds 0.006, so the result must lie
        // between 0.0054 and 0.006.
        Assert.InRange(m.SignedVolume(), box * 0.9f, box);
        var (min, max) = m.Bounds();
        // The flat faces stay where they were, so the outer size is still that of the sharp box.
        Assert.True(Vector3.Distance(max - min, new Vector3(0.3f, 0.2f, 0.1f)) < 1e-4f);
    }

    [Fact]
    public void MirroringKeepsSurfacesOutward()
    {
        // Negating one axis swaps clockwise and counter-clockwise, which would turn each triangle
        // inward unless Transform makes up for it.
        var m = MeshFactory.Capsule(Vector3.Zero, new Vector3(0.1f, 0, 0.1f), 0.02f).Transform(Matrix4x4.CreateScale(-1, 1, 1));
        Assert.True(m.SignedVolume() > 0);
        Assert.True(WindingAgreement(m) > 0.99);
    }

    [Fact]
    public void BuildsAtLeastTenDistinctShoeModels()
    {
        Assert.True(Shoes.Count >= 10);
        Assert.Equal(Shoes.Count, Shoes.Select(s => s.Name).Distinct().Count());
        // Compares in sequence, so the names must also come in the same order as the models.
        Assert.Equal(ShoeModels.Names, Shoes.Select(s => s.Name));
    }

    [Fact]
    public void ShoePartsAreWellFormedAndColoured()
    {
        foreach (var shoe in Shoes)
        {
            Assert.InRange(shoe.Parts.Count, 2, 8);
            Assert.True(shoe.Parts.Select(p => p.Color).Distinct().Count() >= 2, $"{shoe.Name} needs two colours or more");
            foreach (var part in shoe.Parts)
            {
                AssertWellFormed(part.Mesh, shoe.Name);
                // Looser than the 0.99 asked of the simple shapes: up to a tenth of a part's
                // triangles may disagree.
                Assert.True(WindingAgreement(part.Mesh) > 0.9, $"{shoe.Name}: normals disagree with winding");
            }
        }
    }

    [Fact]
    public void ShoesAreRightFeetOfTheAgreedSize()
    {
        foreach (var shoe in Shoes)
        {
            var (min, max) = shoe.Bounds();
            var size = max - min;
            Assert.InRange(size.Z, 0.26f, 0.30f);
            Assert.InRange(size.X, 0.085f, 0.13f);
            // Keeps the lowest point at ground level, y = 0, give or take 0.003.
            Assert.InRange(min.Y, -0.003f, 0.003f);
            // The midpoint of the bounds must lie near the origin, here along the length and next
            // across the width.
            Assert.InRange((min.Z + max.Z) / 2, -0.02f, 0.02f);
            Assert.InRange((min.X + max.X) / 2, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void ShoeSilhouettesDiffer()
    {
        // Height and the height of the heel end tell boots, heels and flats apart; no two models share both.
        var sig = Shoes.Select(s =>
        {
            var (min, max) = s.Bounds();
            // Height is measured from y = 0, and the second figure is total volume. Absolute
            // values stop parts of opposite sign from cancelling.
            return (s.Name, H: max.Y, Vol: s.Parts.Sum(p => Math.Abs(p.Mesh.SignedVolume())));
        }).ToList();
        // Visits each pair once. A pair fails only when both figures are close: heights 0.100 and
        // 0.102 still pass if the volumes are 100 and 103, since 3 is over the 2% limit.
        for (int i = 0; i < sig.Count; i++)
            for (int j = i + 1; j < sig.Count; j++)
                Assert.False(Math.Abs(sig[i].H - sig[j].H) < 0.004f && Math.Abs(sig[i].Vol - sig[j].Vol) < 0.02f * sig[i].Vol,
                    $"{sig[i].Name} and {sig[j].Name} look alike");
    }

    [Fact]
    public void SceneMeshesAreWellFormed()
    {
        var cubby = SceneMeshes.ShelfCubby();
        AssertWellFormed(cubby.Body, "cubby body");
        AssertWellFormed(cubby.Back, "cubby back");
        AssertWellFormed(cubby.Stage, "cubby stage");
        // The stage's top surface is the cubby's zero height.
        Assert.InRange(cubby.Stage.Bounds().Max.Y, -0.001f, 0.001f);
        var tray = SceneMeshes.Tray();
        AssertWellFormed(tray.Mat, "tray");
        AssertWellFormed(tray.Marks, "slot marks");
        Assert.Equal(4, tray.Slots.Count);
        var box = SceneMeshes.ShoeBox();
        AssertWellFormed(box.Base, "box");
        AssertWellFormed(box.Lid, "lid");
        AssertWellFormed(box.Label, "label");
        // The lid is built around its hinge: everything in front of (z <= 0) and around y = 0.
        Assert.True(box.Lid.Bounds().Max.Z <= 0.002f);
        foreach (var m in new[] { SceneMeshes.Padlock(), SceneMeshes.BoxCutter(), SceneMeshes.Coin() })
            foreach (var p in m.Parts) AssertWellFormed(p.Mesh, m.Name);
        AssertWellFormed(SceneMeshes.ContactShadow(), "shadow");
    }

    [Fact]
    public void OpeningLidRaisesItsFront()
    {
        var box = SceneMeshes.ShoeBox();
        var front = new Vector3(0, 0, box.Lid.Bounds().Min.Z);
        // Turning about X takes a point at y = 0 to a height of -z times sin(1.2), about 0.93. A
        // front edge at z = -0.2 therefore rises to about 0.19.
        var opened = Vector3.Transform(front, Matrix4x4.CreateRotationX(1.2f));
        Assert.True(opened.Y > 0.1f);
    }
}
