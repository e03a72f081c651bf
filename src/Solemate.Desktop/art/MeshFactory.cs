using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>
/// Builds soft, rounded meshes in code. Every builder returns CPU-side <see cref="MeshData"/> (pure,
/// testable); <see cref="MeshData.Upload"/> turns it into a Raylib <see cref="Mesh"/>. Frame: +x right,
/// +y up, +z forward (away from the camera, the toe direction); see <see cref="MeshData"/> for winding.
/// </summary>
public static class MeshFactory
{
    // ----------------------------------------------------------------------------------------------
    // Rounded box
    // ----------------------------------------------------------------------------------------------

    /// <summary>A box of <paramref name="size"/> centred on the origin whose edges and corners are rounded
    /// with <paramref name="radius"/> (clamped to half the smallest side). A small radius with one or two
    /// segments gives a bevelled box. The flat middle of a face is split along the axes in
    /// <paramref name="splitAxes"/> (bit 0 x, 1 y, 2 z) so shading baked along them stays smooth; a flat face lit per
    /// fragment needs no split of its own. Faces whose bit (2 × axis, + 1 for the + side) is in <paramref name="skipFaces"/>
    /// are left out, for a face that lies inside or on another part. Below <paramref name="splitFrom"/> (on the split
    /// axes, in the box's own frame) the baked shading is taken to be even: splits there go, as they would change nothing.</summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int segments = 4, Color? color = null, int splitAxes = 0b111, int skipFaces = 0,
        float splitFrom = float.NegativeInfinity)
    {
        var half = size / 2;
        float r = Math.Clamp(radius, 1e-4f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var mesh = new MeshData();
        var col = color ?? Color.White;
        float[][] samples =
        {
            AxisSamples(half.X, r, segments, (splitAxes & 1) != 0, splitFrom),
            AxisSamples(half.Y, r, segments, (splitAxes & 2) != 0, splitFrom),
            AxisSamples(half.Z, r, segments, (splitAxes & 4) != 0, splitFrom),
        };
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if ((skipFaces & (1 << (2 * axis + (sign > 0 ? 1 : 0)))) != 0) continue;
                int ua = sign > 0 ? (axis + 1) % 3 : (axis + 2) % 3;
                int va = sign > 0 ? (axis + 2) % 3 : (axis + 1) % 3;
                var su = samples[ua];
                var sv = samples[va];
                int start = mesh.VertexCount;
                for (int j = 0; j < sv.Length; j++)
                {
                    for (int i = 0; i < su.Length; i++)
                    {
                        var q = new Vector3();
                        q = With(q, axis, sign * Comp(half, axis));
                        q = With(q, ua, su[i]);
                        q = With(q, va, sv[j]);
                        var c = Vector3.Clamp(q, -inner, inner);
                        var d = q - c;
                        var n = d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : With(Vector3.Zero, axis, sign);
                        mesh.AddVertex(c + n * r, n, col);
                    }
                }
                int w = su.Length;
                for (int j = 0; j + 1 < sv.Length; j++)
                {
                    for (int i = 0; i + 1 < w; i++)
                    {
                        int a = start + j * w + i, b = a + 1, cc = a + w + 1, dd = a + w;
                        mesh.AddTriangle(a, b, cc);
                        mesh.AddTriangle(a, cc, dd);
                    }
                }
            }
        }
        return mesh;
    }

    /// <summary>
    /// Whether <paramref name="p"/> lies inside or on the surface of the rounded box <see cref="RoundedBox"/> makes of
    /// <paramref name="size"/> and <paramref name="radius"/>, placed by <paramref name="place"/>, a translation.
    /// </summary>
    public static bool InRoundedBox(Vector3 p, Vector3 size, float radius, Matrix4x4 place)
    {
        var half = size / 2;
        float r = Math.Clamp(radius, 1e-4f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var q = Vector3.Abs(p - place.Translation) - (half - new Vector3(r));
        float outside = Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - r;
        return outside <= 1e-5f;
    }

    private static float[] AxisSamples(float h, float r, int segments, bool split = true, float splitFrom = float.NegativeInfinity)
    {
        var list = new List<float>();
        float inner = h - r;
        segments = Math.Max(1, segments);
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.PI / 4 * (1 - j / (float)segments);
            list.Add(-inner - r * MathF.Tan(phi));
        }
        if (inner > 1e-6f)
        {
            int flat = split ? Math.Clamp((int)MathF.Ceiling(2 * inner / MathF.Max(r, 1e-3f)), 1, 6) : 1;
            for (int j = 1; j <= flat; j++)
            {
                // A split whose next one still lies where the shading is even joins two pieces of one shade.
                if (j < flat && -inner + 2 * inner * (j + 1) / flat <= splitFrom) continue;
                list.Add(-inner + 2 * inner * j / flat);
            }
        }
        for (int j = 1; j <= segments; j++)
        {
            float phi = MathF.PI / 4 * (j / (float)segments);
            list.Add(inner + r * MathF.Tan(phi));
        }
        return list.ToArray();
    }

    private static float Comp(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    // ----------------------------------------------------------------------------------------------
    // Lathe (surfaces of revolution about +y)
    // ----------------------------------------------------------------------------------------------

    /// <summary>Revolves profiles of (radius, height) points about the y axis. Each profile runs from the
    /// bottom up around the outside (counter-clockwise in the radius/height plane) and is shaded smooth;
    /// separate profiles meet at a hard edge.</summary>
    public static MeshData Lathe(IReadOnlyList<IReadOnlyList<Vector2>> profiles, int segments = 24, Color? color = null)
    {
        var mesh = new MeshData();
        var col = color ?? Color.White;
        foreach (var profile in profiles)
        {
            int n = profile.Count;
            if (n < 2) continue;
            int start = mesh.VertexCount;
            for (int i = 0; i < n; i++)
            {
                var prev = profile[Math.Max(0, i - 1)];
                var next = profile[Math.Min(n - 1, i + 1)];
                var tan = next - prev;
                var n2 = tan.LengthSquared() > 1e-20f ? Vector2.Normalize(new Vector2(tan.Y, -tan.X)) : new Vector2(1, 0);
                var p = profile[i];
                for (int k = 0; k < segments; k++)
                {
                    float phi = 2 * MathF.PI * k / segments;
                    float c = MathF.Cos(phi), s = MathF.Sin(phi);
                    mesh.AddVertex(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n2.X * c, n2.Y, n2.X * s)), col);
                }
            }
            for (int i = 0; i + 1 < n; i++)
            {
                for (int k = 0; k < segments; k++)
                {
                    int k1 = (k + 1) % segments;
                    int a = start + i * segments + k, b = start + (i + 1) * segments + k;
                    int c = start + (i + 1) * segments + k1, d = start + i * segments + k1;
                    if (profile[i + 1].X <= 1e-7f && profile[i].X <= 1e-7f) continue;
                    if (profile[i + 1].X > 1e-7f) mesh.AddTriangle(a, b, c);
                    if (profile[i].X > 1e-7f) mesh.AddTriangle(a, c, d);
                }
            }
        }
        return mesh;
    }

    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments = 24, Color? color = null) =>
        Lathe(new[] { profile }, segments, color);

    /// <summary>A circular arc of (radius, height) points from angle <paramref name="a0"/> to
    /// <paramref name="a1"/> (radians; 0 = outward, π/2 = up) about <paramref name="center"/>.</summary>
    public static List<Vector2> Arc(Vector2 center, float radius, float a0, float a1, int steps)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = Lerp(a0, a1, i / (float)steps);
            list.Add(center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return list;
    }

    public static MeshData Sphere(float radius, int rings = 12, int segments = 20, Color? color = null) =>
        Lathe(Arc(Vector2.Zero, radius, -MathF.PI / 2, MathF.PI / 2, rings), segments, color);

    public static MeshData Ellipsoid(Vector3 radii, int rings = 12, int segments = 20, Color? color = null) =>
        Sphere(1, rings, segments, color).Transform(Matrix4x4.CreateScale(radii));

    /// <summary>A capsule around the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static MeshData Capsule(Vector3 a, Vector3 b, float radius, int segments = 14, int capRings = 5, Color? color = null)
    {
        float len = Vector3.Distance(a, b);
        var profile = new List<Vector2>();
        profile.AddRange(Arc(new Vector2(0, -len / 2), radius, -MathF.PI / 2, 0, capRings));
        profile.AddRange(Arc(new Vector2(0, len / 2), radius, 0, MathF.PI / 2, capRings));
        var mesh = Lathe(profile, segments, color);
        var dir = len > 1e-6f ? b - a : Vector3.UnitY;
        return mesh.Transform(AlignY((a + b) / 2, dir));
    }

    /// <summary>A cylinder standing on y = 0 up to <paramref name="height"/>, radius tapering from
    /// <paramref name="radiusBottom"/> to <paramref name="radiusTop"/>, its rims rounded with
    /// <paramref name="bevel"/>.</summary>
    public static MeshData Cylinder(float radiusBottom, float radiusTop, float height, float bevel, int segments = 24, Color? color = null)
    {
        float b = MathF.Min(bevel, MathF.Min(height / 2, MathF.Min(radiusBottom, radiusTop)) * 0.95f);
        var profile = new List<Vector2> { new(0, 0) };
        if (b > 1e-5f)
        {
            profile.AddRange(Arc(new Vector2(radiusBottom - b, b), b, -MathF.PI / 2, 0, 3));
            profile.AddRange(Arc(new Vector2(radiusTop - b, height - b), b, 0, MathF.PI / 2, 3));
        }
        else
        {
            return Lathe(new[]
            {
                (IReadOnlyList<Vector2>)new[] { new Vector2(0, 0), new Vector2(radiusBottom, 0) },
                new[] { new Vector2(radiusBottom, 0), new Vector2(radiusTop, height) },
                new[] { new Vector2(radiusTop, height), new Vector2(0, height) },
            }, segments, color);
        }
        profile.Add(new Vector2(0, height));
        return Lathe(profile, segments, color);
    }

    public static MeshData Cylinder(float radius, float height, float bevel, int segments = 24, Color? color = null) =>
        Cylinder(radius, radius, height, bevel, segments, color);

    /// <summary>A torus about the y axis.</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 12, Color? color = null) =>
        Tube(CirclePath(majorRadius, segments), true, minorRadius * 2, minorRadius * 2, Vector3.UnitY, sides, false, color: color);

    public static List<Vector3> CirclePath(float radius, int segments)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            list.Add(new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)));
        }
        return list;
    }

    // ----------------------------------------------------------------------------------------------
    // Tube / sweep
    // ----------------------------------------------------------------------------------------------

    /// <summary>Sweeps an elliptical cross-section along <paramref name="path"/>: <paramref name="width"/>
    /// across the direction <paramref name="wideAxis"/> (made perpendicular to the path),
    /// <paramref name="thickness"/> across the other. <paramref name="taper"/> scales the section along the
    /// path (0..1). Open paths can be capped with flat ends.</summary>
    public static MeshData Tube(IReadOnlyList<Vector3> path, bool closed, float width, float thickness, Vector3 wideAxis,
        int sides = 12, bool capEnds = true, Func<float, float>? taper = null, Color? color = null, IReadOnlyList<Vector3>? wideAxes = null)
    {
        var mesh = new MeshData();
        var col = color ?? Color.White;
        int n = path.Count;
        if (n < 2) return mesh;
        var frames = new (Vector3 P, Vector3 T, Vector3 W, Vector3 N, float S)[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 prev = closed ? path[(i - 1 + n) % n] : path[Math.Max(0, i - 1)];
            Vector3 next = closed ? path[(i + 1) % n] : path[Math.Min(n - 1, i + 1)];
            var t = next - prev;
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var refAxis = wideAxes?[i] ?? wideAxis;
            var w = refAxis - t * Vector3.Dot(refAxis, t);
            if (w.LengthSquared() < 1e-10f)
            {
                var alt = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
                w = alt - t * Vector3.Dot(alt, t);
            }
            w = Vector3.Normalize(w);
            var nn = Vector3.Cross(t, w);
            float u = closed ? 0.5f : i / (float)(n - 1);
            frames[i] = (path[i], t, w, nn, taper?.Invoke(u) ?? 1f);
        }
        float a = width / 2, b = thickness / 2;
        for (int i = 0; i < n; i++)
        {
            var f = frames[i];
            for (int k = 0; k < sides; k++)
            {
                float th = 2 * MathF.PI * k / sides;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                var pos = f.P + (f.W * a * c + f.N * b * s) * f.S;
                var nor = Vector3.Normalize(f.W * c / a + f.N * s / b);
                mesh.AddVertex(pos, nor, col);
            }
        }
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int i1 = (i + 1) % n;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                int va = i * sides + k, vb = i * sides + k1, vc = i1 * sides + k1, vd = i1 * sides + k;
                mesh.AddTriangle(va, vb, vc);
                mesh.AddTriangle(va, vc, vd);
            }
        }
        if (!closed && capEnds)
        {
            for (int end = 0; end < 2; end++)
            {
                int ring = end == 0 ? 0 : n - 1;
                var f = frames[ring];
                var outward = end == 0 ? -f.T : f.T;
                int first = mesh.Indices.Count;
                int center = mesh.AddVertex(f.P, outward, col);
                int ringStart = mesh.VertexCount;
                for (int k = 0; k < sides; k++) mesh.AddVertex(mesh.Positions[ring * sides + k], outward, col);
                for (int k = 0; k < sides; k++) mesh.AddTriangle(center, ringStart + k, ringStart + (k + 1) % sides);
                mesh.OrientTowards(first, outward);
            }
        }
        return mesh;
    }

    /// <summary>Catmull–Rom resampling of a polyline, <paramref name="subdivisions"/> points per segment.</summary>
    public static List<Vector3> SmoothPath(IReadOnlyList<Vector3> points, bool closed, int subdivisions)
    {
        var list = new List<Vector3>();
        int n = points.Count;
        if (n < 3) { list.AddRange(points); return list; }
        int segs = closed ? n : n - 1;
        Vector3 P(int i) => closed ? points[((i % n) + n) % n] : points[Math.Clamp(i, 0, n - 1)];
        for (int i = 0; i < segs; i++)
        {
            Vector3 p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            for (int s = 0; s < subdivisions; s++)
            {
                float t = s / (float)subdivisions;
                list.Add(CatmullRom(p0, p1, p2, p3, t));
            }
        }
        if (!closed) list.Add(points[n - 1]);
        return list;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    // ----------------------------------------------------------------------------------------------
    // Extrusion of 2D outlines
    // ----------------------------------------------------------------------------------------------

    public enum CapStyle
    {
        /// <summary>Fan from the centroid (for star-shaped outlines).</summary>
        Fan,
        /// <summary>Rungs between point k and point N-k (outlines made by <see cref="Footprint"/>), sampled
        /// across so that curved caps follow their height function.</summary>
        Ladder,
        None,
    }

    /// <summary>Extrudes a closed outline in the x–z plane straight up from <paramref name="y0"/> to
    /// <paramref name="y1"/>, rounding both rims with <paramref name="bevel"/>.</summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> outlineXZ, float y0, float y1, float bevel, int bevelSegments = 3,
        bool smooth = true, Color? color = null) =>
        Extrude(outlineXZ, _ => y0, _ => y1, bevel, bevel, bevelSegments, smooth, CapStyle.Fan, color);

    /// <summary>Extrudes a closed outline in the x–z plane (X = x, Y = z) between a bottom and a top height
    /// that may vary over the plane; rims are rounded with the two bevel radii. With
    /// <paramref name="smooth"/> false the walls are faceted per outline edge (for sharp outlines).</summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> outlineXZ, Func<Vector2, float> bottom, Func<Vector2, float> top,
        float bevelBottom, float bevelTop, int bevelSegments, bool smooth, CapStyle caps, Color? color = null)
    {
        var col = color ?? Color.White;
        var pts = outlineXZ.ToList();
        if (SignedAreaXZ(pts) > 0)
        {
            if (caps == CapStyle.Ladder) throw new ArgumentException("Ladder caps need an outline wound toward -z on the +x side.");
            pts.Reverse();
        }
        int n = pts.Count;
        var miter = new Vector2[n];
        var edgeOut = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var e = pts[(i + 1) % n] - pts[i];
            e = e.LengthSquared() > 1e-20f ? Vector2.Normalize(e) : new Vector2(1, 0);
            edgeOut[i] = new Vector2(-e.Y, e.X);
        }
        for (int i = 0; i < n; i++)
        {
            var n0 = edgeOut[(i - 1 + n) % n];
            var n1 = edgeOut[i];
            var m = n0 + n1;
            m = m.LengthSquared() > 1e-12f ? Vector2.Normalize(m) : n1;
            miter[i] = m / MathF.Max(0.35f, Vector2.Dot(m, n1));
        }

        // Rings: (inset, height) pairs; height is a function of the (inset) point.
        var rings = new List<(float Inset, Func<Vector2, float> Y)>();
        int seg = Math.Max(1, bevelSegments);
        if (bevelBottom > 1e-6f)
        {
            for (int j = 0; j <= seg; j++)
            {
                float a = -MathF.PI / 2 + MathF.PI / 2 * j / seg;
                float inset = bevelBottom * (1 - MathF.Cos(a));
                float dy = bevelBottom * (1 + MathF.Sin(a));
                rings.Add((inset, p => bottom(p) + dy));
            }
        }
        else rings.Add((0, bottom));
        if (bevelTop > 1e-6f)
        {
            for (int j = 0; j <= seg; j++)
            {
                float a = MathF.PI / 2 * j / seg;
                float inset = bevelTop * (1 - MathF.Cos(a));
                float dy = bevelTop * (1 - MathF.Sin(a));
                rings.Add((inset, p => top(p) - dy));
            }
        }
        else rings.Add((0, top));

        Vector3 RingPoint(int ring, int i)
        {
            var (inset, y) = rings[ring];
            var p = pts[i] - miter[i] * inset;
            return new Vector3(p.X, y(pts[i]), p.Y);
        }

        var mesh = new MeshData();
        int rc = rings.Count;
        if (smooth)
        {
            for (int r = 0; r < rc; r++)
                for (int i = 0; i < n; i++) mesh.AddVertex(RingPoint(r, i), Vector3.UnitY, col);
            for (int r = 0; r + 1 < rc; r++)
            {
                for (int i = 0; i < n; i++)
                {
                    int i1 = (i + 1) % n;
                    int a = r * n + i, b = r * n + i1, c = (r + 1) * n + i1, d = (r + 1) * n + i;
                    mesh.AddTriangle(a, b, c);
                    mesh.AddTriangle(a, c, d);
                }
            }
            mesh.ComputeNormals();
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                int start = mesh.VertexCount;
                int firstIndex = mesh.Indices.Count;
                for (int r = 0; r < rc; r++)
                {
                    mesh.AddVertex(RingPoint(r, i), Vector3.UnitY, col);
                    mesh.AddVertex(RingPoint(r, i1), Vector3.UnitY, col);
                }
                for (int r = 0; r + 1 < rc; r++)
                {
                    int a = start + 2 * r, b = a + 1, c = a + 3, d = a + 2;
                    mesh.AddTriangle(a, b, c);
                    mesh.AddTriangle(a, c, d);
                }
                mesh.ComputeNormals(start, firstIndex);
            }
        }

        if (caps != CapStyle.None)
        {
            for (int end = 0; end < 2; end++)
            {
                int ring = end == 0 ? 0 : rc - 1;
                var outward = end == 0 ? -Vector3.UnitY : Vector3.UnitY;
                var yFn = end == 0 ? bottom : top;
                int start = mesh.VertexCount;
                int firstIndex = mesh.Indices.Count;
                if (caps == CapStyle.Fan)
                {
                    var centroid = Vector2.Zero;
                    for (int i = 0; i < n; i++) centroid += pts[i] - miter[i] * rings[ring].Inset;
                    centroid /= n;
                    int center = mesh.AddVertex(new Vector3(centroid.X, yFn(centroid), centroid.Y), outward, col);
                    for (int i = 0; i < n; i++) mesh.AddVertex(RingPoint(ring, i), outward, col);
                    for (int i = 0; i < n; i++) mesh.AddTriangle(center, center + 1 + i, center + 1 + (i + 1) % n);
                }
                else
                {
                    int m = n / 2;
                    const int across = 4;
                    for (int k = 0; k <= m; k++)
                    {
                        var l = RingPoint(ring, k);
                        var rr = RingPoint(ring, (n - k) % n);
                        for (int c = 0; c <= across; c++)
                        {
                            var p = Vector3.Lerp(l, rr, c / (float)across);
                            float dyRing = l.Y - yFn(pts[k]);
                            p.Y = yFn(new Vector2(p.X, p.Z)) + dyRing;
                            mesh.AddVertex(p, outward, col);
                        }
                    }
                    int w = across + 1;
                    for (int k = 0; k < m; k++)
                    {
                        for (int c = 0; c < across; c++)
                        {
                            int a = start + k * w + c, b = start + (k + 1) * w + c, cc = b + 1, d = a + 1;
                            mesh.AddTriangle(a, b, cc);
                            mesh.AddTriangle(a, cc, d);
                        }
                    }
                }
                mesh.OrientTowards(firstIndex, outward);
                mesh.ComputeNormals(start, firstIndex);
            }
        }
        return mesh;
    }

    /// <summary>Signed area of an x–z outline (negative when it runs toward -z on its +x side, the winding
    /// <see cref="Extrude(IReadOnlyList{Vector2}, Func{Vector2, float}, Func{Vector2, float}, float, float, int, bool, CapStyle, Color?)"/> uses).</summary>
    public static float SignedAreaXZ(IReadOnlyList<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    /// <summary>A rounded rectangle outline (x across, second coordinate across the other axis), centred.</summary>
    public static List<Vector2> RoundedRect(float width, float depth, float radius, int cornerSegments = 6)
    {
        float r = MathF.Min(radius, MathF.Min(width, depth) / 2 * 0.999f);
        float hx = width / 2 - r, hz = depth / 2 - r;
        var list = new List<Vector2>();
        var centers = new[] { new Vector2(hx, -hz), new Vector2(-hx, -hz), new Vector2(-hx, hz), new Vector2(hx, hz) };
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2 * c;
            for (int s = 0; s <= cornerSegments; s++)
            {
                float a = a0 - MathF.PI / 2 * s / cornerSegments;
                list.Add(centers[c] + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        return list;
    }

    public static List<Vector2> CircleOutline(float radius, int segments)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < segments; i++)
        {
            float a = -2 * MathF.PI * i / segments;
            list.Add(radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return list;
    }

    public static List<Vector2> StarOutline(float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2 - MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return list;
    }
}
