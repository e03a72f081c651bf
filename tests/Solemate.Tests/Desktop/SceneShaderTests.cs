using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>The scene's fragment stage is the art's own, less only what costs software GL its early depth test.</summary>
public class SceneShaderTests
{
    [Fact]
    public void The_scene_fragment_stage_neither_discards_nor_reads_a_texture_and_keeps_the_lighting()
    {
        Assert.DoesNotContain("discard", SceneShader.FragmentSource);
        Assert.DoesNotContain("texture(", SceneShader.FragmentSource);
        var lighting = LitShader.FragmentSource[LitShader.FragmentSource.IndexOf("vec3 n = normalize", StringComparison.Ordinal)..];
        Assert.EndsWith(lighting, SceneShader.FragmentSource);
    }
}
