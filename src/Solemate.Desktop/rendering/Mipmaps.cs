using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Mipmap chains made on the CPU, as the GPU would filter them (each level sampled bilinearly from the one above at
/// its pixel centres). Software GL builds its mipmaps by drawing, which compiles a shader on first use and costs
/// milliseconds a texture; here a worker thread can make them while the window opens, and the upload is one call.
/// </summary>
public static class Mipmaps
{
    /// <summary>Levels down to 1 x 1, as GL makes them.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// Replaces an 8-bit image (RGBA or grey and alpha) by the same picture with its whole mipmap chain; the
    /// old pixels are freed. Needs no window, so it may run on any thread.
    /// </summary>
    public static unsafe void Add(ref Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentException($"no mipmaps made for {image.Format} images"),
        };
        if (image.Mipmaps > 1) return;
        int levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;

        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* src = data;
        int sw = image.Width, sh = image.Height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + (long)sw * sh * channels;
            Downsample(new ReadOnlySpan<byte>(src, sw * sh * channels), sw, sh, new Span<byte>(dst, dw * dh * channels), dw, dh, channels);
            src = dst;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>One level from the one above it: each pixel sampled bilinearly at its centre, clamped at the edges.</summary>
    public static void Downsample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        float sx = (float)sw / dw, sy = (float)sh / dh;
        for (int y = 0; y < dh; y++)
        {
            float fy = (y + 0.5f) * sy - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(fy), 0, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy < 0f ? 0f : Math.Clamp(fy - MathF.Floor(fy), 0f, 1f);
            for (int x = 0; x < dw; x++)
            {
                float fx = (x + 0.5f) * sx - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(fx), 0, sw - 1), x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx < 0f ? 0f : Math.Clamp(fx - MathF.Floor(fx), 0f, 1f);
                int p00 = (y0 * sw + x0) * channels, p10 = (y0 * sw + x1) * channels;
                int p01 = (y1 * sw + x0) * channels, p11 = (y1 * sw + x1) * channels;
                int q = (y * dw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    // Rounded after each lerp, as the GPU's 8-bit filtering does.
                    int top = (int)(src[p00 + c] + (src[p10 + c] - src[p00 + c]) * tx + 0.5f);
                    int bottom = (int)(src[p01 + c] + (src[p11 + c] - src[p01 + c]) * tx + 0.5f);
                    dst[q + c] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }
}
