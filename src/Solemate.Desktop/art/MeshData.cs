using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Art;

/// <summary>
/// A triangle mesh held on the CPU: positions, normals, vertex colours and texture coordinates,
/// with triangles as index triples. Pure C#: building and checking it needs no window.
/// </summary>
/// <remarks>
/// Winding convention. Inside a <see cref="MeshData"/> every closed surface winds its triangles
/// counter-clockwise seen from outside when the numbers are read as a right-handed frame, i.e.
/// <c>cross(b - a, c - a)</c> points outward and <see cref="SignedVolume"/> is positive.
/// The game frame is left-handed (x right, y up, z away from the camera) and the renderer flips z
/// when drawing, which mirrors the winding; <see cref="Upload"/> therefore reverses every triangle,
/// so that a model drawn with exactly one mirroring in its transform (the z flip) is front-facing for
/// Raylib's default back-face culling. A mirrored (other foot) model has two flips: draw it with
/// culling off or with the cull face swapped (see <see cref="ArtDraw"/>).
/// Normals always point outward in the game frame; the <see cref="LitShader"/> transforms them with
/// the inverse-transpose, so any negative scale keeps the lighting right.
/// </remarks>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Color.White, Vector2.Zero);

    public int AddVertex(Vector3 position, Vector3 normal, Color color) => AddVertex(position, normal, color, Vector2.Zero);

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Smooth normals from the area-weighted normals of the triangles that start at
    /// <paramref name="firstIndex"/>, for the vertices from <paramref name="firstVertex"/> on.</summary>
    public void ComputeNormals(int firstVertex = 0, int firstIndex = 0)
    {
        var acc = new Vector3[VertexCount - firstVertex];
        for (int i = firstIndex; i + 2 < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            if (a < firstVertex || b < firstVertex || c < firstVertex) continue;
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            acc[a - firstVertex] += n;
            acc[b - firstVertex] += n;
            acc[c - firstVertex] += n;
        }
        for (int v = 0; v < acc.Length; v++)
        {
            var n = acc[v];
            Normals[firstVertex + v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Normals[firstVertex + v];
        }
    }

    /// <summary>Flips the triangles from <paramref name="firstIndex"/> on if, summed, they face away from
    /// <paramref name="outward"/>.</summary>
    public void OrientTowards(int firstIndex, Vector3 outward)
    {
        float sum = 0;
        for (int i = firstIndex; i + 2 < Indices.Count; i += 3)
        {
            var n = Vector3.Cross(Positions[Indices[i + 1]] - Positions[Indices[i]], Positions[Indices[i + 2]] - Positions[Indices[i]]);
            sum += Vector3.Dot(n, outward);
        }
        if (sum < 0) FlipWinding(firstIndex);
    }

    public void FlipWinding(int firstIndex = 0)
    {
        for (int i = firstIndex; i + 2 < Indices.Count; i += 3)
            (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
    }

    /// <summary>Appends <paramref name="other"/>, optionally transformed (System.Numerics row-vector convention).</summary>
    public MeshData Append(MeshData other, Matrix4x4? transform = null)
    {
        int baseIndex = VertexCount;
        if (transform is { } m)
        {
            var copy = other.Clone();
            copy.Transform(m);
            other = copy;
        }
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Colors.AddRange(other.Colors);
        TexCoords.AddRange(other.TexCoords);
        foreach (var i in other.Indices) Indices.Add(i + baseIndex);
        return this;
    }

    /// <summary>
    /// A copy without the triangles whose corners all lie in the one convex solid <paramref name="inside"/> tells: such a
    /// triangle lies within that solid or on its surface, so the solid's own surface hides it or covers it.
    /// </summary>
    public MeshData DropInside(Func<Vector3, bool> inside)
    {
        var result = new MeshData();
        var remap = new int[VertexCount];
        Array.Fill(remap, -1);
        for (int t = 0; t + 2 < Indices.Count; t += 3)
        {
            if (inside(Positions[Indices[t]]) && inside(Positions[Indices[t + 1]]) && inside(Positions[Indices[t + 2]])) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = Indices[t + k];
                if (remap[v] < 0) remap[v] = result.AddVertex(Positions[v], Normals[v], Colors[v], TexCoords[v]);
                result.Indices.Add(remap[v]);
            }
        }
        return result;
    }

    public MeshData Clone()
    {
        var c = new MeshData();
        c.Positions.AddRange(Positions);
        c.Normals.AddRange(Normals);
        c.Colors.AddRange(Colors);
        c.TexCoords.AddRange(TexCoords);
        c.Indices.AddRange(Indices);
        return c;
    }

    /// <summary>Transforms in place: positions by <paramref name="m"/>, normals by its inverse-transpose; a
    /// mirroring transform also reverses the winding, so surfaces stay outward.</summary>
    public MeshData Transform(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < VertexCount; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], m);
            var n = Vector3.TransformNormal(Normals[i], nm);
            Normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n;
        }
        if (m.GetDeterminant() < 0) FlipWinding();
        return this;
    }

    public MeshData Translate(Vector3 offset) => Transform(Matrix4x4.CreateTranslation(offset));

    /// <summary>Sets every vertex colour.</summary>
    public MeshData SetColor(Color color)
    {
        for (int i = 0; i < Colors.Count; i++) Colors[i] = color;
        return this;
    }

    /// <summary>Rewrites every vertex colour from its position, normal and old colour.</summary>
    public MeshData Shade(Func<Vector3, Vector3, Color, Color> shade)
    {
        for (int i = 0; i < Colors.Count; i++) Colors[i] = shade(Positions[i], Normals[i], Colors[i]);
        return this;
    }

    /// <summary>Signed volume (positive for closed outward-wound surfaces, see the class remarks).</summary>
    public float SignedVolume()
    {
        double v = 0;
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var b = Positions[Indices[i + 1]];
            var c = Positions[Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)(v / 6.0);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (VertexCount == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Copies the data into a Raylib <see cref="Mesh"/> (allocated with Raylib's allocator, so
    /// <see cref="Raylib.UnloadMesh"/> frees it) and uploads it to the GPU. Needs a GL context.</summary>
    public Mesh Upload(bool dynamic = false)
    {
        var mesh = ToRaylibMesh();
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Copies the data into a CPU-side Raylib <see cref="Mesh"/> without uploading it; the triangles
    /// are reversed for the game's z flip (see the class remarks).</summary>
    public unsafe Mesh ToRaylibMesh()
    {
        if (VertexCount > ushort.MaxValue)
            throw new InvalidOperationException($"Mesh has {VertexCount} vertices; Raylib meshes take at most {ushort.MaxValue}.");
        var mesh = new Mesh(VertexCount, TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < VertexCount; i++)
        {
            v[i] = Positions[i];
            n[i] = Normals[i];
            c[i] = Colors[i];
            t[i] = TexCoords[i];
        }
        for (int i = 0; i < TriangleCount; i++)
        {
            idx[3 * i] = (ushort)Indices[3 * i];
            idx[3 * i + 1] = (ushort)Indices[3 * i + 2];
            idx[3 * i + 2] = (ushort)Indices[3 * i + 1];
        }
        return mesh;
    }

    /// <summary>Merges several meshes into one.</summary>
    public static MeshData Merge(params MeshData[] parts)
    {
        var m = new MeshData();
        foreach (var p in parts) m.Append(p);
        return m;
    }
}
