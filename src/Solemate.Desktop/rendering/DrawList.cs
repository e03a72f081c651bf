using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Every draw the game makes goes through here, so one frame's draws can be kept in a <see cref="DrawList"/> and
/// replayed without the scene, to see what the draws alone cost. Not recording costs one null check a call.
/// </summary>
public static class Draws
{
    /// <summary>Where this frame's draws are kept; null draws only.</summary>
    public static DrawList? Recorder { get; set; }

    public static unsafe void Mesh(Mesh mesh, RMaterial material, RColor color, Texture2D texture, Matrix4x4 transform)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(mesh, material, transform);
        Recorder?.AddMesh(mesh, material, color, texture, transform);
    }

    public static void Clear(RColor color)
    {
        Raylib.ClearBackground(color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Clear, Color = color });
    }

    public static void Begin3D(Camera3D camera)
    {
        PlayAreaView.BeginMode3D(camera);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Begin3D, Camera = camera });
    }

    public static void End3D() => State(DrawList.Kind.End3D, 0);
    public static void Flush() => State(DrawList.Kind.Flush, 0);
    public static void DepthMask(bool on) => State(DrawList.Kind.DepthMask, on ? 1 : 0);
    public static void BackfaceCulling(bool on) => State(DrawList.Kind.Culling, on ? 1 : 0);
    /// <summary>0 culls front faces, 1 back faces.</summary>
    public static void CullFace(int face) => State(DrawList.Kind.CullFace, face);
    public static void Blending(bool on) => State(DrawList.Kind.Blending, on ? 1 : 0);

    static void State(DrawList.Kind kind, int value)
    {
        DrawList.ApplyState(kind, value);
        Recorder?.Add(new DrawList.Command { Kind = kind, Value = value });
    }

    public static void Rect(Rectangle r, RColor color)
    {
        Raylib.DrawRectangleRec(r, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Rect, Dest = r, Color = color });
    }

    public static void RoundedRect(Rectangle r, float roundness, int segments, RColor color)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Rounded, Dest = r, Size = roundness, Value = segments, Color = color });
    }

    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Texture, Texture = texture, Source = source, Dest = dest, Color = tint });
    }

    public static unsafe void Text(Font font, ReadOnlySpan<byte> utf8Z, Vector2 position, float size, float spacing, RColor color)
    {
        fixed (byte* p = utf8Z) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
        // Only a recording copies the text.
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Text, Font = font, Utf8 = utf8Z.ToArray(), Position = position, Size = size, Spacing = spacing, Color = color });
    }

    /// <summary>Starts immediate-mode geometry (trails, particles) with one texture; 0 is the default one.</summary>
    public static void BeginImmediate(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Recorder?.BeginImmediate(mode, texture);
    }

    public static void Vertex(Vector3 position, Vector2 uv, RColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
        Recorder?.AddVertex(position, uv, color);
    }

    public static void EndImmediate()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Recorder?.EndImmediate();
    }
}

/// <summary>
/// One frame's draws, in order, as plain data: meshes with their material, colour, texture and matrix, the render
/// state changes between them, and the 2D draws on top. <see cref="Replay"/> issues exactly these calls again.
/// </summary>
public sealed class DrawList
{
    public enum Kind : byte { Clear, Begin3D, End3D, Flush, DepthMask, Culling, CullFace, Mesh, Rect, Rounded, Texture, Text, Immediate, Blending }

    public struct Command
    {
        public Kind Kind;
        public int Value;
        public RColor Color;
        public Mesh Mesh;
        public RMaterial Material;
        public Texture2D Texture;
        public Matrix4x4 Transform;
        public Camera3D Camera;
        public Rectangle Source, Dest;
        public Font Font;
        public byte[]? Utf8;
        public Vector2 Position;
        public float Size, Spacing;
        public DrawMode Mode;
        public int First, Count;
    }

    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RColor Color;
    }

    readonly List<Command> commands = new();
    readonly List<Vertex> vertices = new();
    int immediateStart;
    Command immediate;

    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        vertices.Clear();
    }

    internal void Add(in Command command) => commands.Add(command);

    internal void AddMesh(Mesh mesh, RMaterial material, RColor color, Texture2D texture, Matrix4x4 transform) =>
        commands.Add(new Command { Kind = Kind.Mesh, Mesh = mesh, Material = material, Color = color, Texture = texture, Transform = transform });

    internal void BeginImmediate(DrawMode mode, uint texture)
    {
        immediateStart = vertices.Count;
        immediate = new Command { Kind = Kind.Immediate, Mode = mode, Value = (int)texture, First = immediateStart };
    }

    internal void AddVertex(Vector3 position, Vector2 uv, RColor color) => vertices.Add(new Vertex { Position = position, Uv = uv, Color = color });

    internal void EndImmediate()
    {
        immediate.Count = vertices.Count - immediateStart;
        if (immediate.Count > 0) commands.Add(immediate);
    }

    internal static void ApplyState(Kind kind, int value)
    {
        switch (kind)
        {
            case Kind.End3D: Raylib.EndMode3D(); break;
            case Kind.Flush: Rlgl.DrawRenderBatchActive(); break;
            case Kind.DepthMask: if (value != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
            case Kind.Culling: if (value != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
            case Kind.CullFace: Rlgl.SetCullFace(value); break;
            case Kind.Blending: if (value != 0) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); break;
        }
    }

    /// <summary>Issues the recorded draws again, in order, with nothing else around them.</summary>
    public unsafe void Replay()
    {
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        for (int i = 0; i < list.Length; i++)
        {
            ref var c = ref list[i];
            switch (c.Kind)
            {
                case Kind.Mesh:
                    c.Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                    c.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = c.Texture;
                    Raylib.DrawMesh(c.Mesh, c.Material, c.Transform);
                    break;
                case Kind.Clear: Raylib.ClearBackground(c.Color); break;
                case Kind.Begin3D: PlayAreaView.BeginMode3D(c.Camera); break;
                case Kind.Rect: Raylib.DrawRectangleRec(c.Dest, c.Color); break;
                case Kind.Rounded: Raylib.DrawRectangleRounded(c.Dest, c.Size, c.Value, c.Color); break;
                case Kind.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, 0f, c.Color); break;
                case Kind.Text:
                    fixed (byte* p = c.Utf8) Raylib.DrawTextEx(c.Font, (sbyte*)p, c.Position, c.Size, c.Spacing, c.Color);
                    break;
                case Kind.Immediate:
                    Rlgl.SetTexture((uint)c.Value);
                    Rlgl.Begin(c.Mode);
                    for (int v = c.First; v < c.First + c.Count; v++)
                    {
                        ref var vertex = ref verts[v];
                        Rlgl.Color4ub(vertex.Color.R, vertex.Color.G, vertex.Color.B, vertex.Color.A);
                        Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                        Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                default: ApplyState(c.Kind, c.Value); break;
            }
        }
    }

    /// <summary>What the list asks of the GPU: draw calls and triangles, batched 2D work counted as Raylib batches it.</summary>
    public DrawStats Stats()
    {
        int meshDraws = 0, batchDraws = 0, other = 0;
        long triangles = 0;
        uint batchTexture = uint.MaxValue; // nothing batched yet
        foreach (var c in commands)
        {
            uint texture = uint.MaxValue;
            switch (c.Kind)
            {
                case Kind.Mesh:
                    meshDraws++;
                    triangles += c.Mesh.TriangleCount;
                    continue;
                case Kind.Clear or Kind.Begin3D or Kind.End3D or Kind.Flush:
                    batchTexture = uint.MaxValue;
                    continue;
                case Kind.Rect:
                    triangles += 2; texture = 0; other++;
                    break;
                case Kind.Rounded:
                    triangles += 4 * c.Value + 10; texture = 0; other++;
                    break;
                case Kind.Texture:
                    triangles += 2; texture = c.Texture.Id; other++;
                    break;
                case Kind.Text:
                    triangles += 2 * Glyphs(c.Utf8!); texture = c.Font.Texture.Id; other++;
                    break;
                case Kind.Immediate:
                    triangles += c.Mode == DrawMode.Quads ? c.Count / 2 : c.Count / 3; texture = (uint)c.Value; other++;
                    break;
                default: continue;
            }
            if (texture != batchTexture) batchDraws++;
            batchTexture = texture;
        }
        return new DrawStats(meshDraws, batchDraws, other, triangles);
    }

    static int Glyphs(byte[] utf8Z)
    {
        int n = 0;
        for (int i = 0; i < utf8Z.Length && utf8Z[i] != 0; i++)
            if (utf8Z[i] != (byte)' ' && (utf8Z[i] & 0xC0) != 0x80) n++;
        return n;
    }
}

/// <param name="MeshDraws">One GPU draw each.</param>
/// <param name="BatchDraws">GPU draws of Raylib's 2D and immediate batch: one per run of the same texture between flushes.</param>
/// <param name="BatchedItems">Rectangles, images, text lines and immediate strips put into that batch.</param>
/// <param name="Triangles">Mesh triangles plus the batch's.</param>
public readonly record struct DrawStats(int MeshDraws, int BatchDraws, int BatchedItems, long Triangles)
{
    public int DrawCalls => MeshDraws + BatchDraws;
}
