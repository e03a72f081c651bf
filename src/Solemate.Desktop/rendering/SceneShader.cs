using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The art's lit look for the scene, with a cheaper vertex stage: the normal matrix comes from Raylib (it fills
/// matNormal for every draw) instead of a matrix inverse per vertex, which software GL pays for dearly on
/// shoes of many thousand triangles. The view matrix is a rotation and translation, so its upper 3x3 carries
/// normals as it is.
/// </summary>
public sealed class SceneShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragViewPos;
        out vec4 fragColor;
        void main()
        {
            fragViewPos = (matView * (matModel * vec4(vertexPosition, 1.0))).xyz;
            fragNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The art's fragment stage for opaque, untextured meshes: the scene's are all that, so the texture read (of a
    /// white texel) and the discard go. Without a discard software GL tests and writes depth before shading, so
    /// hidden surfaces cost no shading at all.
    /// </summary>
    public static readonly string FragmentSource = LitShader.FragmentSource
        .Replace("vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;", "vec4 base = colDiffuse * fragColor;", StringComparison.Ordinal)
        .Replace("if (base.a < 0.004) discard;", "", StringComparison.Ordinal)
        .Replace("in vec2 fragTexCoord;", "", StringComparison.Ordinal);

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsValid) return;
        Set("lightDir", LitShader.DefaultLightDirection);
        Set("lightColor", new Vector3(0.78f, 0.76f, 0.72f));
        Set("ambientSky", new Vector3(0.52f, 0.54f, 0.60f));
        // Cubby ceilings and walls face down or away from the light: a warmer, brighter fill keeps them pastel.
        Set("ambientGround", new Vector3(0.5f, 0.48f, 0.48f));
        Set("wrap", 0.6f);
        Set("specular", 0.22f);
        Set("rim", 0.18f);
    }

    public Shader Shader { get; }
    public bool IsValid => Raylib.IsShaderValid(Shader);

    void Set(string name, Vector3 v)
    {
        int loc = Raylib.GetShaderLocation(Shader, name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    void Set(string name, float v)
    {
        int loc = Raylib.GetShaderLocation(Shader, name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public Material CreateMaterial()
    {
        var material = Raylib.LoadMaterialDefault();
        if (IsValid) material.Shader = Shader;
        return material;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
