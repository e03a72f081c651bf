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

/// <summary>
/// Edge collapse by quadric error: a vertex folds into a neighbour while the surface moves less than a given
/// distance. Smooth stretches of a shoe lose most of their vertices, silhouettes, thin laces and stripes keep theirs,
/// where a uniform grid spends triangles evenly and wipes out the thin features first. Vertices on an open edge or
/// sharing their place with another (a crease or a colour seam) stay, so nothing tears and creases stay sharp.
/// </summary>
public static class EdgeCollapse
{
    /// <summary>Corners of one vertex's neighbours whose normals lie further apart than this do not fold together.</summary>
    const float MinNormalDot = 0.8f;

    public static MeshData Simplify(MeshData source, float maxError)
    {
        if (!(maxError > 0f)) throw new ArgumentOutOfRangeException(nameof(maxError), maxError, "the error must be positive");
        int n = source.VertexCount, triangles = source.TriangleCount;
        var pos = source.Positions;
        var faces = new int[triangles * 3];
        source.Indices.CopyTo(faces);
        var alive = new bool[triangles];
        var around = new List<int>[n];
        for (int v = 0; v < n; v++) around[v] = new List<int>(6);
        var quadric = new Quadric[n];
        for (int f = 0; f < triangles; f++)
        {
            int a = faces[3 * f], b = faces[3 * f + 1], c = faces[3 * f + 2];
            var normal = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (normal.LengthSquared() < 1e-20f || a == b || b == c || a == c) continue;
            alive[f] = true;
            var q = Quadric.Plane(Vector3.Normalize(normal), pos[a]);
            quadric[a] += q; quadric[b] += q; quadric[c] += q;
            around[a].Add(f); around[b].Add(f); around[c].Add(f);
        }

        var locked = new bool[n];
        // Open edges: an edge one live triangle uses.
        var edgeUses = new Dictionary<long, int>();
        for (int f = 0; f < triangles; f++)
        {
            if (!alive[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                long key = EdgeKey(faces[3 * f + k], faces[3 * f + (k + 1) % 3]);
                edgeUses[key] = edgeUses.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var (key, uses) in edgeUses)
            if (uses == 1) locked[(int)(key >> 32)] = locked[(int)(key & 0xFFFFFFFF)] = true;
        var places = new Dictionary<Vector3, int>();
        for (int v = 0; v < n; v++)
        {
            if (places.TryGetValue(pos[v], out var other)) locked[v] = locked[other] = true;
            else places[pos[v]] = v;
        }

        var version = new int[n];
        var queue = new PriorityQueue<(int From, int To, int FromVersion, int ToVersion), float>();
        void Offer(int from, int to)
        {
            if (locked[from] || !Compatible(source, from, to)) return;
            var q = quadric[from] + quadric[to];
            queue.Enqueue((from, to, version[from], version[to]), q.Error(pos[to]));
        }
        var neighbours = new HashSet<int>();
        void Neighbours(int v)
        {
            neighbours.Clear();
            foreach (var f in around[v])
                if (alive[f])
                    for (int k = 0; k < 3; k++)
                        if (faces[3 * f + k] != v) neighbours.Add(faces[3 * f + k]);
        }
        for (int v = 0; v < n; v++)
        {
            Neighbours(v);
            foreach (var w in neighbours) Offer(v, w);
        }

        float limit = maxError * maxError;
        var removed = new bool[n];
        while (queue.TryDequeue(out var e, out var cost))
        {
            if (cost > limit) break;
            var (u, v) = (e.From, e.To);
            if (removed[u] || removed[v] || version[u] != e.FromVersion || version[v] != e.ToVersion) continue;
            if (!Folds(u, v)) continue;
            foreach (var f in around[u])
            {
                if (!alive[f]) continue;
                bool hasV = faces[3 * f] == v || faces[3 * f + 1] == v || faces[3 * f + 2] == v;
                if (hasV) { alive[f] = false; continue; }
                for (int k = 0; k < 3; k++) if (faces[3 * f + k] == u) faces[3 * f + k] = v;
                around[v].Add(f);
            }
            around[u].Clear();
            around[v].RemoveAll(f => !alive[f]);
            removed[u] = true;
            quadric[v] += quadric[u];
            version[v]++;
            Neighbours(v);
            // Only edges at v changed their cost; the version bump has dropped their old entries.
            foreach (var w in neighbours)
            {
                Offer(v, w);
                Offer(w, v);
            }
        }

        var result = new MeshData();
        var remap = new int[n];
        Array.Fill(remap, -1);
        for (int f = 0; f < triangles; f++)
        {
            if (!alive[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = faces[3 * f + k];
                if (remap[v] < 0) remap[v] = result.AddVertex(pos[v], source.Normals[v], source.Colors[v], source.TexCoords[v]);
                result.Indices.Add(remap[v]);
            }
        }
        return result;

        // Folding u into v must turn no triangle over nor squash one flat.
        bool Folds(int u, int v)
        {
            foreach (var f in around[u])
            {
                if (!alive[f]) continue;
                int a = faces[3 * f], b = faces[3 * f + 1], c = faces[3 * f + 2];
                if (a == v || b == v || c == v) continue;
                var before = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                Vector3 pa = a == u ? pos[v] : pos[a], pb = b == u ? pos[v] : pos[b], pc = c == u ? pos[v] : pos[c];
                var after = Vector3.Cross(pb - pa, pc - pa);
                if (Vector3.Dot(before, after) <= 0.5f * before.Length() * after.Length()) return false;
            }
            return true;
        }
    }

    static bool Compatible(MeshData m, int a, int b) =>
        Vector3.Dot(m.Normals[a], m.Normals[b]) >= MinNormalDot && m.Colors[a].Equals(m.Colors[b]);

    static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The sum of squared distances to a set of planes, as a symmetric 4 x 4 matrix's ten terms.</summary>
    struct Quadric
    {
        double xx, xy, xz, xw, yy, yz, yw, zz, zw, ww;

        public static Quadric Plane(Vector3 n, Vector3 p)
        {
            double a = n.X, b = n.Y, c = n.Z, d = -Vector3.Dot(n, p);
            return new Quadric { xx = a * a, xy = a * b, xz = a * c, xw = a * d, yy = b * b, yz = b * c, yw = b * d, zz = c * c, zw = c * d, ww = d * d };
        }

        public static Quadric operator +(Quadric p, Quadric q) => new()
        {
            xx = p.xx + q.xx, xy = p.xy + q.xy, xz = p.xz + q.xz, xw = p.xw + q.xw, yy = p.yy + q.yy,
            yz = p.yz + q.yz, yw = p.yw + q.yw, zz = p.zz + q.zz, zw = p.zw + q.zw, ww = p.ww + q.ww,
        };

        public readonly float Error(Vector3 v)
        {
            double x = v.X, y = v.Y, z = v.Z;
            double e = xx * x * x + 2 * xy * x * y + 2 * xz * x * z + 2 * xw * x + yy * y * y + 2 * yz * y * z + 2 * yw * y + zz * z * z + 2 * zw * z + ww;
            return (float)Math.Max(e, 0);
        }
    }
}
