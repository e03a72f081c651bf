/*
 * Colour and blend helpers here are pure functions; colour results that need rounding go through
 * ToByte, which keeps them in 0–255. Curve does its work once, in the constructor: it sorts the
 * points, takes the slope of each segment and limits the slopes at the points. Eval then only
 * finds the segment and blends, so a curve can be read repeatedly without changing.
 */
using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Art;

/// <summary>Small numeric and colour helpers shared by the art code.</summary>
public static class ArtMath
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    /// <summary>
    /// Clamping t keeps the result in 0–1 outside the edges. Swapped edges give a falling ramp:
    /// SmoothStep(1, 0, 0.25) has t = 0.75 and returns 0.84.
    /// </summary>
    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>sign(x)·|x|^p.</summary>
    public static float SignPow(float x, float p) => MathF.Sign(x) * MathF.Pow(MathF.Abs(x), p);

    public static Color Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    public static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    /// <summary>Multiplies the colour's rgb by <paramref name="f"/> (alpha kept).</summary>
    public static Color Scale(Color c, float f) => new(ToByte(c.R * f), ToByte(c.G * f), ToByte(c.B * f), c.A);

    public static Color Mix(Color a, Color b, float t) =>
        new(ToByte(Lerp(a.R, b.R, t)), ToByte(Lerp(a.G, b.G, t)), ToByte(Lerp(a.B, b.B, t)), ToByte(Lerp(a.A, b.A, t)));

    /// <summary>Component-wise product (as in the shader: colDiffuse × vertex colour).</summary>
    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color Gray(float f, byte alpha = 255) { byte v = ToByte(f * 255); return new Color(v, v, v, alpha); }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>A basis matrix (row-vector convention) that maps local +y onto <paramref name="dir"/> and the
    /// origin onto <paramref name="origin"/>; right-handed, no scale.</summary>
    public static Matrix4x4 AlignY(Vector3 origin, Vector3 dir)
    {
        var y = Vector3.Normalize(dir);
        // A reference nearly parallel to y would make the cross product vanish, so steep
        // directions use the x axis instead.
        var reference = MathF.Abs(y.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(y, reference));
        var z = Vector3.Cross(x, y);
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
    }
}

/// <summary>A monotone cubic curve through (x, y) control points (Fritsch–Carlson), flat beyond the ends.</summary>
public sealed class Curve
{
    private readonly float[] _x;
    private readonly float[] _y;
    /// <summary>
    /// Slope of the curve at each point, in y per unit of x.
    /// </summary>
    private readonly float[] _m;

    public Curve(params (float X, float Y)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A curve needs points.", nameof(points));
        var sorted = points.OrderBy(p => p.X).ToArray();
        _x = sorted.Select(p => p.X).ToArray();
        _y = sorted.Select(p => p.Y).ToArray();
        int n = _x.Length;
        _m = new float[n];
        if (n == 1) return;
        var d = new float[n - 1];
        // The floor on the width keeps two points with the same x from dividing by zero.
        for (int i = 0; i < n - 1; i++) d[i] = (_y[i + 1] - _y[i]) / MathF.Max(1e-6f, _x[i + 1] - _x[i]);
        _m[0] = d[0];
        _m[n - 1] = d[n - 2];
        // A peak, dip or flat neighbour gets slope 0, so the curve does not overshoot there.
        for (int i = 1; i < n - 1; i++) _m[i] = d[i - 1] * d[i] <= 0 ? 0 : (d[i - 1] + d[i]) / 2;
        for (int i = 0; i < n - 1; i++)
        {
            if (d[i] == 0) { _m[i] = 0; _m[i + 1] = 0; continue; }
            float a = _m[i] / d[i], b = _m[i + 1] / d[i];
            float s = a * a + b * b;
            // Steeper slopes could bend the segment past its ends. Segment slopes 1 and 9 start
            // with point slopes 1, 5, 9; in the first, s = 26, so they shrink to 0.59 and 2.94.
            if (s > 9)
            {
                float tau = 3 / MathF.Sqrt(s);
                _m[i] = tau * a * d[i];
                _m[i + 1] = tau * b * d[i];
            }
        }
    }

    public float this[float x] => Eval(x);

    public float Eval(float x)
    {
        int n = _x.Length;
        if (n == 1 || x <= _x[0]) return _y[0];
        if (x >= _x[n - 1]) return _y[n - 1];
        int i = 0;
        while (i < n - 2 && x > _x[i + 1]) i++;
        // Here x lies above _x[i] and not above _x[i + 1], so h is positive even when points share
        // an x.
        float h = _x[i + 1] - _x[i];
        float t = (x - _x[i]) / h;
        float t2 = t * t, t3 = t2 * t;
        // Cubic Hermite blend; the slopes are multiplied by h because t runs from 0 to 1 over the
        // segment.
        return (2 * t3 - 3 * t2 + 1) * _y[i] + (t3 - 2 * t2 + t) * h * _m[i]
             + (-2 * t3 + 3 * t2) * _y[i + 1] + (t3 - t2) * h * _m[i + 1];
    }
}
