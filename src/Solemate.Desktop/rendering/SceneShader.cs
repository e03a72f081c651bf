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
    /// <remarks>
    /// A model draws in one call: its vertex colours carry each part's colour in rgb and the vertex's own shade (the
    /// art's grey vertex colour) in alpha, see <see cref="Merge"/>. colDiffuse is the draw's tint for the whole model.
    /// Part colour times tint is taken in bytes, rounded down, as the colour of a draw per part was, so the picture
    /// is the one those draws gave.
    /// </remarks>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec3 fragViewPos;
        out vec4 fragColor;
        flat out float fragPeak;
        void main()
        {
            fragViewPos = (matView * (matModel * vec4(vertexPosition, 1.0))).xyz;
            fragNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
            vec4 part = floor((round(colDiffuse * 255.0) * round(vec4(vertexColor.rgb, 1.0) * 255.0) + 0.5) / 255.0) / 255.0;
            fragColor = part * vec4(vec3(vertexColor.a), 1.0);
            fragPeak = max(max(part.r, part.g), part.b);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The art's fragment stage for opaque, untextured meshes: the scene's are all that, so the texture read (of a
    /// white texel) and the discard go. Without a discard software GL tests and writes depth before shading, so
    /// hidden surfaces cost no shading at all.
    /// </summary>
    public static readonly string FragmentSource = LitShader.FragmentSource
        .Replace("vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;", "vec4 base = fragColor;", StringComparison.Ordinal)
        .Replace("uniform vec4 colDiffuse;", "flat in float fragPeak;", StringComparison.Ordinal)
        .Replace(PeakOfDiffuse, "fragPeak", StringComparison.Ordinal)
        .Replace("if (base.a < 0.004) discard;", "", StringComparison.Ordinal)
        .Replace("in vec2 fragTexCoord;", "", StringComparison.Ordinal);

    /// <summary>The art's brightest channel of the draw's colour, which the scene takes per part from the vertex stage.</summary>
    public const string PeakOfDiffuse = "max(max(colDiffuse.r, colDiffuse.g), colDiffuse.b)";

    /// <summary>
    /// The parts as one mesh for one draw, in their order: each vertex's rgb is its part's colour and its alpha the
    /// vertex's own shade. The art's lit meshes are opaque and shaded in grey; any other vertex colour is refused.
    /// </summary>
    public static MeshData Merge(IReadOnlyList<PartData> parts)
    {
        var merged = new MeshData();
        foreach (var part in parts)
        {
            int first = merged.VertexCount;
            merged.Append(part.Mesh);
            var colors = merged.Colors;
            for (int v = first; v < colors.Count; v++)
            {
                var c = colors[v];
                if (c.R != c.G || c.G != c.B || c.A != 255)
                    throw new ArgumentException($"vertex {v - first} of a part coloured {part.Color} is shaded ({c.R}, {c.G}, {c.B}, {c.A}), not an opaque grey");
                colors[v] = new Color(part.Color.R, part.Color.G, part.Color.B, c.R);
            }
        }
        return merged;
    }

    /// <summary>One mesh of one colour, for a draw whose tint alone colours it.</summary>
    public static MeshData Merge(MeshData mesh) => Merge([new PartData(mesh, new Color(255, 255, 255, 255))]);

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
