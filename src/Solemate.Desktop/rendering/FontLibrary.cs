using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Solemate.Platform;
using Image = Raylib_cs.Image;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// TrueType fonts found through fontconfig, loaded at a few pixel sizes so text stays crisp from a small
/// label to a title; Raylib's built-in font when none is found.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes loaded on first use; text draws with the smallest one at least as big as asked, scaled down.</summary>
    static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112, 160];
    const float Spacing = 0f;

    readonly string? boldFile, regularFile;
    readonly Font?[] bold = new Font?[Sizes.Length];
    readonly Font?[] regular = new Font?[Sizes.Length];
    readonly int[] codepoints;
    readonly IDebugLog log;

    public FontLibrary(IDebugLog log)
    {
        this.log = log;
        (boldFile, regularFile) = Interlocked.Exchange(ref finding, null)?.GetAwaiter().GetResult() ?? FindFiles();
        if (boldFile is null) log.Log("no TrueType font found (fc-match); text uses the built-in font");
        codepoints = Codepoints;
        if (Interlocked.Exchange(ref preparing, null) is { } early && early.Files.GetAwaiter().GetResult().Bold == boldFile) boldAhead = early.Atlases;
    }

    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['×', '…', '•', '–', '—', '’', '“', '”', '€', '✓']);
        return list.ToArray();
    }

    /// <summary>
    /// The bold sizes rasterized ahead: the ones the game's text asks for in a window of the default size (14 for
    /// the count on a sealed box in a row made small, first drawn well into play). Others load when first drawn, as
    /// every size did; an atlas made and never drawn would only cost memory.
    /// </summary>
    static readonly int[] SizesAhead = [14, 20, 28, 40];
    Task<Prepared?>?[]? boldAhead;

    sealed record Ahead(Task<(string? Bold, string? Regular)> Files, Task<Prepared?>?[] Atlases);

    static Ahead? preparing;

    /// <summary>A font rasterized into its atlas, with the atlas's mipmaps, not yet on the GPU.</summary>
    sealed record Prepared(Font Font, Image Atlas);

    public bool HasTrueType => boldFile is not null;
    /// <summary>The bold font's file, which the pictures painted with text depend on; null for the built-in font.</summary>
    public string? BoldFile => boldFile;

    /// <summary>The font to draw <paramref name="pixelSize"/> text with.</summary>
    public Font Get(float pixelSize, bool isBold = true)
    {
        var file = isBold ? boldFile : regularFile;
        if (file is null) return Raylib.GetFontDefault();
        var cache = isBold ? bold : regular;
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        if (cache[i] is { } font) return font;

        Prepared? prepared = null;
        if (isBold && boldAhead?[i] is { } ahead)
        {
            prepared = ahead.GetAwaiter().GetResult();
            boldAhead[i] = null;
        }
        prepared ??= Load(file, Sizes[i]);
        Font loaded;
        if (prepared is null)
        {
            log.Error($"could not load the font {file}; text uses the built-in font");
            loaded = Raylib.GetFontDefault();
        }
        else
        {
            loaded = prepared.Font;
            loaded.Texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.UnloadImage(prepared.Atlas);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        }
        cache[i] = loaded;
        return loaded;
    }

    Prepared? Load(string file, int size) => ReadOrNull(file) is { } data ? Prepare(data, size, codepoints) : null;

    static byte[]? ReadOrNull(string file)
    {
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static float SpacingFor(float pixelSize) => Spacing * pixelSize;

    /// <summary>Width and height of a text at a pixel size, newlines included.</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<byte> utf8Z, float pixelSize, bool isBold = true)
    {
        var font = Get(pixelSize, isBold);
        fixed (byte* p = utf8Z) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, SpacingFor(pixelSize));
    }

    public void Draw(ReadOnlySpan<byte> utf8Z, Vector2 position, float pixelSize, Raylib_cs.Color color, bool isBold = true) =>
        Draws.Text(Get(pixelSize, isBold), utf8Z, position, pixelSize, SpacingFor(pixelSize), color);

    /// <summary>A zero-terminated UTF-8 copy of a string, as Raylib's text calls take it.</summary>
    public static byte[] ToUtf8Z(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }

    static Task<(string? Bold, string? Regular)>? finding;

    /// <summary>Starts asking fontconfig for the font files on another thread, e.g. while the window opens; the next library made takes them.</summary>
    public static void StartFinding()
    {
        finding ??= Task.Run(FindFiles);
        if (preparing is not null) return;
        // The text of the first frame need not wait for its glyphs: the smaller bold sizes are rasterized meanwhile.
        var bytes = finding.ContinueWith(f => f.Result.Bold is { } file ? ReadOrNull(file) : null, TaskScheduler.Default);
        var atlases = new Task<Prepared?>?[Sizes.Length];
        foreach (var size in SizesAhead)
            atlases[Array.IndexOf(Sizes, size)] = bytes.ContinueWith(b => b.Result is { } data ? Prepare(data, size, Codepoints) : null, TaskScheduler.Default);
        preparing = new Ahead(finding, atlases);
    }

    /// <summary>
    /// What loading the font at <paramref name="size"/> does before the upload: glyphs rasterized, packed into an
    /// atlas (with the same padding and packing), mipmaps made. Needs no window, so it may run on any thread.
    /// </summary>
    static unsafe Prepared? Prepare(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        const int padding = 4;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        // The glyphs' own pictures become pieces of the atlas, as a loaded font's are.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Mipmaps.Add(ref atlas);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Recs = recs, Glyphs = glyphs };
        return new Prepared(font, atlas);
    }

    /// <summary>The bold and regular font files, asked of fontconfig once.</summary>
    public static (string? Bold, string? Regular) FindFiles() => LazyInitializer.EnsureInitialized(ref found, () =>
    {
        var bold = FindFont("sans:bold");
        return new Tuple<string?, string?>(bold, FindFont("sans") ?? bold);
    }).ToValueTuple();

    static Tuple<string?, string?>? found;

    static string? FindFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", [pattern, "file"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(3000);
            // fc-match prints ":file=/path/to/font.ttf".
            var at = output.IndexOf("file=", StringComparison.Ordinal);
            if (at < 0) return null;
            var path = output[(at + 5)..].Trim();
            return File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // Sizes rasterized ahead and never drawn.
        if (boldAhead is not null)
            for (int i = 0; i < boldAhead.Length; i++)
            {
                if (boldAhead[i]?.GetAwaiter().GetResult() is { } unused)
                {
                    Raylib.UnloadFont(unused.Font);
                    Raylib.UnloadImage(unused.Atlas);
                }
                boldAhead[i] = null;
            }
        var def = Raylib.GetFontDefault().Texture.Id;
        foreach (var cache in new[] { bold, regular })
            for (int i = 0; i < cache.Length; i++)
            {
                if (cache[i] is { } f && f.Texture.Id != def) Raylib.UnloadFont(f);
                cache[i] = null;
            }
    }
}
