/*
 * Generates a fixed catalogue of shoe meshes from numeric parameters. A model method usually
 * starts with a footprint, derives bottom and top height functions of t (0 at the heel end, 1 at
 * the toe) for the sole, and fits an upper to the same functions, so sole and upper move together
 * when one is edited; the two open sandals use straps instead of an upper. The shared helpers turn
 * those shapes into bands, laces, studs and collars, and a ModelBuilder gathers the pieces under
 * part names and colours. Lookup by name drives everything: the list of names is mapped through
 * the switch, then optionally merged and uploaded. The only static state is the name list, so
 * models can be built in any order.
 */
using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>
/// The shoe models, built in code: each a right foot (toe along +z, sole on y = 0, centred on x = z = 0,
/// about 0.28 long and 0.11 wide) with its own silhouette and a two- or three-colour scheme.
/// </summary>
public static class ShoeModels
{
    /// <summary>Model names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Sneaker", "HighTop", "WorkBoot", "Heel", "Sandal", "Loafer",
        "Slipper", "Clog", "BalletFlat", "AnkleBoot", "RainBoot", "FlipFlop",
    };

    /// <summary>Builds and uploads every model (needs a GL context). By default each model is merged into a
    /// single mesh with its colours in the vertex colours (one part, colour white): draw calls, not
    /// triangles, are what costs on a software GL (about 50 µs each under llvmpipe). Pass
    /// <paramref name="merged"/> = false for one part per colour.</summary>
    public static IReadOnlyList<ShoeModel> Build(bool merged = true) =>
        BuildData().Select(d => (merged ? d.Merged() : d).UploadShoe()).ToList();

    /// <summary>Builds every model's CPU-side data (pure, no window needed).</summary>
    public static IReadOnlyList<ModelData> BuildData() => Names.Select(BuildData).ToList();

    /// <summary>
    /// The arms must cover the entries of Names exactly, including case. BuildData() and Build()
    /// run each listed name through this switch, so a name added to the list without an arm makes
    /// the whole catalogue throw, while an arm without a list entry is reachable only by asking for
    /// it directly.
    /// </summary>
    public static ModelData BuildData(string name) => name switch
    {
        "Sneaker" => Sneaker(),
        "HighTop" => HighTop(),
        "WorkBoot" => WorkBoot(),
        "Heel" => Heel(),
        "Sandal" => Sandal(),
        "Loafer" => Loafer(),
        "Slipper" => Slipper(),
        "Clog" => Clog(),
        "BalletFlat" => BalletFlat(),
        "AnkleBoot" => AnkleBoot(),
        "RainBoot" => RainBoot(),
        "FlipFlop" => FlipFlop(),
        _ => throw new ArgumentException($"No shoe model named {name}.", nameof(name)),
    };

    public static void Unload(IReadOnlyList<ShoeModel> models)
    {
        foreach (var m in models) m.Unload();
    }

    // ----------------------------------------------------------------------------------------------
    // Shared pieces
    // ----------------------------------------------------------------------------------------------

    /// <summary>A sole over the footprint between two height functions of t, rims rounded.</summary>
    public static MeshData Sole(Footprint fp, Func<float, float> bottom, Func<float, float> top, float bevelBottom, float bevelTop, int stations = 28) =>
        MeshFactory.Extrude(fp.Outline(stations), p => bottom(fp.T(p.Y)), p => top(fp.T(p.Y)), bevelBottom, bevelTop, 2, true, MeshFactory.CapStyle.Ladder);

    /// <summary>A band around the sole (foxing stripe) between two heights, pushed out by <paramref name="outset"/>.</summary>
    internal static MeshData Band(Footprint fp, Func<float, float> bottom, float y0, float y1, float outset, float bevel) =>
        MeshFactory.Extrude(fp.Inset(-outset).Outline(28), p => bottom(fp.T(p.Y)) + y0, p => bottom(fp.T(p.Y)) + y1, bevel, bevel, 2, true, MeshFactory.CapStyle.None);

    /// <summary>Bar laces across the top between t0 and t1.</summary>
    internal static MeshData BarLaces(UpperShape up, float t0, float t1, int count, float halfWidth, float radius)
    {
        var m = new MeshData();
        for (int i = 0; i < count; i++)
        {
            // A single lace sits at t0, because the general formula would divide 0 by 0 and give
            // NaN. Otherwise both ends are included: 4 laces from 0.47 to 0.66 land at about 0.47,
            // 0.533, 0.597 and 0.66.
            float t = count == 1 ? t0 : Lerp(t0, t1, i / (float)(count - 1));
            // The ends go 10% beyond halfWidth and get a negative offset, so they sink into the
            // upper and the tube's end caps don't show.
            var a = up.On(t, up.SFromX(t, -halfWidth * 1.1f), -radius * 0.8f);
            var b = up.On(t, up.SFromX(t, halfWidth * 1.1f), -radius * 0.8f);
            // The middle point is raised by 1.1 radii, which bows the lace clear of the upper
            // between its buried ends. It takes the mean of the two s values for the lace's edges
            // rather than assuming the centre is at s = 0.5.
            var mid = up.On(t, 0.5f * (up.SFromX(t, -halfWidth) + up.SFromX(t, halfWidth)), radius * 1.1f);
            var path = MeshFactory.SmoothPath(new[] { a, mid, b }, false, 3);
            m.Append(MeshFactory.Tube(path, false, radius * 2.4f, radius * 1.5f, new Vector3(0, 0, 1), 6, true));
        }
        return m;
    }

    /// <summary>Small spheres (eyelets, rivets) on the surface.</summary>
    internal static MeshData Studs(UpperShape up, IEnumerable<(float T, float XRel)> where, float radius, float flatten = 0.5f)
    {
        var m = new MeshData();
        foreach (var (t, xr) in where)
        {
            // Positions come in as a relative x across the foot; this turns them into the s
            // coordinate that On and Normal expect.
            float s = up.SFromX(t, xr);
            var p = up.On(t, s, 0);
            var n = up.Normal(t, s);
            // The flattening is on local Y, which AlignY then turns onto the surface normal, so a
            // stud is squashed against the shoe whatever way the surface faces. The centre lies on
            // the surface, so about half of it is buried: radius 0.0042 with flatten 0.5 stands
            // about 0.0021 proud.
            var e = MeshFactory.Ellipsoid(new Vector3(radius, radius * flatten, radius), 4, 8);
            m.Append(e, AlignY(p, n));
        }
        return m;
    }

    /// <summary>Adds the upper, the inside of its opening (in <paramref name="inside"/>, or a darkened
    /// upper colour) and, if <paramref name="collarWidth"/> is positive, a padded collar round the rim.</summary>
    internal static void AddUpper(ModelBuilder b, UpperShape up, Color color, Color? inside = null,
        float collarWidth = 0, float collarThickness = 0, Color? collarColor = null, string collarPart = "upper")
    {
        b.Add("upper", color, up.Build());
        // The lining and the collar both need an opening, so an upper without one ends here as a
        // closed shell, and any collar arguments are ignored.
        if (up.Opening is null) return;
        b.Add("inside", inside ?? Mix(Scale(color, 0.55f), Rgb(70, 60, 60), 0.4f), up.Inside());
        if (collarWidth > 0)
        {
            // The rim path is lifted by a quarter of the collar's thickness, for example 0.002 for
            // a thickness of 0.008, so the padding sits slightly above the edge while still
            // wrapping it.
            var (rim, closed) = up.RimPath(1.0f, collarThickness * 0.25f, 48);
            // The part name and the colour are passed separately. Callers here keep one base
            // colour per part name, so a collar in another colour should also name the part that
            // has that colour, as the Loafer does with "dark".
            b.Add(collarPart, collarColor ?? color, MeshFactory.Tube(rim, closed, collarWidth, collarThickness, Vector3.UnitY, 7, true));
        }
    }

    /// <summary>
    /// Lift of the toe end off the ground: zero up to t = 0.78, then rising to the full spring at t
    /// = 1. Squaring the smooth step delays the rise, so the ball of the foot stays nearly flat: at
    /// t = 0.89 the step is 0.5 and the lift only a quarter of spring.
    /// </summary>
    private static float Toe(float t, float spring) => spring * Sq(SmoothStep(0.78f, 1f, t));

    private static float Sq(float x) => x * x;

    // ----------------------------------------------------------------------------------------------
    // Models
    // ----------------------------------------------------------------------------------------------

    private static ModelData Sneaker()
    {
        var upperCol = Rgb(70, 140, 232);
        var soleCol = Rgb(246, 244, 238);
        var accent = Rgb(255, 142, 60);
        var fp = new Footprint { Width = 0.106f, HeelWidth = 0.72f, BallT = 0.66f, ToeStart = 0.7f, ToePower = 2.1f };
        Func<float, float> bottom = t => Toe(t, 0.012f);
        // Built on bottom, so the sole keeps a constant thickness of 0.026 and its top edge curls
        // up with the toe. The upper uses the same function as its base.
        Func<float, float> top = t => bottom(t) + 0.026f;
        // The plan is inset by 0.005 so the sole sticks out round the upper. The opening spans t =
        // 0.22 ± 0.19, that is 0.03 to 0.41, and the laces added below start at 0.47 to stay in
        // front of it.
        var up = new UpperShape
        {
            Plan = fp.Inset(0.005f),
            SoleTop = top,
            Height = new Curve((0, 0.060f), (0.12f, 0.064f), (0.3f, 0.056f), (0.45f, 0.050f), (0.6f, 0.042f), (0.78f, 0.034f), (1, 0.03f)),
            ToeRoundT = 0.8f,
            Opening = new Opening { CenterT = 0.22f, HalfLengthT = 0.19f, HalfWidth = 0.7f, Depth = 0.05f },
        };
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, bottom, top, 0.006f, 0.004f));
        AddUpper(b, up, upperCol, collarWidth: 0.009f, collarThickness: 0.008f);
        // Toe cap over the full width (s from 0 to 1), raised 0.0012 so that it doesn't share a
        // surface with the upper beneath. It and the laces join the "sole" part because they have
        // its colour.
        b.Add("sole", soleCol, up.Patch(0.86f, 1f, _ => 0, _ => 1, 0.0012f));
        b.Add("sole", soleCol, BarLaces(up, 0.47f, 0.66f, 4, 0.45f, 0.0032f));
        // The stripe's heights are measured from the bottom of the sole, so 0.009 to 0.014 lies
        // within its 0.026 thickness and follows the toe spring. The small outset keeps it from
        // coinciding with the side of the sole.
        b.Add("accent", accent, Band(fp, bottom, 0.009f, 0.014f, 0.0012f, 0.002f));
        // Heel tab: the middle half of the cross-section (s from 0.25 to 0.75) over the last 7% of
        // the length.
        b.Add("accent", accent, up.Patch(0f, 0.07f, _ => 0.25f, _ => 0.75f, 0.0012f));
        return b.Build("Sneaker");
    }

    private static ModelData HighTop()
    {
        var upperCol = Rgb(226, 58, 62);
        var soleCol = Rgb(248, 244, 232);
        var accent = Rgb(42, 62, 122);
        var fp = new Footprint { Width = 0.104f, HeelWidth = 0.72f, BallT = 0.66f, ToeStart = 0.7f, ToePower = 2.1f };
        Func<float, float> bottom = t => Toe(t, 0.01f);
        Func<float, float> top = t => bottom(t) + 0.028f;
        // The height curve falls steeply between t = 0.26 and 0.65, which forms the shaft and the
        // slope of the instep. The opening ends at t = 0.18 + 0.15 = 0.33, just behind the first
        // lace at 0.36.
        var up = new UpperShape
        {
            Plan = fp.Inset(0.005f),
            SoleTop = top,
            Height = new Curve((0, 0.124f), (0.26f, 0.128f), (0.38f, 0.108f), (0.52f, 0.068f), (0.65f, 0.045f), (0.8f, 0.035f), (1, 0.03f)),
            ToeRoundT = 0.8f,
            ArchRound = 0.7f,
            Opening = new Opening { CenterT = 0.18f, HalfLengthT = 0.15f, HalfWidth = 0.7f, Depth = 0.07f },
        };
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, bottom, top, 0.006f, 0.004f));
        AddUpper(b, up, upperCol, collarWidth: 0.01f, collarThickness: 0.009f);
        b.Add("sole", soleCol, up.Patch(0.85f, 1f, _ => 0, _ => 1, 0.0012f));
        b.Add("sole", soleCol, BarLaces(up, 0.36f, 0.66f, 6, 0.42f, 0.003f));
        b.Add("accent", accent, Band(fp, bottom, 0.011f, 0.016f, 0.0012f, 0.002f));
        // Ankle patch on the medial side.
        {
            float t = 0.2f;
            float s = up.SFromWall(t, 0.72f, false);
            var p = up.On(t, s, 0.0005f);
            var n = up.Normal(t, s);
            b.Add("sole", soleCol, MeshFactory.Cylinder(0.017f, 0.003f, 0.0012f, 24).Transform(AlignY(p, n)));
            // Uses the same frame as the larger disc but is 0.0006 taller, so the accent shows
            // above it instead of lying in the same plane.
            b.Add("accent", accent, MeshFactory.Cylinder(0.009f, 0.0036f, 0.001f, 20).Transform(AlignY(p, n)));
        }
        return b.Build("HighTop");
    }

    private static ModelData WorkBoot()
    {
        var leather = Rgb(222, 164, 82);
        var soleCol = Rgb(92, 62, 44);
        var accent = Rgb(160, 66, 44);
        // ZHeel is minus half of Length, which keeps the shoe centred on z = 0. The two must be
        // changed together; the same pairing appears in the other models that set their own
        // length.
        var fp = new Footprint { Length = 0.274f, ZHeel = -0.137f, Width = 0.106f, HeelWidth = 0.76f, BallT = 0.66f, ToeStart = 0.68f, ToePower = 2.6f };
        Func<float, float> bottom = t => Toe(t, 0.012f);
        Func<float, float> top = t => bottom(t) + 0.034f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.006f),
            SoleTop = top,
            Height = new Curve((0, 0.15f), (0.3f, 0.154f), (0.42f, 0.118f), (0.55f, 0.074f), (0.7f, 0.058f), (0.85f, 0.052f), (1, 0.048f)),
            ToeRoundT = 0.82f,
            ArchRound = 0.62f,
            Boxiness = 2.6f,
            Opening = new Opening { CenterT = 0.19f, HalfLengthT = 0.16f, HalfWidth = 0.7f, Depth = 0.08f },
        };
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, bottom, top, 0.005f, 0.003f));
        // Chunky lugs along the outsole edge.
        var outline = fp.Inset(0.001f).Outline(30);
        // Takes every third outline point, so the lug spacing depends on both this step and the
        // station count passed to Outline.
        for (int i = 0; i < outline.Count; i += 3)
        {
            var q = outline[i];
            var lug = MeshFactory.RoundedBox(new Vector3(0.011f, 0.011f, 0.011f), 0.004f, 1);
            // Outline points are 2D plan coordinates, so q.Y becomes the world z. Adding bottom at
            // that point's t makes the lugs rise with the toe spring.
            b.Add("sole", soleCol, lug.Transform(Matrix4x4.CreateTranslation(q.X, bottom(fp.T(q.Y)) + 0.006f, q.Y)));
        }
        // No collar is requested here; the boot gets a thicker, rounder one below, in the welt
        // colour and with more sides than the helper's fixed 7.
        AddUpper(b, up, leather);
        // The top of the band, 0.034, equals the sole thickness, so the welt runs along the seam
        // between sole and upper.
        b.Add("welt", accent, Band(fp, bottom, 0.028f, 0.034f, 0.0018f, 0.002f));
        // The cap is darkened through its vertex colours, so it can remain in the "upper" part
        // with the leather colour and still stand out.
        b.Add("upper", leather, up.Patch(0.84f, 1f, _ => 0, _ => 1, 0.0015f).Shade((_, _, c) => Scale(c, 0.86f)));
        var (rim, closed) = up.RimPath(1.0f, 0.004f, 64);
        b.Add("welt", accent, MeshFactory.Tube(rim, closed, 0.016f, 0.013f, Vector3.UnitY, 12));
        b.Add("welt", accent, BarLaces(up, 0.4f, 0.62f, 5, 0.5f, 0.0032f));
        var studs = new List<(float, float)>();
        for (int i = 0; i < 5; i++)
        {
            // Must match the t values of the five laces above (0.4, 0.455, 0.51, 0.565, 0.62). At
            // x = ±0.58 the studs sit just outside the lace ends, which reach 0.5 × 1.1 = 0.55.
            float t = Lerp(0.4f, 0.62f, i / 4f);
            studs.Add((t, -0.58f));
            studs.Add((t, 0.58f));
        }
        b.Add("metal", Rgb(210, 200, 180), Studs(up, studs, 0.0042f));
        return b.Build("WorkBoot");
    }

    private static ModelData Heel()
    {
        var upperCol = Rgb(234, 62, 142);
        var dark = Rgb(52, 44, 58);
        var insole = Rgb(240, 214, 190);
        var fp = new Footprint { Length = 0.27f, ZHeel = -0.135f, Width = 0.094f, HeelWidth = 0.62f, BallT = 0.64f, ToeStart = 0.64f, ToePower = 1.35f, ToeShift = 0.016f, Arch = 0.16f };
        const float lift = 0.085f;
        // The sole is level at the full lift up to t = 0.16, then slopes down to the ground at t =
        // 0.62, just before the ball at 0.64. Halfway down, at t = 0.39, it is 0.0425 high.
        Func<float, float> bottom = t => lift * (1 - SmoothStep(0.16f, 0.62f, t));
        Func<float, float> top = t => bottom(t) + 0.007f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.003f),
            SoleTop = top,
            Height = new Curve((0, 0.046f), (0.15f, 0.038f), (0.4f, 0.028f), (0.62f, 0.034f), (0.85f, 0.03f), (1, 0.024f)),
            ToeRoundT = 0.72f,
            ArchRound = 0.85f,
            WallTaper = 0.04f,
            Opening = new Opening { CenterT = 0.33f, HalfLengthT = 0.31f, HalfWidth = 0.86f, Squareness = 3.5f, Depth = 0.08f, Interior = 0.5f },
        };
        var b = new ModelBuilder();
        b.Add("dark", dark, Sole(fp, bottom, top, 0.002f, 0.002f));
        AddUpper(b, up, upperCol, insole, collarWidth: 0.003f, collarThickness: 0.003f);
        // Footbed that follows the slope of the sole. It starts 0.002 below the sole's top so no
        // gap shows, and its inset of 0.007 is larger than the upper's 0.003, which keeps it
        // inside the walls.
        b.Add("insole", insole, Sole(fp.Inset(0.007f), t => top(t) - 0.002f, t => top(t) + 0.004f, 0.001f, 0.002f));
        // t = 0.085 is inside the level stretch of the sole, so the straight heel post meets a
        // flat underside at height lift.
        float tz = fp.Z(0.085f);
        // Tapers from radius 0.015 under the foot to 0.0055 at the ground. The extra 0.004 of
        // height pushes it into the sole, which is 0.007 thick, so the two join without the post
        // coming through the top.
        var heel = MeshFactory.Cylinder(0.0055f, 0.015f, lift + 0.004f, 0.002f, 20);
        // Matrices apply from left to right: the post is stretched along z about its own axis
        // first and moved under the heel afterwards. Swapping them would also scale its z
        // position.
        b.Add("dark", dark, heel.Transform(Matrix4x4.CreateScale(1, 1, 1.15f) * Matrix4x4.CreateTranslation(fp.CenterX(0.085f), 0, tz)));
        b.Add("dark", dark, MeshFactory.Cylinder(0.0065f, 0.006f, 0.006f, 0.002f, 16).Transform(Matrix4x4.CreateTranslation(fp.CenterX(0.085f), 0, tz)));
        return b.Build("Heel");
    }

    private static ModelData Sandal()
    {
        var strap = Rgb(186, 108, 58);
        var cork = Rgb(238, 206, 158);
        var soleCol = Rgb(96, 66, 50);
        var fp = new Footprint { Width = 0.1f, HeelWidth = 0.74f, BallT = 0.64f, ToeStart = 0.66f, ToePower = 2.0f, ToeShift = 0.012f };
        const float bedTop = 0.026f;
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, _ => 0, _ => 0.012f, 0.003f, 0.002f));
        // The cork starts at 0.010, below the sole's top at 0.012, so the layers overlap. Its
        // upper face dips from 0.026 to 0.022 towards the toe.
        b.Add("cork", cork, Sole(fp.Inset(0.001f), _ => 0.010f, t => bedTop - 0.004f * SmoothStep(0.5f, 1f, t), 0.002f, 0.004f));
        // Wide straps arching over the foot.
        void Arch(float t, float height, float width)
        {
            var (med, lat) = fp.X(t);
            // The half width is cut by 0.004 so the strap ends come down inside the edge of the
            // bed.
            float cx = (med + lat) / 2, hw = (lat - med) / 2 - 0.004f;
            var pts = new List<Vector3>();
            for (int i = 0; i <= 16; i++)
            {
                float a = MathF.PI * i / 16;
                // The Max is needed because the sine of a float pi comes out slightly negative,
                // and a fractional power of a negative number is NaN, which would spoil the last
                // point. The power 0.8 makes the arch fuller than a half ellipse. The ends rest at
                // 0.022, at or under the cork's surface, and the peak is height above that.
                float y = bedTop - 0.004f + height * MathF.Pow(MathF.Max(0, MathF.Sin(a)), 0.8f);
                pts.Add(new Vector3(cx + hw * MathF.Cos(a), y, fp.Z(t)));
            }
            b.Add("strap", strap, MeshFactory.Tube(pts, false, width, 0.006f, Vector3.UnitZ, 12));
        }
        Arch(0.72f, 0.034f, 0.03f);
        Arch(0.47f, 0.05f, 0.024f);
        // Heel strap behind the ankle.
        {
            var pts = new List<Vector3>();
            float t0 = 0.47f;
            for (int i = 0; i <= 20; i++)
            {
                float a = MathF.PI * i / 20;
                float side = MathF.Cos(a);
                // The path starts on the lateral side at t = 0.47, swings behind the heel to t =
                // -0.03 at half way, and returns to the medial side.
                float t = Lerp(t0, -0.03f, MathF.Sin(a));
                // The width is looked up no further back than t = 0.02, since the strap passes
                // beyond the end of the footprint. The z position below uses the unclamped t, so
                // the strap still clears the heel.
                var (med, lat) = fp.X(Math.Max(t, 0.02f));
                float hw = (lat - med) / 2 + 0.004f;
                float cx = (med + lat) / 2;
                // Multiplying side by its own absolute value squares the cosine but keeps its
                // sign, so the strap closes in behind the heel sooner than an ellipse would: at a
                // = 45° it is at about 0.51 of hw instead of 0.71.
                float x = cx + side * MathF.Max(hw * MathF.Abs(side) * 1.02f, 0) * 1.0f;
                float z = fp.Z(t);
                // With the 0.012 added on the next line, the strap's centre climbs from 0.0404 at
                // the ends to 0.058 behind the heel.
                float y = bedTop + 0.02f * MathF.Sin(a) + 0.012f * (1 - MathF.Sin(a)) * 0.2f;
                pts.Add(new Vector3(x, y + 0.012f, z));
            }
            b.Add("strap", strap, MeshFactory.Tube(MeshFactory.SmoothPath(pts, false, 2), false, 0.016f, 0.006f, Vector3.UnitY, 12));
            // Buckle on the lateral side of the instep strap.
            var (med2, lat2) = fp.X(t0);
            var buckle = MeshFactory.RoundedBox(new Vector3(0.006f, 0.02f, 0.026f), 0.0025f, 2);
            // Rotated about its own centre first, to lean with the strap's curve, and only then
            // moved to the lateral edge.
            b.Add("buckle", Rgb(236, 196, 90), buckle.Transform(Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(lat2 - 0.006f, bedTop + 0.038f, fp.Z(t0))));
        }
        return b.Build("Sandal");
    }

    private static ModelData Loafer()
    {
        var leather = Rgb(150, 46, 58);
        var dark = Rgb(72, 42, 38);
        var gold = Rgb(238, 192, 72);
        var fp = new Footprint { Width = 0.1f, HeelWidth = 0.7f, BallT = 0.66f, ToeStart = 0.68f, ToePower = 2.3f, ToeShift = 0.01f };
        const float heelH = 0.018f;
        // Two separate lifts are summed: a heel height of 0.018 that fades out between t = 0.22
        // and 0.42, and a toe spring that starts at 0.78. They don't overlap, so each can be tuned
        // alone.
        Func<float, float> bottom = t => heelH * (1 - SmoothStep(0.22f, 0.42f, t)) + Toe(t, 0.006f);
        Func<float, float> top = t => bottom(t) + 0.009f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.004f),
            SoleTop = top,
            Height = new Curve((0, 0.05f), (0.2f, 0.046f), (0.42f, 0.05f), (0.56f, 0.05f), (0.75f, 0.042f), (1, 0.036f)),
            ToeRoundT = 0.78f,
            ArchRound = 0.75f,
            Opening = new Opening { CenterT = 0.26f, HalfLengthT = 0.22f, HalfWidth = 0.78f, Depth = 0.06f },
        };
        var b = new ModelBuilder();
        b.Add("dark", dark, Sole(fp, bottom, top, 0.002f, 0.002f));
        // The heel block stands on the ground and reaches 0.003 above heelH, into the 0.009 thick
        // sole, so the joint is closed without breaking through the top.
        b.Add("dark", dark, MeshFactory.Extrude(fp.HeelOutline(0.24f), _ => 0, _ => heelH + 0.003f, 0.003f, 0.001f, 2, true, MeshFactory.CapStyle.Ladder));
        AddUpper(b, up, leather, collarWidth: 0.004f, collarThickness: 0.004f, collarColor: dark, collarPart: "dark");
        // Moccasin apron seam.
        var seam = new List<Vector3>();
        (float T, float X)[] u =
        {
            (0.56f, -0.66f), (0.68f, -0.66f), (0.8f, -0.62f), (0.89f, -0.45f), (0.935f, 0f), (0.89f, 0.45f), (0.8f, 0.62f), (0.68f, 0.66f), (0.56f, 0.66f),
        };
        // The table traces a U from one side, round the toe at t = 0.935, and back, with mirrored
        // x values. Order matters because the points are joined in sequence into one smoothed
        // tube.
        foreach (var (t, x) in u) seam.Add(up.On(t, up.SFromX(t, x), 0.0008f));
        b.Add("dark", dark, MeshFactory.Tube(MeshFactory.SmoothPath(seam, false, 5), false, 0.0045f, 0.0035f, Vector3.UnitY, 8));
        // Penny strap across the saddle.
        {
            float t = 0.54f;
            var pts = new List<Vector3>();
            for (int i = 0; i <= 14; i++)
            {
                // Runs from 0.6 of the way along one wall, over the top, to the same place on the
                // other wall, so the strap follows the real cross-section at t = 0.54. That is
                // ahead of the opening, which ends at 0.26 + 0.22 = 0.48.
                float s = Lerp(up.SFromWall(t, 0.6f, true), up.SFromWall(t, 0.6f, false), i / 14f);
                pts.Add(up.On(t, s, 0.0025f));
            }
            b.Add("dark", dark, MeshFactory.Tube(pts, false, 0.02f, 0.004f, Vector3.UnitZ, 10));
            var c = up.On(t, 0.5f, 0.005f);
            var n = up.Normal(t, 0.5f);
            // The scale comes before AlignY so that it acts along the disc's own axes and makes it
            // oval without stretching its position or tilt.
            b.Add("gold", gold, MeshFactory.Cylinder(0.0065f, 0.0025f, 0.001f, 18).Transform(Matrix4x4.CreateScale(1.3f, 1, 0.8f) * AlignY(c, n)));
        }
        return b.Build("Loafer");
    }

    private static ModelData Slipper()
    {
        var plush = Rgb(246, 160, 194);
        var fur = Rgb(255, 250, 246);
        var soleCol = Rgb(196, 184, 222);
        var fp = new Footprint { Length = 0.285f, ZHeel = -0.1425f, Width = 0.122f, HeelWidth = 0.82f, BallT = 0.6f, ToeStart = 0.62f, ToePower = 2.0f, ToeShift = 0.006f, Arch = 0.06f };
        // The height is constant, as this sole has no toe spring or heel lift; the upper and the
        // sole both read it from here.
        Func<float, float> top = _ => 0.02f;
        // The opening covers t = 0.2 ± 0.33, from -0.13 to 0.53, so it runs out past the heel end.
        // With the height down to 0.012 there, the back is left open and low.
        var up = new UpperShape
        {
            Plan = fp.Inset(0.006f),
            SoleTop = top,
            Height = new Curve((0, 0.012f), (0.28f, 0.016f), (0.45f, 0.05f), (0.6f, 0.068f), (0.8f, 0.066f), (1, 0.06f)),
            ToeRoundT = 0.74f,
            ArchRound = 1.0f,
            Boxiness = 2.0f,
            WallBulge = 0.12f,
            Opening = new Opening { CenterT = 0.2f, HalfLengthT = 0.33f, HalfWidth = 0.8f, Depth = 0.08f, Interior = 0.5f },
        };
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, _ => 0, top, 0.007f, 0.005f));
        AddUpper(b, up, plush, Rgb(236, 200, 214));
        // Fluffy trim along the throat: a chain of bobbles over the front of the rim.
        var (rim, _) = up.RimPath(1.0f, 0.004f, 120);
        // Rim points behind t = 0.3 get no trim, so the fur covers only the front of the throat.
        float zFront = fp.Z(0.3f);
        Vector3? last = null;
        foreach (var p in rim)
        {
            if (p.Z < zFront) continue;
            // The first point is always taken; later ones need 0.0085 from the last bobble placed,
            // not from the last point seen. That gap is less than one radius (0.0105), so
            // neighbours overlap into a continuous roll. The rim is sampled densely so that this
            // distance, not the sampling, sets the spacing.
            if (last is { } l && Vector3.Distance(l, p) < 0.0085f) continue;
            b.Add("fur", fur, MeshFactory.Sphere(0.0105f, 6, 10).Transform(Matrix4x4.CreateTranslation(p)));
            last = p;
        }
        // The pompon's centre is 0.016 above the surface with a radius of 0.024, so its lower part
        // sinks into the upper and it looks attached.
        b.Add("fur", fur, MeshFactory.Sphere(0.024f, 10, 16).Transform(Matrix4x4.CreateTranslation(up.On(0.68f, 0.5f, 0.016f))));
        return b.Build("Slipper");
    }

    private static ModelData Clog()
    {
        var body = Rgb(134, 208, 72);
        var strap = Rgb(48, 132, 80);
        var holes = Rgb(40, 92, 52);
        var fp = new Footprint { Width = 0.116f, HeelWidth = 0.8f, BallT = 0.62f, ToeStart = 0.64f, ToePower = 2.0f, ToeShift = 0.008f, Arch = 0.08f };
        Func<float, float> bottom = t => Toe(t, 0.012f);
        Func<float, float> top = t => bottom(t) + 0.03f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.005f),
            SoleTop = top,
            Height = new Curve((0, 0.02f), (0.3f, 0.03f), (0.45f, 0.058f), (0.62f, 0.07f), (0.8f, 0.066f), (1, 0.058f)),
            ToeRoundT = 0.76f,
            ArchRound = 1.0f,
            Boxiness = 2.2f,
            WallBulge = 0.1f,
            Opening = new Opening { CenterT = 0.2f, HalfLengthT = 0.32f, HalfWidth = 0.8f, Depth = 0.07f, Interior = 0.45f },
        };
        var b = new ModelBuilder();
        b.Add("body", body, Sole(fp, bottom, top, 0.008f, 0.004f));
        AddUpper(b, up, body, collarWidth: 0.008f, collarThickness: 0.007f, collarPart: "body");
        var dots = new List<(float, float)>();
        // Four rows of three give 12 dots. They are not cut through the upper: flattened to a
        // quarter, dark studs read as holes.
        foreach (var t in new[] { 0.6f, 0.7f, 0.8f, 0.89f })
            foreach (var x in new[] { -0.52f, 0f, 0.52f }) dots.Add((t, x));
        b.Add("holes", holes, Studs(up, dots, 0.0058f, 0.25f));
        // Strap round the heel.
        {
            float t0 = 0.4f;
            var pts = new List<Vector3>();
            for (int i = 0; i <= 20; i++)
            {
                float a = MathF.PI * i / 20;
                // Same sweep as a half circle seen from above: lateral side at t = 0.4, behind the
                // heel at -0.035, then the medial side. The width lookup below is clamped to t =
                // 0.01 because the footprint doesn't extend that far back.
                float t = Lerp(t0, -0.035f, MathF.Sin(a));
                var (med, lat) = fp.X(Math.Max(t, 0.01f));
                float cx = (med + lat) / 2, hw = (lat - med) / 2 + 0.002f;
                float x = cx + MathF.Cos(a) * hw;
                // top(0) is 0.03, as the toe spring is zero at the heel, so the strap rises from
                // 0.058 at the pivots to 0.068 at the back.
                float y = top(0) + 0.028f + 0.01f * MathF.Sin(a);
                pts.Add(new Vector3(x, y, fp.Z(t)));
            }
            b.Add("strap", strap, MeshFactory.Tube(MeshFactory.SmoothPath(pts, false, 2), false, 0.018f, 0.006f, Vector3.UnitY, 12));
            foreach (var lateral in new[] { true, false })
            {
                // The first point has cosine 1 and so lies on the lateral (+x) side; the last is
                // medial. Reversing the loop above would put each rivet on the wrong side, facing
                // inwards.
                var p = pts[lateral ? 0 : pts.Count - 1];
                var n = lateral ? Vector3.UnitX : -Vector3.UnitX;
                b.Add("rivet", Rgb(250, 250, 246), MeshFactory.Cylinder(0.008f, 0.006f, 0.002f, 18).Transform(AlignY(p, n)));
            }
        }
        return b.Build("Clog");
    }

    private static ModelData BalletFlat()
    {
        var body = Rgb(186, 160, 236);
        var bow = Rgb(118, 78, 190);
        var soleCol = Rgb(218, 182, 142);
        var fp = new Footprint { Length = 0.27f, ZHeel = -0.135f, Width = 0.096f, HeelWidth = 0.68f, BallT = 0.64f, ToeStart = 0.66f, ToePower = 1.9f, ToeShift = 0.012f };
        Func<float, float> bottom = t => Toe(t, 0.004f);
        Func<float, float> top = t => bottom(t) + 0.008f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.003f),
            SoleTop = top,
            Height = new Curve((0, 0.036f), (0.3f, 0.028f), (0.6f, 0.03f), (0.8f, 0.028f), (1, 0.022f)),
            ToeRoundT = 0.78f,
            ArchRound = 0.9f,
            WallTaper = 0.04f,
            Opening = new Opening { CenterT = 0.33f, HalfLengthT = 0.3f, HalfWidth = 0.84f, Depth = 0.05f, Interior = 0.55f },
        };
        var b = new ModelBuilder();
        b.Add("sole", soleCol, Sole(fp, bottom, top, 0.002f, 0.002f));
        b.Add("sole", soleCol, Sole(fp.Inset(0.007f), t => top(t) - 0.002f, t => top(t) + 0.004f, 0.001f, 0.002f));
        // The lining is given the sole colour so that it blends with the footbed added just
        // before.
        AddUpper(b, up, body, soleCol);
        var (rim, closed) = up.RimPath(1.0f, 0.0015f, 64);
        b.Add("bow", bow, MeshFactory.Tube(rim, closed, 0.005f, 0.004f, Vector3.UnitY, 8));
        // Bow at the front of the opening.
        {
            // Just in front of the opening, whose front edge is at 0.33 + 0.3 = 0.63.
            float t = 0.655f;
            var c = up.On(t, 0.5f, 0.004f);
            var n = up.Normal(t, 0.5f);
            var frame = AlignY(c, n);
            foreach (var side in new[] { -1f, 1f })
            {
                // Each loop is shaped in the bow's local space: turned slightly, shifted sideways
                // by 0.012, and only then placed by the shared frame. With a half length of 0.013
                // the loops meet at the centre, where the knot covers the join.
                var loop = MeshFactory.Ellipsoid(new Vector3(0.013f, 0.0045f, 0.008f), 8, 14)
                    .Transform(Matrix4x4.CreateRotationY(side * 0.25f) * Matrix4x4.CreateTranslation(side * 0.012f, 0.001f, 0));
                b.Add("bow", bow, loop.Transform(frame));
            }
            b.Add("bow", bow, MeshFactory.Ellipsoid(new Vector3(0.005f, 0.005f, 0.006f), 6, 10).Transform(Matrix4x4.CreateTranslation(0, 0.002f, 0) * frame));
        }
        return b.Build("BalletFlat");
    }

    private static ModelData AnkleBoot()
    {
        var suede = Rgb(96, 118, 170);
        var gusset = Rgb(58, 62, 84);
        var crepe = Rgb(220, 172, 112);
        var fp = new Footprint { Width = 0.102f, HeelWidth = 0.7f, BallT = 0.64f, ToeStart = 0.66f, ToePower = 1.75f, ToeShift = 0.014f };
        const float heelH = 0.028f;
        // Level heel of 0.028 up to t = 0.22, gone by 0.42, plus a small toe spring that starts
        // much further forward.
        Func<float, float> bottom = t => heelH * (1 - SmoothStep(0.22f, 0.42f, t)) + Toe(t, 0.006f);
        Func<float, float> top = t => bottom(t) + 0.011f;
        var up = new UpperShape
        {
            Plan = fp.Inset(0.004f),
            SoleTop = top,
            Height = new Curve((0, 0.112f), (0.26f, 0.116f), (0.38f, 0.096f), (0.52f, 0.06f), (0.7f, 0.042f), (0.85f, 0.036f), (1, 0.03f)),
            ToeRoundT = 0.76f,
            ArchRound = 0.65f,
            Opening = new Opening { CenterT = 0.18f, HalfLengthT = 0.15f, HalfWidth = 0.7f, Depth = 0.07f },
        };
        var b = new ModelBuilder();
        b.Add("crepe", crepe, Sole(fp, bottom, top, 0.003f, 0.002f));
        b.Add("crepe", crepe, MeshFactory.Extrude(fp.HeelOutline(0.24f), _ => 0, _ => heelH + 0.003f, 0.003f, 0.001f, 2, true, MeshFactory.CapStyle.Ladder));
        AddUpper(b, up, suede, collarWidth: 0.006f, collarThickness: 0.006f);
        foreach (var lateral in new[] { true, false })
        {
            // Makes the gusset's lower edge a V: lowest at 0.28 of the wall at t = 0.27, rising to
            // 0.28 + 7 × 0.07 = 0.77 at both ends of the patch, 0.2 and 0.34.
            Func<float, float> low = t => up.SFromWall(t, 0.28f + 7f * MathF.Abs(t - 0.27f), lateral);
            Func<float, float> high = t => up.SFromX(t, lateral ? 0.97f : -0.97f);
            // The edges swap on the medial side because s runs across the foot in one direction,
            // so "low" is the smaller s on one side and the larger on the other. The other patches
            // also pass the smaller s first.
            b.Add("gusset", gusset, lateral ? up.Patch(0.2f, 0.34f, low, high, 0.0012f) : up.Patch(0.2f, 0.34f, high, low, 0.0012f));
        }
        // Pull tab at the back.
        {
            var p = up.On(0.012f, 0.5f, 0);
            var pts = new List<Vector3>();
            for (int i = 0; i <= 10; i++)
            {
                float a = MathF.PI * i / 10;
                // Half loop standing on the back seam: 0.018 wide, with both ends 0.012 below the
                // anchor point and its top 0.014 above it, set 0.004 behind the shoe.
                pts.Add(p + new Vector3(0.009f * MathF.Cos(a), -0.012f + 0.026f * MathF.Sin(a), -0.004f));
            }
            b.Add("gusset", gusset, MeshFactory.Tube(pts, false, 0.011f, 0.005f, Vector3.UnitZ, 8));
        }
        return b.Build("AnkleBoot");
    }

    private static ModelData RainBoot()
    {
        var rubber = Rgb(252, 206, 52);
        var dark = Rgb(78, 78, 92);
        var fp = new Footprint { Length = 0.285f, ZHeel = -0.1425f, Width = 0.11f, HeelWidth = 0.76f, BallT = 0.64f, ToeStart = 0.66f, ToePower = 2.2f };
        Func<float, float> bottom = t => Toe(t, 0.008f);
        Func<float, float> top = t => bottom(t) + 0.022f;
        // The height stays near 0.2 up to t = 0.38 and then drops quickly to the foot, giving the
        // tall shaft. The opening reaches t = 0.21 + 0.19 = 0.40, about where that drop starts.
        var up = new UpperShape
        {
            Plan = fp.Inset(0.004f),
            SoleTop = top,
            Height = new Curve((0, 0.196f), (0.38f, 0.2f), (0.47f, 0.16f), (0.57f, 0.088f), (0.7f, 0.06f), (0.85f, 0.052f), (1, 0.046f)),
            ToeRoundT = 0.8f,
            ArchRound = 0.42f,
            Boxiness = 2.6f,
            WallTaper = 0.0f,
            WallBulge = 0.02f,
            Opening = new Opening { CenterT = 0.21f, HalfLengthT = 0.19f, HalfWidth = 0.8f, Depth = 0.1f, Interior = 0.3f },
        };
        var b = new ModelBuilder();
        b.Add("dark", dark, Sole(fp, bottom, top, 0.005f, 0.003f));
        AddUpper(b, up, rubber);
        b.Add("dark", dark, up.Patch(0.88f, 1f, _ => 0, _ => 1, 0.0015f));
        var (rim, closed) = up.RimPath(1.0f, 0.004f, 64);
        // Serves as the collar, which AddUpper was not asked for: equal width and thickness give a
        // round rolled edge, in the same part and colour as the upper.
        b.Add("upper", rubber, MeshFactory.Tube(rim, closed, 0.012f, 0.012f, Vector3.UnitY, 12));
        return b.Build("RainBoot");
    }

    private static ModelData FlipFlop()
    {
        var top = Rgb(62, 200, 206);
        var bottomCol = Rgb(250, 250, 246);
        var strap = Rgb(255, 112, 92);
        var fp = new Footprint { Length = 0.275f, ZHeel = -0.1375f, Width = 0.102f, HeelWidth = 0.74f, BallT = 0.64f, ToeStart = 0.66f, ToePower = 2.0f, ToeShift = 0.014f };
        var b = new ModelBuilder();
        b.Add("bottom", bottomCol, Sole(fp, _ => 0, _ => 0.009f, 0.003f, 0.001f));
        b.Add("top", top, Sole(fp.Inset(0.0005f), _ => 0.008f, _ => 0.019f, 0.001f, 0.004f));
        // Repeats the top height of the upper layer above. The post and straps are placed from it,
        // so both values must change together.
        float yTop = 0.019f;
        var (m84, l84) = fp.X(0.84f);
        // 30% of the way across from the medial edge at t = 0.84, where the post passes between
        // the toes.
        var post = new Vector3(Lerp(m84, l84, 0.3f), yTop, fp.Z(0.84f));
        var apex = post + new Vector3(0.002f, 0.014f, -0.008f);
        // Starts 0.002 below the surface and is 0.016 tall, so it ends at 0.033, exactly the
        // height of apex.
        b.Add("strap", strap, MeshFactory.Cylinder(0.0035f, 0.0035f, 0.016f, 0.0015f, 12).Transform(Matrix4x4.CreateTranslation(post - new Vector3(0, 0.002f, 0))));
        foreach (var lateral in new[] { true, false })
        {
            float t = 0.5f;
            var (med, lat) = fp.X(t);
            // The strap ends are 0.005 inside the edge and 0.002 under the surface, so the tube's
            // end caps are hidden in the sole.
            var end = new Vector3(lateral ? lat - 0.005f : med + 0.005f, yTop - 0.002f, fp.Z(t));
            var mid = Vector3.Lerp(apex, end, 0.5f) + new Vector3(lateral ? 0.004f : -0.004f, 0.018f, 0);
            var path = MeshFactory.SmoothPath(new[] { apex, mid, end }, false, 10);
            var axes = new List<Vector3>();
            for (int i = 0; i < path.Count; i++)
            {
                // Direction from the neighbours on either side; at the two ends the clamped
                // indices fall back to the single neighbour.
                var tan = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
                // The cross product with up gives a horizontal axis at right angles to the strap,
                // so its width stays flat over the foot as the path curves; one fixed axis would
                // twist it. The list needs one entry per path point. A vertical tangent would give
                // a zero axis, which this path avoids by always running back along z.
                axes.Add(Vector3.Cross(tan, Vector3.UnitY));
            }
            b.Add("strap", strap, MeshFactory.Tube(path, false, 0.013f, 0.005f, Vector3.UnitX, 10, true, null, null, axes));
        }
        // Covers the place where the post and both straps meet. It is scaled before being moved,
        // so apex itself is not scaled.
        b.Add("strap", strap, MeshFactory.Sphere(0.006f, 8, 12).Transform(Matrix4x4.CreateScale(1.2f, 0.9f, 1.2f) * Matrix4x4.CreateTranslation(apex)));
        return b.Build("FlipFlop");
    }
}
