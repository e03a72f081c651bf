using System.Numerics;
using Solemate.Desktop.Art;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Vertex clustering: every vertex moves to the mean of its grid cell and triangles that collapse are dropped.
/// Vertices of one cell whose normals face different ways stay apart (one per dominant axis direction), so
/// creases keep their shading. The shoes are built for close-ups; on the shelves a few thousand triangles each
/// look the same and draw several times faster on software GL.
/// </summary>
public static class MeshSimplifier
{
    public static MeshData Cluster(MeshData source, float cell)
    {
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "the cell size must be positive");
        int n = source.VertexCount;
        var cellOf = new long[n];
        var cellSum = new Dictionary<long, (Vector3 Sum, int Count)>();
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            long key = CellKey(p, cell);
            cellOf[i] = key;
            cellSum[key] = cellSum.TryGetValue(key, out var s) ? (s.Sum + p, s.Count + 1) : (p, 1);
        }

        var result = new MeshData();
        var remap = new int[n];
        var slots = new Dictionary<long, int>();
        var normalSum = new List<Vector3>();
        var colorSum = new List<Vector4>();
        var uvSum = new List<Vector2>();
        var counts = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var normal = source.Normals[i];
            long slotKey = cellOf[i] * 8 + Bucket(normal);
            if (!slots.TryGetValue(slotKey, out var slot))
            {
                var (sum, count) = cellSum[cellOf[i]];
                slot = result.AddVertex(sum / count, normal);
                slots[slotKey] = slot;
                normalSum.Add(Vector3.Zero);
                colorSum.Add(Vector4.Zero);
                uvSum.Add(Vector2.Zero);
                counts.Add(0);
            }
            remap[i] = slot;
            normalSum[slot] += normal;
            var c = source.Colors[i];
            colorSum[slot] += new Vector4(c.R, c.G, c.B, c.A);
            uvSum[slot] += source.TexCoords[i];
            counts[slot]++;
        }
        for (int v = 0; v < result.VertexCount; v++)
        {
            var nrm = normalSum[v];
            result.Normals[v] = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY;
            var c = colorSum[v] / counts[v];
            result.Colors[v] = new RColor((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
            result.TexCoords[v] = uvSum[v] / counts[v];
        }

        var idx = source.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // A triangle whose corners share a cell has collapsed to a line or a point.
            if (cellOf[a] == cellOf[b] || cellOf[b] == cellOf[c] || cellOf[a] == cellOf[c]) continue;
            result.Indices.Add(remap[a]);
            result.Indices.Add(remap[b]);
            result.Indices.Add(remap[c]);
        }
        return result;
    }

    static long CellKey(Vector3 p, float cell)
    {
        long x = (long)MathF.Floor(p.X / cell) & 0x1FFFFF, y = (long)MathF.Floor(p.Y / cell) & 0x1FFFFF, z = (long)MathF.Floor(p.Z / cell) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }

    /// <summary>0..5: the axis and sign the normal points along most.</summary>
    static int Bucket(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }
}

/// <summary>
/// Drops the triangles that face away from the camera wherever a still, upright object can stand in front of it:
/// back-face culling would throw them away in every frame, but software GL still transforms their corners first.
/// </summary>
public static class HiddenFaces
{
    /// <summary>
    /// Camera position minus a point of a drawn object, over every place the scene puts shelves, shoes and the tray
    /// (the camera stands in front of and above all of them): x either way, y above, z in front.
    /// </summary>
    public static readonly Vector3 ViewMin = new(-1.8f, 0f, -5.6f), ViewMax = new(1.8f, 2.8f, -2.6f);

    /// <summary>
    /// A copy of <paramref name="mesh"/> without the triangles whose outward side, turned by <paramref name="local"/>
    /// (the scene may then mirror it in x), faces away from every camera offset between <see cref="ViewMin"/> and <see cref="ViewMax"/>.
    /// </summary>
    public static MeshData Drop(MeshData mesh, Matrix4x4 local)
    {
        var result = new MeshData();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var outward = Vector3.Cross(mesh.Positions[idx[t + 1]] - a, mesh.Positions[idx[t + 2]] - a);
            var n = Vector3.TransformNormal(outward, local);
            // A rotation with a uniform scale, mirrored or not, turns normals as it turns directions.
            if (!SeenFromAnywhere(n)) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (remap[v] < 0) remap[v] = result.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.TexCoords[v]);
                result.Indices.Add(remap[v]);
            }
        }
        return result;
    }

    /// <summary>Whether some camera offset in the box sees the front of a face with this normal (either x mirror).</summary>
    static bool SeenFromAnywhere(Vector3 n)
    {
        // The most the dot product reaches over the box is at a corner: take each axis's better end.
        float x = MathF.Abs(n.X) * MathF.Max(MathF.Abs(ViewMin.X), MathF.Abs(ViewMax.X));
        float y = MathF.Max(n.Y * ViewMin.Y, n.Y * ViewMax.Y);
        float z = MathF.Max(n.Z * ViewMin.Z, n.Z * ViewMax.Z);
        return x + y + z > 0f;
    }
}
