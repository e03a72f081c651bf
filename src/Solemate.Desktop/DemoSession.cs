/*
 * Draws six turning solids and two lines of text, as a session the host drives through its step,
 * draw, focus and shutdown calls. The constructor uploads the shader and models, so with a window
 * it has to run after the window opens, and Shutdown has to run before it closes. Step only adds
 * up time, and Draw works out each shape's angle from that total, so drawing changes no session
 * state. Without a window nothing is loaded, and stepping still works.
 */
using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop;

/// <summary>
/// A stand-in for the game until the real scene is wired in: a few lit, turning rounded shapes on a
/// pastel background and a line of text, so screenshots show that drawing works end to end.
/// </summary>
public sealed class DemoSession : IGameSession
{
    private const string Title = "Solemate";
    private const string FocusedLine = "demo scene: the shoe shelves come here";
    private const string UnfocusedLine = "window not focused";

    // Light from the upper left and in front, with a soft ambient fill.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.45 on sides turned away to 1.1 facing the light, so a strong channel
    /// can clip: 242 * 1.1 is over 255.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const vec3 toLight = normalize(vec3(-0.6, 0.8, 0.7));
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), toLight), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.65 * diffuse), colDiffuse.a);
        }
        """;

    private static readonly Color Background = new(250, 236, 222, 255);
    private static readonly Color TextColor = new(92, 64, 72, 255);

    private readonly Shape[] _shapes;
    private readonly Shader _shader;
    private readonly bool _hasWindow;
    private float _time;
    private bool _focused = true;
    private bool _shutDown;

    /// <summary>
    /// Speed is in degrees per second around Axis, which MakeShape stores at unit length.
    /// </summary>
    private readonly record struct Shape(Model Model, Vector3 Position, Vector3 Axis, float Speed, Vector3 Scale, Color Color);

    public DemoSession(SessionContext context)
    {
        _hasWindow = context.HasWindow;
        if (!_hasWindow)
        {
            // The shader stays at its default here, and Shutdown returns before it would unload
            // it.
            _shapes = [];
            return;
        }

        // Loaded before the shapes, because MakeShape reads the field for each model.
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shapes =
        [
            MakeShape(Raylib.GenMeshSphere(0.9f, 24, 32), new(-1.3f, 2.6f, 0), new(0, 1, 0), 40, new(1, 0.75f, 1.35f), new(242, 140, 130, 255)),
            MakeShape(Raylib.GenMeshTorus(0.45f, 1.7f, 20, 40), new(1.3f, 2.6f, 0), new(1, 1, 0), 60, Vector3.One, new(120, 196, 170, 255)),
            MakeShape(Raylib.GenMeshCylinder(0.7f, 1.3f, 32), new(-1.3f, 0, 0), new(1, 0, 0.3f), 50, Vector3.One, new(130, 170, 230, 255)),
            MakeShape(Raylib.GenMeshKnot(0.55f, 1.5f, 64, 128), new(1.3f, 0, 0), new(0, 1, 1), 35, Vector3.One, new(186, 150, 220, 255)),
            MakeShape(Raylib.GenMeshSphere(0.85f, 24, 32), new(-1.3f, -2.6f, 0), new(0, 0, 1), 45, new(1.4f, 0.8f, 0.9f), new(246, 210, 110, 255)),
            MakeShape(Raylib.GenMeshCube(1.3f, 1.3f, 1.3f), new(1.3f, -2.6f, 0), new(1, 1, 1), 55, Vector3.One, new(232, 80, 110, 255)),
        ];
    }

    /// <summary>
    /// The model takes over the mesh, so unloading the model later frees both. Unsafe is needed
    /// because the materials are reached through a pointer.
    /// </summary>
    private unsafe Shape MakeShape(Mesh mesh, Vector3 position, Vector3 axis, float speed, Vector3 scale, Color color)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        // An invalid shader (a GL without GLSL 3.30) leaves Raylib's flat default in place.
        if (Raylib.IsShaderValid(_shader)) model.Materials[0].Shader = _shader;
        return new Shape(model, position, Vector3.Normalize(axis), speed, scale, color);
    }

    public void Step(float dt) => _time += dt;

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Background);

        // At 30 degrees of vertical view from about 19 units away, some 10 units of height are
        // visible, which leaves room around the rows at 2.6 and -2.6.
        var camera = new Camera3D(new Vector3(0, 1.5f, 19), Vector3.Zero, Vector3.UnitY, 30, CameraProjection.Perspective);
        PlayAreaView.BeginMode3D(camera);
        for (var i = 0; i < _shapes.Length; i++)
        {
            ref readonly var shape = ref _shapes[i];
            // The angle is in degrees: a speed of 40 after 2 seconds gives 80.
            Raylib.DrawModelEx(shape.Model, shape.Position, shape.Axis, _time * shape.Speed, shape.Scale, shape.Color);
        }
        Raylib.EndMode3D();

        // Sizes follow the play area's height: 960 gives a 60 pixel title starting 40 pixels down.
        var titleSize = height / 16;
        Raylib.DrawText(Title, (width - Raylib.MeasureText(Title, titleSize)) / 2, height / 24, titleSize, TextColor);
        var line = _focused ? FocusedLine : UnfocusedLine;
        // A height of 960 gives 20; below 528 the division yields 10 or less, so the minimum of 10
        // applies.
        var lineSize = Math.Max(10, height / 48);
        Raylib.DrawText(line, (width - Raylib.MeasureText(line, lineSize)) / 2, height - height / 12, lineSize, TextColor);
    }

    public void FocusChanged(bool hasFocus) => _focused = hasFocus;

    public void Shutdown()
    {
        // A repeated call must not free the same GPU resources twice.
        if (_shutDown || !_hasWindow) return;
        _shutDown = true;
        // UnloadModel leaves shaders alone, so the shared one is freed once here.
        foreach (var shape in _shapes) Raylib.UnloadModel(shape.Model);
        Raylib.UnloadShader(_shader);
    }
}
