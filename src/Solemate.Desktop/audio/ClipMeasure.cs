namespace Solemate.Desktop.Audio;

/// <summary>
/// Levels of a 16-bit clip as an ear and a mixer care about them: the peak, the DC offset and the loudness.
/// Loudness weighs frequencies as broadcast loudness meters do (a gentle high shelf and a low cut, the
/// "K" weighting) and takes the loudest <see cref="LoudnessWindowSeconds"/> of the clip, so a short click
/// and a long chime that sound equally loud read alike, and a clip shorter than the window reads quieter,
/// as it sounds.
/// </summary>
public static class ClipMeasure
{
    public const double LoudnessWindowSeconds = 0.1;
    /// <summary>What <see cref="Loudness"/> returns for silence.</summary>
    public const double Silence = -120;

    public static double Seconds(ReadOnlySpan<short> samples, int sampleRate) => samples.Length / (double)sampleRate;

    /// <summary>The largest sample, as a fraction of full scale.</summary>
    public static double Peak(ReadOnlySpan<short> samples)
    {
        int max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs((int)s));
        return max / 32768.0;
    }

    /// <summary>Decibels relative to full scale of a fraction of it.</summary>
    public static double Decibels(double fraction) => fraction <= 0 ? Silence : Math.Max(Silence, 20 * Math.Log10(fraction));

    /// <summary>The mean of the samples, as a fraction of full scale.</summary>
    public static double DcOffset(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s;
        return sum / samples.Length / 32768.0;
    }

    /// <summary>Loudness in dB on the scale where a full-scale 1 kHz sine reads about -3: K-weighted mean
    /// square of the loudest window, the way loudness meters report it.</summary>
    public static double Loudness(ReadOnlySpan<short> samples, int sampleRate, bool loop = false)
    {
        var weighted = KWeighted(samples, sampleRate, loop);
        int window = (int)Math.Round(LoudnessWindowSeconds * sampleRate);
        // A loop's window runs across its seam, as it is heard.
        int count = loop ? weighted.Length : Math.Max(1, weighted.Length - window + 1);
        double sum = 0;
        for (int i = 0; i < Math.Min(window, weighted.Length); i++) sum += weighted[i] * weighted[i];
        double loudest = sum;
        for (int start = 1; start < count; start++)
        {
            int leaving = start - 1, entering = start + window - 1;
            sum -= weighted[leaving] * weighted[leaving];
            if (entering < weighted.Length || loop)
            {
                var x = weighted[entering % weighted.Length];
                sum += x * x;
            }
            loudest = Math.Max(loudest, sum);
        }
        double meanSquare = loudest / window;
        return meanSquare <= 0 ? Silence : Math.Max(Silence, -0.691 + 10 * Math.Log10(meanSquare));
    }

    /// <summary>The samples (as fractions of full scale) through the two K-weighting filters. A loop is run
    /// through twice and the second pass kept, so the filters start in the state the loop leaves them.</summary>
    static double[] KWeighted(ReadOnlySpan<short> samples, int sampleRate, bool loop)
    {
        var shelf = Biquad.HighShelf(sampleRate);
        var lowCut = Biquad.LowCut(sampleRate);
        var output = new double[samples.Length];
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < samples.Length; i++)
                output[i] = lowCut.Next(shelf.Next(samples[i] / 32768.0));
        return output;
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }

        // The loudness meters' published filter, derived for any sample rate.
        public static Biquad HighShelf(int sampleRate)
        {
            const double gainDb = 3.999843853973347, f0 = 1681.974450955533, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public static Biquad LowCut(int sampleRate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
