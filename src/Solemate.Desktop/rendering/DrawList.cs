using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Every draw the game makes goes through here, so one frame's draws can be kept in a <see cref="DrawList"/> and
/// replayed without the scene, to see what the draws alone cost, or compared with the last frame's to skip them.
/// Not recording costs one null check a call.
/// </summary>
public static class Draws
{
    /// <summary>Where this frame's draws are kept; null draws only.</summary>
    public static DrawList? Recorder { get; set; }

    /// <summary>With a <see cref="Recorder"/>: keep the draws and make no GL call at all.</summary>
    public static bool RecordOnly { get; set; }

    static bool Drawing => !RecordOnly || Recorder is null;

    public static unsafe void Mesh(Mesh mesh, RMaterial material, RColor color, Texture2D texture, Matrix4x4 transform)
    {
        if (Drawing)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Raylib.DrawMesh(mesh, material, transform);
        }
        Recorder?.AddMesh(mesh, material, color, texture, transform);
    }

    public static void Clear(RColor color)
    {
        if (Drawing) Raylib.ClearBackground(color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Clear, Color = color });
    }

    public static void Begin3D(Camera3D camera)
    {
        if (Drawing) PlayAreaView.BeginMode3D(camera);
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
        if (Drawing) DrawList.ApplyState(kind, value);
        Recorder?.Add(new DrawList.Command { Kind = kind, Value = value });
    }

    public static void Rect(Rectangle r, RColor color)
    {
        if (Drawing) Raylib.DrawRectangleRec(r, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Rect, Dest = r, Color = color });
    }

    public static void RoundedRect(Rectangle r, float roundness, int segments, RColor color)
    {
        if (Drawing) Raylib.DrawRectangleRounded(r, roundness, segments, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Rounded, Dest = r, Size = roundness, Value = segments, Color = color });
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide.</summary>
    public static void RoundedLines(Rectangle r, float roundness, int segments, float thickness, RColor color)
    {
        if (Drawing) Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.RoundedLines, Dest = r, Size = roundness, Value = segments, Spacing = thickness, Color = color });
    }

    /// <summary>A disc fading from <paramref name="inner"/> at its centre to <paramref name="outer"/> at its edge.</summary>
    public static void CircleGradient(int x, int y, float radius, RColor inner, RColor outer)
    {
        if (Drawing) Raylib.DrawCircleGradient(x, y, radius, inner, outer);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.CircleGradient, Position = new Vector2(x, y), Size = radius, Color = inner, Tint = outer });
    }

    /// <summary>A full ring between two radii.</summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, int segments, RColor color)
    {
        if (Drawing) Raylib.DrawRing(center, innerRadius, outerRadius, 0f, 360f, segments, color);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Ring, Position = center, Size = innerRadius, Spacing = outerRadius, Value = segments, Color = color });
    }

    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint)
    {
        if (Drawing) Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Recorder?.Add(new DrawList.Command { Kind = DrawList.Kind.Texture, Texture = texture, Source = source, Dest = dest, Color = tint });
    }

    public static unsafe void Text(Font font, ReadOnlySpan<byte> utf8Z, Vector2 position, float size, float spacing, RColor color)
    {
        if (Drawing)
            fixed (byte* p = utf8Z) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
        Recorder?.AddText(font, utf8Z, position, size, spacing, color);
    }

    /// <summary>Starts immediate-mode geometry (trails, particles) with one texture; 0 is the default one.</summary>
    public static void BeginImmediate(DrawMode mode, uint texture)
    {
        if (Drawing)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(mode);
        }
        Recorder?.BeginImmediate(mode, texture);
    }

    public static void Vertex(Vector3 position, Vector2 uv, RColor color)
    {
        if (Drawing)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        Recorder?.AddVertex(position, uv, color);
    }

    public static void EndImmediate()
    {
        if (Drawing)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Recorder?.EndImmediate();
    }
}

/// <summary>
/// One frame's draws, in order, as plain data: meshes with their material, colour, texture and matrix, the render
/// state changes between them, and the 2D draws on top. <see cref="Replay"/> issues exactly these calls again.
/// </summary>
public sealed partial class DrawList
{
    public enum Kind : byte { Clear, Begin3D, End3D, Flush, DepthMask, Culling, CullFace, Mesh, Rect, Rounded, Texture, Text, Immediate, Blending, RoundedLines, CircleGradient, Ring }

    /// <summary>
    /// One draw as plain bytes, so two frames' lists compare as bytes. Made with <c>new Command { ... }</c>, which
    /// zeroes what a kind does not use. A text's bytes are in the list's text buffer at First, Count long.
    /// </summary>
    public struct Command
    {
        public Kind Kind;
        public int Value;
        public RColor Color, Tint;
        public Mesh Mesh;
        public RMaterial Material;
        public Texture2D Texture;
        public Matrix4x4 Transform;
        public Camera3D Camera;
        public Rectangle Source, Dest;
        public Font Font;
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

    /// <summary>Batch corners a frame's list holds from the start: a full board's contact shadows, a burst of
    /// particles and the 2D on top fit, so the first crowded frame of play (a lock opened) grows nothing.</summary>
    public const int VerticesAhead = 32768;

    // Grown by doubling and never shrunk, so a warm list records a frame without allocating.
    Command[] commands = new Command[256];
    Vertex[] vertices = new Vertex[VerticesAhead];
    byte[] text = new byte[2048];
    int commandCount, vertexCount, textCount;
    int immediateStart;
    Command immediate;

    public int Count => commandCount;

    ReadOnlySpan<Command> Commands => commands.AsSpan(0, commandCount);

    public void Clear()
    {
        version++;
        commandCount = 0;
        vertexCount = 0;
        textCount = 0;
    }

    /// <summary>True when <paramref name="other"/> holds exactly these draws, byte for byte.</summary>
    public bool SameAs(DrawList other) =>
        commandCount == other.commandCount && vertexCount == other.vertexCount && textCount == other.textCount
        && MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands))
        && MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.vertices.AsSpan(0, other.vertexCount)))
        && text.AsSpan(0, textCount).SequenceEqual(other.text.AsSpan(0, other.textCount));

    /// <summary>Makes this list a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(DrawList other)
    {
        Clear();
        Grow(ref commands, other.commandCount);
        Grow(ref vertices, other.vertexCount);
        Grow(ref text, other.textCount);
        other.Commands.CopyTo(commands);
        other.vertices.AsSpan(0, other.vertexCount).CopyTo(vertices);
        other.text.AsSpan(0, other.textCount).CopyTo(text);
        (commandCount, vertexCount, textCount) = (other.commandCount, other.vertexCount, other.textCount);
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    internal void Add(in Command command)
    {
        version++;
        Grow(ref commands, commandCount + 1);
        commands[commandCount++] = command;
    }

    internal void AddMesh(Mesh mesh, RMaterial material, RColor color, Texture2D texture, Matrix4x4 transform) =>
        Add(new Command { Kind = Kind.Mesh, Mesh = mesh, Material = material, Color = color, Texture = texture, Transform = transform });

    internal void AddText(Font font, ReadOnlySpan<byte> utf8Z, Vector2 position, float size, float spacing, RColor color)
    {
        // Up to the terminator: what follows it in the caller's buffer is not drawn.
        int end = utf8Z.IndexOf((byte)0);
        var drawn = end < 0 ? utf8Z : utf8Z[..end];
        Grow(ref text, textCount + drawn.Length + 1);
        int first = textCount;
        drawn.CopyTo(text.AsSpan(first));
        text[first + drawn.Length] = 0;
        textCount += drawn.Length + 1;
        Add(new Command { Kind = Kind.Text, Font = font, First = first, Count = drawn.Length + 1, Position = position, Size = size, Spacing = spacing, Color = color });
    }

    internal void BeginImmediate(DrawMode mode, uint texture)
    {
        immediateStart = vertexCount;
        immediate = new Command { Kind = Kind.Immediate, Mode = mode, Value = (int)texture, First = immediateStart };
    }

    internal void AddVertex(Vector3 position, Vector2 uv, RColor color)
    {
        Grow(ref vertices, vertexCount + 1);
        vertices[vertexCount++] = new Vertex { Position = position, Uv = uv, Color = color };
    }

    internal void EndImmediate()
    {
        immediate.Count = vertexCount - immediateStart;
        if (immediate.Count > 0) Add(immediate);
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

    /// <summary>
    /// Issues the recorded draws again, in order, with nothing else around them; given <paramref name="only"/>, just
    /// the commands it marks, and given <paramref name="pieces"/>, of a batch just the pieces marked at their first vertex.
    /// </summary>
    public unsafe void Replay(ReadOnlySpan<bool> only = default, ReadOnlySpan<bool> pieces = default)
    {
        var list = commands.AsSpan(0, commandCount);
        var verts = vertices.AsSpan(0, vertexCount);
        for (int i = 0; i < list.Length; i++)
        {
            if (!only.IsEmpty && !only[i]) continue;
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
                case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.Size, c.Value, c.Spacing, c.Color); break;
                case Kind.CircleGradient: Raylib.DrawCircleGradient((int)c.Position.X, (int)c.Position.Y, c.Size, c.Color, c.Tint); break;
                case Kind.Ring: Raylib.DrawRing(c.Position, c.Size, c.Spacing, 0f, 360f, c.Value, c.Color); break;
                case Kind.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, 0f, c.Color); break;
                case Kind.Text:
                    fixed (byte* p = &text[c.First]) Raylib.DrawTextEx(c.Font, (sbyte*)p, c.Position, c.Size, c.Spacing, c.Color);
                    break;
                case Kind.Immediate:
                    Rlgl.SetTexture((uint)c.Value);
                    Rlgl.Begin(c.Mode);
                    int per = pieces.IsEmpty ? c.Count : PieceSize(c.Mode, c.Count);
                    for (int from = c.First; from < c.First + c.Count; from += per)
                    {
                        if (!pieces.IsEmpty && !pieces[from]) continue;
                        for (int v = from; v < from + per; v++)
                        {
                            ref var vertex = ref verts[v];
                            Rlgl.Color4ub(vertex.Color.R, vertex.Color.G, vertex.Color.B, vertex.Color.A);
                            Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                            Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
                        }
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
        foreach (ref readonly var c in Commands)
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
                case Kind.RoundedLines:
                    triangles += 8 * c.Value + 8; texture = 0; other++;
                    break;
                case Kind.CircleGradient:
                    triangles += 36; texture = 0; other++;
                    break;
                case Kind.Ring:
                    triangles += 2 * c.Value; texture = 0; other++;
                    break;
                case Kind.Texture:
                    triangles += 2; texture = c.Texture.Id; other++;
                    break;
                case Kind.Text:
                    triangles += 2 * Glyphs(text.AsSpan(c.First, c.Count)); texture = c.Font.Texture.Id; other++;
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

    static int Glyphs(ReadOnlySpan<byte> utf8Z)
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
