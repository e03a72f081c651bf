using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;
using Solemate.Platform;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>The sprite names the game's data uses, and the ones the desktop program makes for itself.</summary>
public static class SpriteNames
{
    public const string ShoeIconPrefix = "shoe-icon-";
    public const string Settings = "icon-settings";
    public const string Coin = "icon-coin";
    /// <summary>The HUD's cutter counter; a plain stand-in until the final picture.</summary>
    public const string CutterIcon = "icon-cutter";
    public const string Pill = "pill";
    public const string Panel = "panel";
    public const string PromptGreat = "prompt-great";
    public const string PromptSuper = "prompt-super";
    public const string PromptWow = "prompt-wow";
    /// <summary>The pointer image the desktop draws when the scene names none it knows.</summary>
    public const string Cursor = "cursor";
    public const string FxDot = "fx-dot";
    public const string FxStar = "fx-star";

    public static string ShoeIcon(int index) => ShoeIconPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sprites drawn in code at start-up (the shoe icons come from the shoe models).</summary>
    public static IReadOnlyList<string> Procedural { get; } = [Settings, Coin, CutterIcon, Pill, Panel, PromptGreat, PromptSuper, PromptWow, Cursor, FxDot, FxStar];

    /// <summary>Every name the library answers to.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    /// <summary>Names drawn as vector shapes on the canvas instead of stretched textures, so corners stay round at any size.</summary>
    public static bool IsShape(string name) => name == Pill || name == Panel;

    static string[] BuildAll()
    {
        var names = new List<string>();
        for (int i = 0; i < MeshIds.ShoeCount; i++) names.Add(ShoeIcon(i));
        names.AddRange(Procedural);
        return names.ToArray();
    }
}

/// <summary>Textures by sprite name: the shoe icons rendered from the models and the sprites painted in code.</summary>
public sealed class SpriteLibrary : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    readonly ArtCache cache;
    readonly Dictionary<string, Image> kept = new(StringComparer.Ordinal);
    readonly Dictionary<string, Image> paintedAhead = new(StringComparer.Ordinal);

    /// <summary>The sprites painted in code on the CPU, and how.</summary>
    static readonly (string Name, Func<SpritePainter> Paint)[] Painted =
    [
        (SpriteNames.Settings, PaintGear),
        (SpriteNames.Coin, PaintCoin),
        (SpriteNames.CutterIcon, PaintCutterIcon),
        (SpriteNames.Pill, PaintPill),
        (SpriteNames.Panel, PaintPanel),
        (SpriteNames.Cursor, PaintCursor),
        (SpriteNames.FxDot, PaintDot),
        (SpriteNames.FxStar, PaintSparkle),
    ];

    /// <param name="shoes">Makes the shoe models at full detail, in model order, for the box icons; called only when the cache lacks them.</param>
    /// <param name="shader">Makes the art's shader that paints the icons, likewise.</param>
    public SpriteLibrary(Func<IReadOnlyList<ShoeModel>> shoes, Func<LitShader> shader, FontLibrary fonts, ArtCache cache, IDebugLog log)
    {
        this.cache = cache;
        if (Interlocked.Exchange(ref preloading, null)?.GetAwaiter().GetResult() is { } early)
        {
            // Read from the same folder this library keeps its pictures in, or not used.
            if (early.Folder == cache.Folder)
            {
                foreach (var (name, image) in early.Images) kept[name] = image;
                foreach (var (name, image) in early.Painted) paintedAhead[name] = image;
            }
            else foreach (var image in early.Images.Values.Concat(early.Painted.Values)) Raylib.UnloadImage(image);
            foreach (var line in early.Lines) log.Log(line);
        }
        if (!LoadIcons()) RenderIcons(shoes(), shader());

        foreach (var (name, paint) in Painted) Add(name, paint);
        AddBadge(SpriteNames.PromptGreat, fonts, "Great!", new RColor(255, 176, 59, 255), new RColor(255, 120, 80, 255));
        AddBadge(SpriteNames.PromptSuper, fonts, "Super!", new RColor(92, 200, 255, 255), new RColor(120, 110, 255, 255));
        AddBadge(SpriteNames.PromptWow, fonts, "Wow!", new RColor(255, 110, 170, 255), new RColor(190, 90, 255, 255));
    }

    /// <summary>A kept picture with its mipmaps, read ahead on another thread when it could be.</summary>
    bool TryKept(string name, out Image image)
    {
        if (kept.Remove(name, out image)) return true;
        if (!cache.TryLoad(name, out image)) return false;
        Mipmaps.Add(ref image);
        return true;
    }

    bool LoadIcons()
    {
        var loaded = new Image[MeshIds.ShoeCount];
        for (int i = 0; i < loaded.Length; i++)
        {
            if (TryKept(SpriteNames.ShoeIcon(i), out loaded[i])) continue;
            for (int j = 0; j < i; j++) Raylib.UnloadImage(loaded[j]);
            return false;
        }
        for (int i = 0; i < loaded.Length; i++) textures[SpriteNames.ShoeIcon(i)] = Smooth(loaded[i]);
        return true;
    }

    sealed record Preloaded(string? Folder, Dictionary<string, Image> Images, Dictionary<string, Image> Painted, List<string> Lines);

    static Task<Preloaded>? preloading;

    /// <summary>
    /// Starts reading the pictures kept in <paramref name="dataFolder"/> and making their mipmaps on another thread,
    /// e.g. while the window opens; the next library made takes them. Only the upload needs the window.
    /// </summary>
    public static void StartLoading(string dataFolder) => preloading ??= Task.Run(() =>
    {
        var lines = new LaterLog();
        var cache = new ArtCache(dataFolder, FontLibrary.FindFiles().Bold, lines);
        var images = new Dictionary<string, Image>(StringComparer.Ordinal);
        foreach (var name in SpriteNames.All)
        {
            if (!cache.TryLoad(name, out var image)) continue;
            Mipmaps.Add(ref image);
            images[name] = image;
        }
        // A first start paints what it has not kept here too; keeping the pictures stays on the window's thread.
        var painted = new Dictionary<string, Image>(StringComparer.Ordinal);
        foreach (var (name, paint) in Painted)
            if (!images.ContainsKey(name)) painted[name] = PaintImage(paint);
        return new Preloaded(cache.Folder, images, painted, lines.Lines);
    });

    sealed class LaterLog : IDebugLog
    {
        public List<string> Lines { get; } = new();
        public void Log(string line) => Lines.Add(line);
        public void Error(string line) => Lines.Add(line);
    }

    void RenderIcons(IReadOnlyList<ShoeModel> shoes, LitShader shader)
    {
        var icons = IconRenderer.RenderIcons(shoes, shader, 128);
        for (int i = 0; i < MeshIds.ShoeCount; i++)
        {
            var tex = icons[i % icons.Length];
            if (i < icons.Length) cache.Save(SpriteNames.ShoeIcon(i), tex);
            textures[SpriteNames.ShoeIcon(i)] = tex;
        }
        for (int i = MeshIds.ShoeCount; i < icons.Length; i++) Raylib.UnloadTexture(icons[i]);
    }

    public bool TryGet(string name, out Texture2D texture) => textures.TryGetValue(name, out texture);

    void Add(string name, Func<SpritePainter> paint)
    {
        if (!TryKept(name, out var image))
        {
            if (!paintedAhead.Remove(name, out image)) image = PaintImage(paint);
            // The top level only: a picture's mipmaps are made again from it.
            cache.Save(name, image);
        }
        textures[name] = Smooth(image);
    }

    void AddBadge(string name, FontLibrary fonts, string text, RColor fill, RColor accent)
    {
        textures[name] = TryKept(name, out var image)
            ? Smooth(image)
            : PromptBadge.Render(fonts, text, fill, accent, keep: image => cache.Save(name, image));
    }

    /// <summary>A trilinear texture of <paramref name="image"/>, mipmaps made here unless it has them; the image is freed.</summary>
    public static Texture2D Smooth(Image image)
    {
        Mipmaps.Add(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    static Image PaintImage(Func<SpritePainter> paint)
    {
        var painter = paint();
        painter.BleedEdges();
        var image = ToImage(painter);
        Mipmaps.Add(ref image);
        return image;
    }

    public static Texture2D Upload(SpritePainter painter)
    {
        var image = ToImage(painter);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    static unsafe Image ToImage(SpritePainter painter)
    {
        var image = Raylib.GenImageColor(painter.Width, painter.Height, new RColor(0, 0, 0, 0));
        var data = (RColor*)image.Data;
        var px = painter.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            data[i] = new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }
        return image;
    }

    static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    static SpritePainter PaintGear()
    {
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64, 64);
        p.Fill(q => SpritePainter.Gear(q, c + new Vector2(0, 3), 58, 46, 0, 8), Rgba(0, 0, 0, 0.18f), 3f);
        p.Fill(q => SpritePainter.Gear(q, c, 58, 46, 19, 8), Rgba(255, 255, 255));
        return p;
    }

    static SpritePainter PaintCoin()
    {
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64, 64);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0, 4), 58), Rgba(196, 120, 20));
        p.Fill(q => SpritePainter.Circle(q, c, 58), q => Vector4.Lerp(Rgba(255, 226, 110), Rgba(246, 170, 40), q.Y / 128f));
        p.Fill(q => SpritePainter.Ring(q, c, 44, 3.5f), Rgba(214, 140, 24, 0.9f));
        p.Fill(q => SpritePainter.Star(q, c, 30, 0.48f, 5), Rgba(255, 246, 196));
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(-24, -26), 9), Rgba(255, 255, 255, 0.55f), 6f);
        return p;
    }

    static SpritePainter PaintCutterIcon()
    {
        // A utility knife on a slant: blade up right, handle down left.
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64, 64);
        var (sin, cos) = MathF.SinCos(MathF.PI / 4f);
        Vector2 Turn(Vector2 q)
        {
            var d = q - c;
            return c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        p.Fill(q => SpritePainter.RoundedBox(Turn(q), new Vector2(86, 64), new Vector2(24, 11), 4), Rgba(236, 240, 244));
        p.Fill(q => SpritePainter.RoundedBox(Turn(q), new Vector2(48, 68), new Vector2(40, 17), 12), Rgba(0, 0, 0, 0.18f), 3f);
        p.Fill(q => SpritePainter.RoundedBox(Turn(q), new Vector2(48, 64), new Vector2(40, 17), 12), Rgba(242, 89, 77));
        p.Fill(q => SpritePainter.RoundedBox(Turn(q), new Vector2(44, 60), new Vector2(28, 4), 4), Rgba(255, 255, 255, 0.45f));
        return p;
    }

    static SpritePainter PaintPill()
    {
        var p = new SpritePainter(96, 48);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(48, 24), new Vector2(46, 22), 22), Rgba(255, 255, 255));
        return p;
    }

    static SpritePainter PaintPanel()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64, 68), new Vector2(58, 56), 26), Rgba(0, 0, 0, 0.2f), 6f);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64, 62), new Vector2(58, 56), 26), Rgba(255, 255, 255));
        return p;
    }

    static SpritePainter PaintCursor()
    {
        // A soft ring with a dot: reads on every theme colour and marks the exact point.
        var p = new SpritePainter(64, 64);
        var c = new Vector2(32, 32);
        p.Fill(q => SpritePainter.Ring(q, c, 20, 5.5f), Rgba(40, 36, 60, 0.45f), 2.5f);
        p.Fill(q => SpritePainter.Ring(q, c, 20, 3.2f), Rgba(255, 255, 255, 0.95f));
        p.Fill(q => SpritePainter.Circle(q, c, 5.5f), Rgba(40, 36, 60, 0.5f), 2f);
        p.Fill(q => SpritePainter.Circle(q, c, 3.5f), Rgba(255, 255, 255));
        return p;
    }

    static SpritePainter PaintDot()
    {
        var p = new SpritePainter(64, 64);
        var c = new Vector2(32, 32);
        p.Fill(q => SpritePainter.Circle(q, c, 10), Rgba(255, 255, 255), 22f);
        return p;
    }

    static SpritePainter PaintSparkle()
    {
        var p = new SpritePainter(64, 64);
        var c = new Vector2(32, 32);
        p.Fill(q => SpritePainter.Star(q, c, 30, 0.22f, 4), Rgba(255, 255, 255), 2f);
        p.Fill(q => SpritePainter.Circle(q, c, 6), Rgba(255, 255, 255), 8f);
        return p;
    }

    public void Dispose()
    {
        foreach (var image in kept.Values.Concat(paintedAhead.Values)) Raylib.UnloadImage(image);
        kept.Clear();
        paintedAhead.Clear();
        var seen = new HashSet<uint>();
        foreach (var t in textures.Values)
            if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
