/*
 * Checks three helpers that need no window: mipmap sizes and filtering, the file that keeps built
 * shoe meshes, and the PNG writer. The file tests write into a temporary folder and read the
 * result back, comparing values instead of trusting that a call returned. xUnit makes a new
 * instance of the class for each test case, so each case has its own folder, deleted by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;

namespace Solemate.Tests.Desktop;

/// <summary>What start-up makes off the window's thread: mipmaps, the kept shoe meshes, the screenshot file.</summary>
public sealed class StartupArtTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("solemate-startup-art-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Sides halve rounding down but not below 1, and the full size counts as a level: 96 x 48 goes
    /// 48, 24, 12, 6, 3, 1 on its longer side, seven in all; 3 x 5 goes to 1 x 2, then 1 x 1, three
    /// in all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(96, 48, 7)]
    [InlineData(512, 256, 10)]
    [InlineData(3, 5, 3)]
    public void A_mipmap_chain_goes_down_to_one_pixel_as_the_gpu_makes_it(int width, int height, int levels) =>
        Assert.Equal(levels, Mipmaps.LevelCount(width, height));

    [Fact]
    public void Each_mipmap_level_is_filtered_from_the_one_above_rounding_after_each_lerp()
    {
        // 2 x 2 grey and alpha pixels to 1 x 1: rows first, (0, 1) -> 1 and (0, 0) -> 0, then 1 (a plain average of
        // the four would give 0); alpha (255, 0) -> 128.
        var level = new byte[2];
        Mipmaps.Downsample([0, 255, 1, 255, 0, 0, 0, 0], 2, 2, level, 1, 1, 2);
        Assert.Equal([1, 128], level);

        // An odd side samples between its pixels: 3 -> 1 takes the middle one.
        var odd = new byte[1];
        Mipmaps.Downsample([10, 90, 200], 3, 1, odd, 1, 1, 1);
        Assert.Equal([90], odd);
    }

    /// <summary>
    /// One shoe with two detail levels, the second empty, so a level without parts has to survive
    /// the round trip too. Only the first vertex is given a colour and texture coordinates; the
    /// others take the defaults. Each call builds new objects, so a comparison is by value.
    /// </summary>
    static MeshLibrary.ShoeMeshes Fixture()
    {
        var mesh = new MeshData();
        mesh.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, new Color(1, 2, 3, 4), new Vector2(0.5f, 0.25f));
        mesh.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY);
        mesh.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY);
        mesh.Indices.AddRange([0, 1, 2]);
        return new MeshLibrary.ShoeMeshes("Sneaker", [[new PartData(mesh, new Color(200, 100, 50, 255))], []]);
    }

    [Fact]
    public void Kept_shoe_meshes_read_back_as_they_were_written()
    {
        KeptShoes.Write(folder, [Fixture()]);

        var read = Assert.Single(KeptShoes.Read(folder)!);

        var wrote = Fixture();
        Assert.Equal(wrote.Name, read.Name);
        Assert.Equal(2, read.Levels.Length);
        Assert.Empty(read.Levels[1]);
        var (a, b) = (wrote.Levels[0][0], Assert.Single(read.Levels[0]));
        Assert.Equal(a.Color, b.Color);
        Assert.Equal(a.Mesh.Positions, b.Mesh.Positions);
        Assert.Equal(a.Mesh.Normals, b.Mesh.Normals);
        Assert.Equal(a.Mesh.Colors, b.Mesh.Colors);
        Assert.Equal(a.Mesh.TexCoords, b.Mesh.TexCoords);
        Assert.Equal(a.Mesh.Indices, b.Mesh.Indices);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("longer")]
    [InlineData("another layout")]
    [InlineData("missing")]
    public void A_damaged_or_missing_mesh_file_is_built_again_rather_than_read(string damage)
    {
        KeptShoes.Write(folder, [Fixture()]);
        var path = Path.Combine(folder, KeptShoes.FileName);
        var bytes = File.ReadAllBytes(path);
        // The cases change the length both ways, by five bytes less and one more, or flip one bit
        // in the fourth byte with the length unchanged. Read has to answer null to each, and to an
        // absent file, instead of throwing.
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^5]); break;
            case "longer": File.WriteAllBytes(path, [.. bytes, 0]); break;
            case "another layout": bytes[3] ^= 1; File.WriteAllBytes(path, bytes); break;
            case "missing": File.Delete(path); break;
        }

        Assert.Null(KeptShoes.Read(folder));
    }

    [Fact]
    public void A_written_screenshot_reads_back_pixel_for_pixel()
    {
        const int width = 7, height = 5;
        var rgba = new byte[width * height * 4];
        // A fixed seed gives the same 140 bytes on each run, alpha included.
        new Random(13).NextBytes(rgba);
        var path = Path.Combine(folder, "shot.png");

        PngFile.Write(path, width, height, rgba);

        var image = PngImage.Read(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The reader packs a pixel into one number with red in the top byte and alpha in the
        // lowest, so the four written bytes are shifted into that order to compare.
        for (int i = 0; i < image.Pixels.Length; i++)
            Assert.Equal((uint)(rgba[i * 4] << 24 | rgba[i * 4 + 1] << 16 | rgba[i * 4 + 2] << 8 | rgba[i * 4 + 3]), image.Pixels[i]);
        // The closing chunk with its checksum, as every reader expects it.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], File.ReadAllBytes(path)[^12..]);
    }
}
