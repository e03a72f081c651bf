using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Art;

/// <summary>
/// A small GLSL 330 shader for the soft casual-game look: one directional light (from the upper left by
/// default), a sky/ground ambient fill, wrap (half-Lambert) diffuse, a faint highlight and rim.
/// Output colour = texture0 × colDiffuse × vertex colour, lit. The light lives in view space (relative to the
/// camera), so "upper left" stays upper left whatever the world frame is, and normals are transformed with
/// the inverse-transpose of model-view, so mirrored (negative-scale) and z-flipped models light correctly.
/// Raylib's <see cref="Raylib.DrawMesh"/> fills mvp, matModel, matView and colDiffuse (the material's diffuse
/// map colour) by itself.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        out vec3 fragNormal;
        out vec3 fragViewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat4 mv = matView * matModel;
            vec4 vp = mv * vec4(vertexPosition, 1.0);
            fragViewPos = vp.xyz;
            fragNormal = transpose(inverse(mat3(mv))) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragViewPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir; // unit length: set so
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float wrap;
        uniform float specular;
        uniform float rim;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            vec3 n = normalize(fragNormal);
            vec3 l = lightDir;
            vec3 v = normalize(-fragViewPos);
            float ndl = dot(n, l);
            float diff = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
            diff = diff * diff * (3.0 - 2.0 * diff);
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            // Powers by multiplying: software GL runs pow as a log and an exp.
            float s2 = max(dot(n, h), 0.0); s2 *= s2;
            float s4 = s2 * s2, s8 = s4 * s4;
            float shine = s8 * s8 * s8 * s4 * specular * smoothstep(-0.1, 0.3, ndl);
            float f = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float fres = f * f * f * rim;
            vec3 lit = base.rgb * (amb + lightColor * diff);
            lit += (shine * lightColor + fres * ambientSky) * (base.rgb * 0.6 + vec3(0.25) * max(max(colDiffuse.r, colDiffuse.g), colDiffuse.b));
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>Default light: toward the upper left and a little toward the viewer (view space).</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.55f, 0.75f, 0.45f));

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _wrap, _specular, _rim;

    public Shader Shader { get; }

    private LitShader(Shader shader)
    {
        Shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        _wrap = Raylib.GetShaderLocation(shader, "wrap");
        _specular = Raylib.GetShaderLocation(shader, "specular");
        _rim = Raylib.GetShaderLocation(shader, "rim");
        LightDirection = DefaultLightDirection;
        LightColor = new Vector3(0.72f, 0.70f, 0.66f);
        AmbientSky = new Vector3(0.47f, 0.49f, 0.55f);
        AmbientGround = new Vector3(0.34f, 0.32f, 0.32f);
        Wrap = 0.6f;
        Specular = 0.22f;
        Rim = 0.18f;
    }

    /// <summary>Compiles the shader (needs a window / GL context).</summary>
    public static LitShader Load() => new(Raylib.LoadShaderFromMemory(VertexSource, FragmentSource));

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Returns <paramref name="material"/> with this shader set (Material is a struct: keep the result).</summary>
    public Material Apply(Material material)
    {
        material.Shader = Shader;
        return material;
    }

    public void Apply(ref Material material) => material.Shader = Shader;

    /// <summary>A default material with this shader.</summary>
    public Material CreateMaterial() => Apply(Raylib.LoadMaterialDefault());

    private Vector3 _lightDirection;

    /// <summary>Direction toward the light in view space (x right, y up, z toward the viewer).</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set { _lightDirection = Vector3.Normalize(value); Set(_lightDir, _lightDirection); }
    }

    private Vector3 _lightColorValue, _ambientSkyValue, _ambientGroundValue;
    private float _wrapValue, _specularValue, _rimValue;

    public Vector3 LightColor { get => _lightColorValue; set { _lightColorValue = value; Set(_lightColor, value); } }

    /// <summary>Ambient light for surfaces facing up (the sky half of the fill).</summary>
    public Vector3 AmbientSky { get => _ambientSkyValue; set { _ambientSkyValue = value; Set(_ambientSky, value); } }

    /// <summary>Ambient light for surfaces facing down.</summary>
    public Vector3 AmbientGround { get => _ambientGroundValue; set { _ambientGroundValue = value; Set(_ambientGround, value); } }

    /// <summary>Sets both ambient terms to one colour.</summary>
    public Vector3 Ambient { set { AmbientSky = value; AmbientGround = value; } }

    /// <summary>0 = plain Lambert, 1 = fully wrapped (very soft).</summary>
    public float Wrap { get => _wrapValue; set { _wrapValue = value; Set(_wrap, value); } }

    public float Specular { get => _specularValue; set { _specularValue = value; Set(_specular, value); } }

    public float Rim { get => _rimValue; set { _rimValue = value; Set(_rim, value); } }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void Set(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
