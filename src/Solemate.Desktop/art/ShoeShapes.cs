using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>
/// The plan-view outline of a right shoe: heel at <see cref="ZHeel"/>, toe at <see cref="ZHeel"/> +
/// <see cref="Length"/>, the big-toe side (medial) toward -x. Positions along the shoe are given by
/// t in [0, 1] from heel to toe.
/// </summary>
public sealed record Footprint
{
    public float Length { get; init; } = 0.28f;
    public float Width { get; init; } = 0.105f;
    public float ZHeel { get; init; } = -0.14f;
    /// <summary>Width of the heel relative to the ball.</summary>
    public float HeelWidth { get; init; } = 0.7f;
    /// <summary>Where the shoe is widest (t).</summary>
    public float BallT { get; init; } = 0.68f;
    /// <summary>Where the toe starts to round off (t).</summary>
    public float ToeStart { get; init; } = 0.7f;
    /// <summary>Toe roundness exponent: 2 round, below 2 pointed, above 2 square.</summary>
    public float ToePower { get; init; } = 2f;
    /// <summary>Length of the heel rounding (t).</summary>
    public float HeelRound { get; init; } = 0.16f;
    /// <summary>How far the toe tip sits toward the big-toe side.</summary>
    public float ToeShift { get; init; } = 0.012f;
    /// <summary>Depth of the waist on the medial side (fraction of the half width).</summary>
    public float Arch { get; init; } = 0.12f;

    public float Z(float t) => ZHeel + t * Length;

    public float T(float z) => (z - ZHeel) / Length;

    public float HalfWidth(float t)
    {
        t = Clamp01(t);
        float body = Lerp(HeelWidth, 1f, SmoothStep(0.08f, BallT, t));
        float heel = t < HeelRound ? MathF.Sqrt(MathF.Max(0, 1 - Sq((HeelRound - t) / HeelRound))) : 1;
        float toe = 1;
        if (t > ToeStart)
        {
            float u = Clamp01((t - ToeStart) / (1 - ToeStart));
            toe = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(u, ToePower)), 1 / ToePower);
        }
        return Width / 2 * body * heel * toe;
    }

    public float CenterX(float t) => -ToeShift * SmoothStep(0.35f, 1f, t);

    /// <summary>(medial x, lateral x) at t.</summary>
    public (float Med, float Lat) X(float t)
    {
        float hw = HalfWidth(t);
        float c = CenterX(t);
        float arch = 1 - Arch * MathF.Exp(-Sq((t - 0.42f) / 0.14f));
        return (c - hw * arch, c + hw);
    }

    /// <summary>The same shape shrunk by <paramref name="d"/> all round (approximately an inset).</summary>
    public Footprint Inset(float d) => this with
    {
        Length = Length - 2 * d,
        Width = Width - 2 * d,
        ZHeel = ZHeel + d,
        ToeShift = ToeShift * (Width - 2 * d) / Width,
    };

    /// <summary>Station t values, dense at the rounded ends.</summary>
    public static float Station(int j, int m)
    {
        float u = j / (float)m;
        float cheb = (1 - MathF.Cos(MathF.PI * u)) / 2;
        return Lerp(u, cheb, 0.6f);
    }

    /// <summary>The outline as 2·<paramref name="stations"/> (x, z) points: index 0 the toe tip, then the
    /// lateral side back to the heel tip at index <paramref name="stations"/>, then the medial side forward
    /// (the winding <see cref="MeshFactory.Extrude(IReadOnlyList{Vector2}, Func{Vector2, float}, Func{Vector2, float}, float, float, int, bool, MeshFactory.CapStyle, Color?)"/>
    /// wants, and point k faces point 2·stations - k across the shoe).</summary>
    public List<Vector2> Outline(int stations = 40)
    {
        var list = new List<Vector2>(2 * stations);
        for (int i = 0; i < 2 * stations; i++)
        {
            float t;
            bool lateral;
            if (i <= stations) { t = Station(stations - i, stations); lateral = true; }
            else { t = Station(i - stations, stations); lateral = false; }
            var (med, lat) = X(t);
            float x = i == 0 || i == stations ? (med + lat) / 2 : lateral ? lat : med;
            list.Add(new Vector2(x, Z(t)));
        }
        return list;
    }

    /// <summary>The part of the outline from the heel to <paramref name="tFront"/>, closed by a straight edge
    /// (for block heels), in the same winding.</summary>
    public List<Vector2> HeelOutline(float tFront, int stations = 16)
    {
        var list = new List<Vector2>();
        var (m0, l0) = X(tFront);
        list.Add(new Vector2((m0 + l0) / 2, Z(tFront)));
        for (int j = stations; j >= 1; j--)
        {
            float t = tFront * Station(j, stations);
            list.Add(new Vector2(X(t).Lat, Z(t)));
        }
        list.Add(new Vector2((X(0).Med + X(0).Lat) / 2, Z(0)));
        for (int j = 1; j <= stations; j++)
        {
            float t = tFront * Station(j, stations);
            list.Add(new Vector2(X(t).Med, Z(t)));
        }
        // Index 0 sits in the middle of the straight front edge; rungs k <-> N-k still pair up.
        return list;
    }

    private static float Sq(float x) => x * x;
}

/// <summary>A shoe opening (collar) cut into the top of an upper: in plan a superellipse in (t, x)
/// coordinates, x measured as a fraction of the upper's local half width, so the rim keeps an even width.</summary>
public sealed record Opening
{
    public float CenterT { get; init; } = 0.25f;
    /// <summary>Half length in t.</summary>
    public float HalfLengthT { get; init; } = 0.2f;
    /// <summary>Half width as a fraction of the local half width of the upper.</summary>
    public float HalfWidth { get; init; } = 0.72f;
    /// <summary>Superellipse exponent of the outline (2 ellipse, higher squarer).</summary>
    public float Squareness { get; init; } = 2.2f;
    /// <summary>How deep the inside cup reaches below the rim (capped at the insole).</summary>
    public float Depth { get; init; } = 0.05f;
    /// <summary>Vertex-colour factor at the bottom of the inside (the top of the inner wall is 1).</summary>
    public float Interior { get; init; } = 0.45f;

    /// <summary>Superellipse "radius" of a point: below 1 inside.</summary>
    public float D(float t, float xrel)
    {
        float dx = MathF.Abs(xrel / HalfWidth), dz = MathF.Abs((t - CenterT) / HalfLengthT);
        return MathF.Pow(MathF.Pow(dx, Squareness) + MathF.Pow(dz, Squareness), 1 / Squareness);
    }
}

/// <summary>
/// The upper of a shoe as a parametric surface over (t, s): t from heel (0) to toe (1), s around the
/// cross-section from the lateral bottom edge (0) over the top (0.5) to the medial bottom edge (1). The
/// bottom is left open: it sits inside the sole.
/// </summary>
public sealed class UpperShape
{
    public required Footprint Plan { get; init; }
    /// <summary>Height of the sole's top at t (where the upper stands).</summary>
    public required Func<float, float> SoleTop { get; init; }
    /// <summary>Height of the upper above the sole top, as a function of t (before toe rounding).</summary>
    public required Curve Height { get; init; }
    /// <summary>Where the toe starts to round down in side view (t).</summary>
    public float ToeRoundT { get; init; } = 0.78f;
    /// <summary>Exponent of the side-view toe rounding (2 round, higher fuller).</summary>
    public float ToeRoundPower { get; init; } = 2f;
    /// <summary>Vertical radius of the top arch as a fraction of the half width.</summary>
    public float ArchRound { get; init; } = 0.8f;
    /// <summary>Superellipse exponent of the arch (2 elliptical, higher boxier).</summary>
    public float Boxiness { get; init; } = 2.4f;
    /// <summary>How much narrower the top of the walls is than the bottom.</summary>
    public float WallTaper { get; init; } = 0.08f;
    /// <summary>Outward bulge of the walls at mid-height (fraction of the half width).</summary>
    public float WallBulge { get; init; } = 0.04f;
    /// <summary>How deep the upper reaches into the sole.</summary>
    public float Sink { get; init; } = 0.004f;
    public Opening? Opening { get; init; }
    /// <summary>Extra raised regions on the top: (t, s, radius in t, height).</summary>
    public IReadOnlyList<(float T, float S, float R, float H)> Bumps { get; init; } = Array.Empty<(float, float, float, float)>();

    public int Stations { get; init; } = 44;
    public int Around { get; init; } = 28;

    private readonly struct Section
    {
        public float Z { get; init; }
        public float Cx { get; init; }
        public float Hw { get; init; }
        public float HwTop { get; init; }
        public float Yb { get; init; }
        public float Wall { get; init; }
        public float Rc { get; init; }
        public float Sw { get; init; }
        public float Floor { get; init; }
    }

    private Section SectionAt(float t)
    {
        var (med, lat) = Plan.X(t);
        float cx = (med + lat) / 2;
        float hw = MathF.Max(0, (lat - med) / 2);
        float h = Height.Eval(t);
        if (t > ToeRoundT)
        {
            float u = Clamp01((t - ToeRoundT) / (1 - ToeRoundT));
            h *= MathF.Pow(MathF.Max(0, 1 - MathF.Pow(u, ToeRoundPower)), 1 / ToeRoundPower);
        }
        float soleTop = SoleTop(t);
        float yb = soleTop - Sink;
        float total = h + Sink;
        float hwTop = hw * (1 - WallTaper);
        float rc = MathF.Min(ArchRound * hwTop, total);
        float wall = total - rc;
        float archLen = MathF.PI * MathF.Sqrt((hwTop * hwTop + rc * rc) / 2);
        float sw = wall + archLen > 1e-9f ? wall / (2 * wall + archLen) : 0;
        return new Section { Z = Plan.Z(t), Cx = cx, Hw = hw, HwTop = hwTop, Yb = yb, Wall = wall, Rc = rc, Sw = sw, Floor = soleTop + 0.002f };
    }

    /// <summary>The surface point at (t, s) (the opening is not cut here) and its vertex-colour factor
    /// (a little darker toward the bottom).</summary>
    public (Vector3 P, float Shade) Eval(float t, float s)
    {
        var r = EvalRaw(t, s);
        return (r.P, r.Shade);
    }

    private (Vector3 P, float Shade, float XRel, bool Arch) EvalRaw(float t, float s)
    {
        var sec = SectionAt(t);
        float x, y, top = 0, xrel;
        bool arch;
        if (s < sec.Sw || s > 1 - sec.Sw)
        {
            bool lateral = s < sec.Sw;
            float f = lateral ? s / sec.Sw : (1 - s) / sec.Sw;
            float half = Lerp(sec.Hw, sec.HwTop, f) * (1 + WallBulge * MathF.Sin(MathF.PI * f));
            x = sec.Cx + (lateral ? half : -half);
            y = sec.Yb + sec.Wall * f;
            xrel = lateral ? 2 : -2;
            arch = false;
        }
        else
        {
            float th = MathF.PI * (s - sec.Sw) / MathF.Max(1e-6f, 1 - 2 * sec.Sw);
            float c = MathF.Cos(th), sn = MathF.Sin(th);
            xrel = SignPow(c, 2 / Boxiness);
            x = sec.Cx + sec.HwTop * xrel;
            y = sec.Yb + sec.Wall + sec.Rc * SignPow(sn, 2 / Boxiness);
            top = SmoothStep(0.05f, 0.55f, sn);
            arch = true;
        }
        float shade = 0.8f + 0.2f * SmoothStep(0, 0.03f, y - sec.Yb - Sink);
        foreach (var b in Bumps)
        {
            float dd = Sq((t - b.T) / b.R) + Sq((s - b.S) / (b.R * 2.2f));
            if (dd < 4) y += b.H * MathF.Exp(-dd * 2) * top;
        }
        return (new Vector3(x, y, sec.Z), shade, xrel, arch);
    }

    /// <summary>Where a point inside the opening moves to on its rim, in (t, xrel).</summary>
    private (float T, float XRel) SnapToRim(Opening o, float t, float xrel, float d)
    {
        float dz = (t - o.CenterT) / o.HalfLengthT, dx = xrel / o.HalfWidth;
        float tr = o.CenterT + dz / MathF.Max(d, 1e-4f) * o.HalfLengthT;
        if (d > 1e-3f && tr > 0.004f && tr < 0.996f) return (tr, dx / d * o.HalfWidth);
        // Radial projection leaves the shoe (open backs): project sideways instead.
        float w = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(MathF.Min(1, MathF.Abs(dz)), o.Squareness)), 1 / o.Squareness);
        return (t, (xrel >= 0 ? 1 : -1) * w * o.HalfWidth);
    }

    /// <summary>Outward surface normal at (t, s), by finite differences.</summary>
    public Vector3 Normal(float t, float s)
    {
        const float e = 0.004f;
        t = Math.Clamp(t, 0.01f, 0.99f);
        s = Math.Clamp(s, e, 1 - e);
        var ds = Eval(t, s + e).P - Eval(t, s - e).P;
        var dt = Eval(t + e, s).P - Eval(t - e, s).P;
        var n = Vector3.Cross(ds, dt);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>A point lifted <paramref name="offset"/> off the surface along its normal.</summary>
    public Vector3 On(float t, float s, float offset = 0) => Eval(t, s).P + Normal(t, s) * offset;

    /// <summary>s of the top arch point whose x is <paramref name="xrel"/> of the way from the centre to the
    /// lateral (+1) or medial (-1) top edge.</summary>
    public float SFromX(float t, float xrel)
    {
        var sec = SectionAt(t);
        float c = SignPow(Math.Clamp(xrel, -1, 1), Boxiness / 2);
        float th = MathF.Acos(Math.Clamp(c, -1, 1));
        return sec.Sw + th / MathF.PI * (1 - 2 * sec.Sw);
    }

    /// <summary>s on the lateral (or medial) wall at fraction <paramref name="f"/> of the wall's height (0 bottom,
    /// 1 where the top arch begins; above 1 runs on into the arch).</summary>
    public float SFromWall(float t, float f, bool lateral)
    {
        var sec = SectionAt(t);
        float s = f <= 1 ? f * sec.Sw : sec.Sw + (f - 1) * 0.25f * (1 - 2 * sec.Sw);
        return lateral ? s : 1 - s;
    }

    /// <summary>The whole upper.</summary>
    public MeshData Build(Color? tint = null) => Patch(0, 1, _ => 0f, _ => 1f, 0, tint);

    /// <summary>A piece of the surface over t in [<paramref name="t0"/>, <paramref name="t1"/>] and s between
    /// two functions of t, lifted by <paramref name="offset"/> (for toe caps, stripes and panels). The opening
    /// is cut out: vertices inside it are snapped onto its rim, so the rim is a clean curve.</summary>
    public MeshData Patch(float t0, float t1, Func<float, float> s0, Func<float, float> s1, float offset, Color? tint = null)
    {
        var col = tint ?? Color.White;
        var mesh = new MeshData();
        float g0 = InverseStation(t0), g1 = InverseStation(t1);
        int nt = Math.Max(2, (int)MathF.Ceiling(Stations * (g1 - g0)) + 1);
        int ns = Math.Max(4, (int)MathF.Ceiling(Around * MathF.Max(0.25f, s1(Lerp(t0, t1, 0.5f)) - s0(Lerp(t0, t1, 0.5f)))));
        var inside = new List<bool>();
        for (int j = 0; j <= nt; j++)
        {
            float t = Station(Lerp(g0, g1, j / (float)nt));
            float a = s0(t), b = s1(t);
            for (int i = 0; i <= ns; i++)
            {
                float s = Lerp(a, b, i / (float)ns);
                var r = EvalRaw(t, s);
                var p = r.P;
                float shade = r.Shade;
                bool isIn = false;
                float nt0 = t, ns0 = s;
                if (Opening is { } o && r.Arch)
                {
                    float d = o.D(t, r.XRel);
                    if (d < 1)
                    {
                        isIn = true;
                        var (ts, xs) = SnapToRim(o, t, r.XRel, d);
                        nt0 = ts;
                        ns0 = SFromX(ts, xs);
                        p = EvalRaw(ts, ns0).P;
                    }
                }
                if (offset != 0) p += Normal(nt0, ns0) * offset;
                mesh.AddVertex(p, Vector3.UnitY, Multiply(col, Gray(shade)));
                inside.Add(isIn);
            }
        }
        int w = ns + 1;
        for (int j = 0; j < nt; j++)
        {
            for (int i = 0; i < ns; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w + 1, d = a + w;
                if (!(inside[a] && inside[b] && inside[c])) mesh.AddTriangle(a, b, c);
                if (!(inside[a] && inside[c] && inside[d])) mesh.AddTriangle(a, c, d);
            }
        }
        // Drop slivers left on the rim (all three corners snapped).
        mesh.ComputeNormals();
        return mesh;
    }

    /// <summary>The inside of the opening: a wall from the rim down into the shoe and a floor, its vertex
    /// colour fading from 1 at the rim to <see cref="Opening.Interior"/> at the bottom. Draw it in a dark
    /// colour; normals face into the opening.</summary>
    public MeshData Inside(Color? tint = null)
    {
        var o = Opening ?? throw new InvalidOperationException("The upper has no opening.");
        var col = tint ?? Color.White;
        var (rim, closed) = RimPath(1f, 0, 48);
        var mesh = new MeshData();
        if (rim.Count < 3) return mesh;
        var center = Vector3.Zero;
        foreach (var p in rim) center += p;
        center /= rim.Count;
        const int rows = 4;
        int n = rim.Count;
        var bottoms = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = rim[i];
            float t = Plan.T(p.Z);
            float floor = SoleTop(Math.Clamp(t, 0, 1)) + 0.003f;
            float y = MathF.Max(floor, p.Y - o.Depth);
            var q = new Vector3(center.X + (p.X - center.X) * 0.9f, y, center.Z + (p.Z - center.Z) * 0.96f);
            bottoms[i] = q;
        }
        for (int r = 0; r <= rows; r++)
        {
            float f = r / (float)rows;
            float shade = Lerp(0.85f, o.Interior, MathF.Sqrt(f));
            for (int i = 0; i < n; i++)
            {
                var p = rim[i];
                var q = bottoms[i];
                // Ease in so the wall leaves the rim steeply.
                float e = 1 - (1 - f) * (1 - f);
                var pos = new Vector3(Lerp(p.X, q.X, e), Lerp(p.Y, q.Y, f), Lerp(p.Z, q.Z, e));
                mesh.AddVertex(pos, Vector3.UnitY, Multiply(col, Gray(shade)));
            }
        }
        int segs = closed ? n : n - 1;
        for (int r = 0; r < rows; r++)
        {
            for (int i = 0; i < segs; i++)
            {
                int i1 = (i + 1) % n;
                int a = r * n + i, b = r * n + i1, c = (r + 1) * n + i1, d = (r + 1) * n + i;
                mesh.AddTriangle(a, b, c);
                mesh.AddTriangle(a, c, d);
            }
        }
        // Face the wall inward.
        float facing = 0;
        for (int k = 0; k + 2 < mesh.Indices.Count; k += 3)
        {
            var pa = mesh.Positions[mesh.Indices[k]];
            var fn = Vector3.Cross(mesh.Positions[mesh.Indices[k + 1]] - pa, mesh.Positions[mesh.Indices[k + 2]] - pa);
            var toC = center - pa;
            toC.Y = 0;
            facing += Vector3.Dot(fn, toC);
        }
        if (facing < 0) mesh.FlipWinding();
        mesh.ComputeNormals();
        // Floor.
        int first = mesh.Indices.Count;
        int start = mesh.VertexCount;
        var bc = Vector3.Zero;
        foreach (var q in bottoms) bc += q;
        bc /= n;
        var floorCol = Multiply(col, Gray(o.Interior));
        int ci = mesh.AddVertex(bc, Vector3.UnitY, floorCol);
        for (int i = 0; i < n; i++) mesh.AddVertex(bottoms[i], Vector3.UnitY, floorCol);
        for (int i = 0; i < segs; i++) mesh.AddTriangle(ci, ci + 1 + i, ci + 1 + (i + 1) % n);
        if (!closed) mesh.AddTriangle(ci, ci + n, ci + 1);
        mesh.OrientTowards(first, Vector3.UnitY);
        mesh.ComputeNormals(start, first);
        return mesh;
    }

    private static float Station(float g) => Lerp(g, (1 - MathF.Cos(MathF.PI * g)) / 2, 0.6f);

    private static float InverseStation(float t)
    {
        float lo = 0, hi = 1;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2;
            if (Station(mid) < t) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>Points along the rim of the opening (at <paramref name="d"/> times its size), lifted by
    /// <paramref name="lift"/> along the surface normal; closed if the whole rim lies on the shoe, otherwise
    /// the longest open run.</summary>
    public (List<Vector3> Path, bool Closed) RimPath(float d = 1f, float lift = 0, int count = 72)
    {
        var o = Opening ?? throw new InvalidOperationException("The upper has no opening.");
        var pts = new List<(Vector3 P, bool Ok)>();
        float q = 2 / o.Squareness;
        for (int i = 0; i < count; i++)
        {
            float a = 2 * MathF.PI * i / count;
            float t = o.CenterT + o.HalfLengthT * d * SignPow(MathF.Sin(a), q);
            float xr = o.HalfWidth * d * SignPow(MathF.Cos(a), q);
            bool ok = t > 0.004f && t < 0.996f;
            if (!ok) { pts.Add((Vector3.Zero, false)); continue; }
            float s = SFromX(t, xr);
            pts.Add((EvalRaw(t, s).P + (lift != 0 ? Normal(t, s) * lift : Vector3.Zero), true));
        }
        if (pts.All(p => p.Ok)) return (pts.Select(p => p.P).ToList(), true);
        int startGap = pts.FindIndex(p => !p.Ok);
        var best = new List<Vector3>();
        var cur = new List<Vector3>();
        for (int k = 1; k <= count; k++)
        {
            var p = pts[(startGap + k) % count];
            if (p.Ok) cur.Add(p.P);
            else
            {
                if (cur.Count > best.Count) best = cur;
                cur = new List<Vector3>();
            }
        }
        if (cur.Count > best.Count) best = cur;
        return (best, false);
    }

    private static float Sq(float x) => x * x;
}
