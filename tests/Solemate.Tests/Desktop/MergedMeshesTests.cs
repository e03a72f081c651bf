/*
 * Checks the merged mesh form that SceneShader.Merge produces: red, green and blue hold the part's
 * colour and alpha holds the vertex's own grey shade. Hand-made triangles pin the exact bytes and
 * the refusal of a tinted vertex. The last test looks for the same form in the levels that
 * MeshLibrary.BuildShoe makes from real shoe data.
 */
using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>A model draws in one call: its parts go into one mesh whose vertices carry each part's colour and their own shade.</summary>
public class MergedMeshesTests
{
    static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Needs at least three shades, one grey per corner. The corners land at (0, 0, 0), (1, 1, 0)
    /// and (2, 0, 0).
    /// </summary>
    static MeshData Triangle(params byte[] shades)
    {
        var mesh = new MeshData();
        for (int i = 0; i < 3; i++)
            mesh.AddVertex(new Vector3(i, i % 2, 0), Vector3.UnitY, new Color(shades[i], shades[i], shades[i], (byte)255));
        mesh.AddTriangle(0, 1, 2);
        return mesh;
    }

    [Fact]
    public void Merged_parts_keep_their_order_colours_and_shades()
    {
        var merged = SceneShader.Merge([new PartData(Triangle(255, 128, 200), new Color(200, 30, 40, 255)), new PartData(Triangle(90, 255, 255), new Color(10, 20, 250, 255))]);

        // The shade 128 turns (200, 30, 40, 255) into (200, 30, 40, 128): it replaces alpha and
        // leaves the colour undarkened.
        Assert.Equal(
            [new Color(200, 30, 40, 255), new Color(200, 30, 40, 128), new Color(200, 30, 40, 200), new Color(10, 20, 250, 90), new Color(10, 20, 250, 255), new Color(10, 20, 250, 255)],
            merged.Colors);
        // The second triangle's 0, 1, 2 move up by the three vertices before it.
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Indices);
        Assert.Equal(new Vector3(1, 1, 0), merged.Positions[4]);
    }

    [Fact]
    public void A_vertex_shaded_in_a_colour_is_refused_rather_than_drawn_grey()
    {
        var tinted = Triangle(255, 255, 255);
        // Alpha has room for one number, so unequal channels cannot be kept as a shade.
        tinted.Colors[1] = new Color(255, 200, 200, 255);

        var error = Assert.Throws<ArgumentException>(() => SceneShader.Merge([new PartData(tinted, White)]));
        Assert.Contains("vertex 1", error.Message);
    }

    [Theory]
    [InlineData("Sneaker")]
    [InlineData("WorkBoot")]
    public void Every_level_of_a_shoe_is_one_white_part_holding_every_part_colour(string name)
    {
        var model = ShoeModels.BuildData(name);
        var built = MeshLibrary.BuildShoe(model);

        foreach (var level in built.Levels)
        {
            var part = Assert.Single(level); // one part: one draw call
            Assert.Equal(White, part.Color);
        }
        var finest = built.Levels[0][0].Mesh;
        // Sorting distinct colours makes this a comparison of sets, whatever the vertex order.
        var colours = finest.Colors.Select(c => (c.R, c.G, c.B)).Distinct().OrderBy(c => c).ToList();
        Assert.Equal(model.Parts.Select(p => (p.Color.R, p.Color.G, p.Color.B)).Distinct().OrderBy(c => c), colours);
        // The art's own shading rides along in alpha.
        Assert.True(finest.Colors.Select(c => c.A).Distinct().Count() > 1, "no vertex shade kept");
    }
}
