using System.Text;
using Raylib_cs;
using Solemate.Platform;
using Image = Raylib_cs.Image;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Pictures the program draws for itself at start-up, kept as PNG files in the data folder so that later starts
/// load them instead of drawing them again. They live in a folder named after this build of the program and the
/// font it found: another build or another font draws them afresh (and clears the old folder away). The cache only
/// saves time: a file that cannot be read or written is drawn again and logged, never an error.
/// </summary>
public sealed class ArtCache
{
    public const string FolderName = "art-cache";

    readonly string? folder;
    readonly IDebugLog log;
    bool cleared;

    /// <summary>Where this build's pictures are kept; null when nothing is kept.</summary>
    public string? Folder => folder;

    /// <param name="dataFolder">The data folder; null keeps nothing (every start draws everything).</param>
    public ArtCache(string? dataFolder, string? fontFile, IDebugLog log)
    {
        this.log = log;
        folder = FolderFor(dataFolder, fontFile);
    }

    /// <summary>The folder a cache for <paramref name="dataFolder"/> and the font keeps its files in; null for none.</summary>
    public static string? FolderFor(string? dataFolder, string? fontFile) =>
        dataFolder is null ? null : Path.Combine(dataFolder, FolderName, Key(fontFile));

    /// <summary>The build's own id and the font file: what the pictures depend on besides the code.</summary>
    static string Key(string? fontFile)
    {
        var build = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        // A plain FNV-1a hash: a digest from the crypto library would cost more to load than the pictures do.
        ulong hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(fontFile ?? ""))
            hash = (hash ^ b) * 1099511628211UL;
        return build + "-" + hash.ToString("x16");
    }

    string? PathOf(string name) => folder is null ? null : Path.Combine(folder, name + ".png");

    /// <summary>The kept picture in 8-bit RGBA, or false when there is none to load. Needs no window, so it may run on any thread.</summary>
    public unsafe bool TryLoad(string name, out Image image)
    {
        image = default;
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return false;
        image = Raylib.LoadImage(path);
        if (image.Data != null)
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return true;
        }
        log.Log($"the kept picture {path} did not load; drawing it again");
        return false;
    }

    /// <summary>Keeps a texture's picture (read back before mipmaps are made) for the next start.</summary>
    public void Save(string name, Texture2D texture)
    {
        if (folder is null) return;
        var image = Raylib.LoadImageFromTexture(texture);
        try { Save(name, image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Keeps a picture for the next start.</summary>
    public void Save(string name, Image image)
    {
        var path = PathOf(name);
        if (path is null) return;
        try
        {
            ClearOtherBuilds();
            Directory.CreateDirectory(folder!);
            // Written aside and moved into place, so a start that stops half-way leaves no broken file.
            var temp = Path.Combine(folder!, name + ".tmp.png");
            if (!Raylib.ExportImage(image, temp)) throw new IOException($"could not write {temp}");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"could not keep the picture {name} in {folder}: {e.Message}");
        }
    }

    void ClearOtherBuilds()
    {
        if (cleared) return;
        cleared = true;
        var parent = Path.GetDirectoryName(folder!)!;
        if (!Directory.Exists(parent)) return;
        foreach (var old in Directory.GetDirectories(parent))
            if (!string.Equals(old, folder, StringComparison.Ordinal)) Directory.Delete(old, recursive: true);
    }
}
