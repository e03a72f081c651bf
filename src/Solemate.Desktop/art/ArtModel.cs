using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Art;

/// <summary>One coloured piece of a model: an uploaded mesh and the colour to draw it with (set it as the
/// material's diffuse colour, multiplied by any tint).</summary>
public readonly record struct ShoePart(Mesh Mesh, Color Color);

/// <summary>A model made of coloured parts, all in one local frame.</summary>
public class ArtModel
{
    public ArtModel(string name, IReadOnlyList<ShoePart> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }
    public IReadOnlyList<ShoePart> Parts { get; }

    /// <summary>Frees the GPU and CPU copies of every part.</summary>
    public void Unload()
    {
        foreach (var p in Parts) Raylib.UnloadMesh(p.Mesh);
    }
}

/// <summary>A shoe: a right foot, toe along +z, sole on y = 0, centred on x = z = 0, about 0.28 long and
/// 0.11 wide. Draw the left foot with a negative x scale.</summary>
public sealed class ShoeModel : ArtModel
{
    public ShoeModel(string name, IReadOnlyList<ShoePart> parts) : base(name, parts) { }
}

/// <summary>CPU-side part: mesh data and colour.</summary>
public sealed record PartData(MeshData Mesh, Color Color);

/// <summary>CPU-side model: what <see cref="ShoeModels.BuildData"/> and <see cref="SceneMeshes"/> make before upload.</summary>
public sealed class ModelData
{
    public ModelData(string name, IReadOnlyList<PartData> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }
    public IReadOnlyList<PartData> Parts { get; }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Parts)
        {
            if (p.Mesh.VertexCount == 0) continue;
            var (a, b) = p.Mesh.Bounds();
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }

    /// <summary>One part holding every part's mesh, each part's colour baked into the vertex colours (the part
    /// colour is white): one draw call instead of one per part.</summary>
    public ModelData Merged()
    {
        var all = new MeshData();
        foreach (var p in Parts)
        {
            var m = p.Mesh.Clone();
            var c = p.Color;
            m.Shade((_, _, vc) => ArtMath.Multiply(vc, c));
            all.Append(m);
        }
        return new ModelData(Name, new[] { new PartData(all, Color.White) });
    }

    public ShoeModel UploadShoe() => new(Name, UploadParts());

    public ArtModel Upload() => new(Name, UploadParts());

    private List<ShoePart> UploadParts() => Parts.Select(p => new ShoePart(p.Mesh.Upload(), p.Color)).ToList();
}

/// <summary>Collects parts by name, merging meshes given for the same part.</summary>
public sealed class ModelBuilder
{
    private readonly List<(string Key, MeshData Mesh, Color Color)> _parts = new();

    public ModelBuilder Add(string key, Color color, MeshData mesh)
    {
        int i = _parts.FindIndex(p => p.Key == key);
        if (i < 0) _parts.Add((key, mesh.Clone(), color));
        else _parts[i].Mesh.Append(mesh);
        return this;
    }

    public ModelData Build(string name) => new(name, _parts.Select(p => new PartData(p.Mesh, p.Color)).ToList());
}

/// <summary>Drawing helpers for models built in the game frame (left-handed: +z away from the camera).</summary>
public static class ArtDraw
{
    /// <summary>The flip from the game frame to Raylib's right-handed frame (System.Numerics convention).</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Turns a System.Numerics transform (row vectors; compose scale * rotation * translation) into
    /// the matrix Raylib's <see cref="Raylib.DrawMesh"/> takes.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Draws every part with <paramref name="material"/>, its colour multiplied by
    /// <paramref name="tint"/>. <paramref name="gameTransform"/> places the model in the game frame (System.Numerics
    /// convention); with <paramref name="flipZ"/> the z flip is applied after it. Picks the cull face from the
    /// transform's handedness, so mirrored models stay solid with back-face culling on.</summary>
    public static unsafe void DrawParts(IReadOnlyList<ShoePart> parts, Material material, Matrix4x4 gameTransform, Color tint, bool flipZ = true)
    {
        var world = flipZ ? gameTransform * FlipZ : gameTransform;
        bool mirrored = world.GetDeterminant() > 0;
        if (mirrored) Rlgl.SetCullFace(0);
        var m = ToRaylib(world);
        foreach (var part in parts)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ArtMath.Multiply(part.Color, tint);
            Raylib.DrawMesh(part.Mesh, material, m);
        }
        if (mirrored) Rlgl.SetCullFace(1);
    }

    public static void Draw(ArtModel model, Material material, Matrix4x4 gameTransform, Color tint, bool flipZ = true) =>
        DrawParts(model.Parts, material, gameTransform, tint, flipZ);

    /// <summary>A tint of the given brightness (0.9 normal, 0.4 dim).</summary>
    public static Color Tint(float brightness) => ArtMath.Gray(brightness);
}
