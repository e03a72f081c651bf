using Solemate.Desktop.Art;

namespace Solemate.Tests.Desktop;

/// <summary>The scene draws its lit meshes with blending off: that gives the same pixels only while they are fully opaque.</summary>
public class OpaqueMeshesTests
{
    static IEnumerable<(string Name, MeshData Mesh, Raylib_cs.Color Color)> LitMeshes()
    {
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        foreach (var model in ShoeModels.BuildData())
            foreach (var part in model.Parts) yield return (model.Name, part.Mesh, part.Color);
        foreach (var model in new[] { SceneMeshes.Padlock(), SceneMeshes.BoxCutter(), SceneMeshes.Coin() })
            foreach (var part in model.Parts) yield return (model.Name, part.Mesh, part.Color);
        var cubby = SceneMeshes.ShelfCubby();
        yield return ("cubby body", cubby.Body, white);
        yield return ("cubby back", cubby.Back, white);
        yield return ("cubby stage", cubby.Stage, white);
        var tray = SceneMeshes.Tray();
        yield return ("tray mat", tray.Mat, white);
        yield return ("tray marks", tray.Marks, white);
        var box = SceneMeshes.ShoeBox();
        yield return ("box", box.Base, white);
        yield return ("box lid", box.Lid, white);
    }

    [Fact]
    public void Every_lit_mesh_is_fully_opaque()
    {
        foreach (var (name, mesh, color) in LitMeshes())
        {
            Assert.True(color.A == 255, $"{name}: part colour alpha {color.A}");
            var clear = mesh.Colors.FindIndex(c => c.A != 255);
            Assert.True(clear < 0, $"{name}: vertex {clear} has alpha {(clear < 0 ? 255 : mesh.Colors[clear].A)}");
        }
    }

    /// <summary>The scene draws a model in one call with each vertex's grey shade in its colour's alpha: every lit mesh must fit that.</summary>
    [Fact]
    public void Every_lit_mesh_merges_into_the_scene_format()
    {
        foreach (var (name, mesh, color) in LitMeshes())
        {
            var merged = Solemate.Desktop.Rendering.SceneShader.Merge([new PartData(mesh, color)]);
            Assert.True(merged.Colors.All(c => c.R == color.R && c.G == color.G && c.B == color.B), name);
        }
    }
}
