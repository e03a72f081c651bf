/*
 * Saves the shoes' simplified meshes as one binary file and loads them back as plain lists, before
 * anything is uploaded to the GPU. Write and Read walk the same layout in step: the magic string,
 * then models, levels and parts, each group led by its count, with vertex and index data as raw
 * memory. A change to one must be made in the other, along with the magic string. MeshLibrary's
 * background preparation tries Read first, and on null builds the meshes and hands them to Write.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Solemate.Desktop.Art;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The shoes' meshes, every level of detail, kept in the art cache's folder for this build: building them is most
/// of a start's work, reading them back a few milliseconds. A file that is missing, short or from another layout is
/// built again; it is never an error.
/// </summary>
public static class KeptShoes
{
    public const string FileName = "shoe-meshes.bin";
    // Changes whenever the layout below does.
    const string Magic = "shoe-meshes 2";

    public static List<MeshLibrary.ShoeMeshes>? Read(string? folder)
    {
        if (folder is null) return null;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            if (reader.ReadString() != Magic) return null;
            // A list made with capacity n reports exactly n, so Capacity doubles as the loop count
            // here and for the parts below.
            var models = new List<MeshLibrary.ShoeMeshes>(reader.ReadInt32());
            for (int m = models.Capacity; m > 0; m--)
            {
                var name = reader.ReadString();
                var levels = new List<PartData>[reader.ReadInt32()];
                for (int l = 0; l < levels.Length; l++)
                {
                    levels[l] = new List<PartData>(reader.ReadInt32());
                    for (int p = levels[l].Capacity; p > 0; p--)
                    {
                        // Arguments are evaluated left to right, which matches the R, G, B, A
                        // order of Write.
                        var color = new Color(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
                        var mesh = new MeshData();
                        int vertices = reader.ReadInt32(), indices = reader.ReadInt32();
                        // The bulk data is read from the stream beneath the reader; this works
                        // because BinaryReader takes only the bytes each call needs and leaves the
                        // position right after them.
                        ReadInto(file, mesh.Positions, vertices);
                        ReadInto(file, mesh.Normals, vertices);
                        ReadInto(file, mesh.Colors, vertices);
                        ReadInto(file, mesh.TexCoords, vertices);
                        ReadInto(file, mesh.Indices, indices);
                        levels[l].Add(new PartData(mesh, color));
                    }
                }
                models.Add(new MeshLibrary.ShoeMeshes(name, levels));
            }
            // Bytes left over after the last model mean another layout, so the result is dropped.
            return file.Position == file.Length ? models : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A file that ends early lands here too, as EndOfStreamException is an IOException.
            return null;
        }
    }

    public static void Write(string? folder, IReadOnlyList<MeshLibrary.ShoeMeshes> models)
    {
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            // Written aside and moved into place, so a start that stops half-way leaves no broken file.
            var temp = Path.Combine(folder, FileName + "." + Environment.ProcessId + ".tmp");
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(file, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(models.Count);
                foreach (var model in models)
                {
                    writer.Write(model.Name);
                    writer.Write(model.Levels.Length);
                    foreach (var level in model.Levels)
                    {
                        writer.Write(level.Count);
                        foreach (var part in level)
                        {
                            writer.Write(part.Color.R);
                            writer.Write(part.Color.G);
                            writer.Write(part.Color.B);
                            writer.Write(part.Color.A);
                            var mesh = part.Mesh;
                            // This one count sizes four arrays in Read, so positions, normals,
                            // colours and texture coordinates must each hold one element per
                            // vertex.
                            writer.Write(mesh.VertexCount);
                            writer.Write(mesh.Indices.Count);
                            writer.Write(Bytes(mesh.Positions));
                            writer.Write(Bytes(mesh.Normals));
                            writer.Write(Bytes(mesh.Colors));
                            writer.Write(Bytes(mesh.TexCoords));
                            writer.Write(Bytes(mesh.Indices));
                        }
                    }
                }
            }
            // The move comes after the using block, when the data is flushed and the exclusive
            // handle closed.
            File.Move(temp, Path.Combine(folder, FileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only time is lost: the next start builds them again.
        }
    }

    /// <summary>
    /// The span views the list's own storage, so the list must not grow while it is in use.
    /// </summary>
    static ReadOnlySpan<byte> Bytes<T>(List<T> list) where T : struct => MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list));

    static void ReadInto<T>(Stream file, List<T> list, int count) where T : struct
    {
        // Elements take at least one byte, so a 1000-byte file cannot hold 1001 of them; this
        // stops a huge allocation. A count of 600 with 12-byte elements passes, then fails in
        // ReadExactly.
        if (count < 0 || count > file.Length) throw new IOException("bad count");
        CollectionsMarshal.SetCount(list, count);
        file.ReadExactly(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list)));
    }
}
