using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>The scene's fragment stage is the art's own, less only what costs software GL its early depth test.</summary>
public class SceneShaderTests
{
    [Fact]
    public void The_scene_fragment_stage_neither_discards_nor_reads_a_texture_and_keeps_the_lighting_with_the_part_colour_from_the_vertex_stage()
    {
        Assert.DoesNotContain("discard", SceneShader.FragmentSource);
        Assert.DoesNotContain("texture(", SceneShader.FragmentSource);
        // The draw's colour comes per part from the vertex stage: the highlight's brightest channel too.
        Assert.Contains(SceneShader.PeakOfDiffuse, LitShader.FragmentSource);
        Assert.DoesNotContain("colDiffuse", SceneShader.FragmentSource);
        var lighting = LitShader.FragmentSource[LitShader.FragmentSource.IndexOf("vec3 n = normalize", StringComparison.Ordinal)..];
        Assert.EndsWith(lighting.Replace(SceneShader.PeakOfDiffuse, "fragPeak", StringComparison.Ordinal), SceneShader.FragmentSource);
    }
}
