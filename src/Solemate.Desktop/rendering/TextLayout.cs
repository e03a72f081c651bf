using System.Numerics;
using System.Text;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// A text broken into lines that fit a width, kept as zero-terminated UTF-8 for Raylib. Laid out again only
/// when the text, the size or the width changes, into buffers kept from one layout to the next, so a label whose
/// text changes (the coin balance) allocates nothing once its buffers have the room.
/// </summary>
public sealed class TextLayout
{
    // Each line's bytes, terminator included, at the front of a buffer kept for that line.
    readonly List<byte[]> lines = new();
    readonly List<int> lengths = new();
    readonly List<float> widths = new();
    byte[] measuring = new byte[64];
    string? text;
    float pixelSize, maxWidth;

    public int LineCount => lengths.Count;
    public ReadOnlySpan<byte> Line(int i) => lines[i].AsSpan(0, lengths[i]);
    public float LineWidth(int i) => widths[i];
    public float LineHeight { get; private set; }
    public Vector2 Size { get; private set; }

    /// <summary>Room for texts of up to <paramref name="lineCount"/> lines of <paramref name="bytes"/> UTF-8 bytes each,
    /// made ahead for a label not shown yet.</summary>
    public void Reserve(int lineCount, int bytes)
    {
        if (measuring.Length < bytes) measuring = new byte[bytes];
        for (int i = 0; i < lineCount; i++)
        {
            if (lines.Count == i) lines.Add(new byte[bytes]);
            else if (lines[i].Length < bytes) lines[i] = new byte[bytes];
        }
        lengths.EnsureCapacity(lineCount);
        widths.EnsureCapacity(lineCount);
    }

    /// <summary>Lays the text out unless nothing changed; <paramref name="width"/> of zero or less means no wrapping.</summary>
    public void Update(FontLibrary fonts, string value, float size, float width)
    {
        if (ReferenceEquals(value, text) && size == pixelSize && width == maxWidth) return;
        if (value == text && size == pixelSize && width == maxWidth) { text = value; return; }
        text = value;
        pixelSize = size;
        maxWidth = width;
        lengths.Clear();
        widths.Clear();
        LineHeight = size * 1.12f;

        // Paragraphs at each '\n', words at each ' ': a line is the words from its first to its last with the
        // spaces between them as they stand in the text, so it is a piece of the paragraph.
        var all = value.AsSpan();
        while (true)
        {
            int newline = all.IndexOf('\n');
            var paragraph = newline < 0 ? all : all[..newline];
            int start = 0, end = 0; // the line so far: paragraph[start..end]
            int word = 0;
            while (true)
            {
                int space = paragraph[word..].IndexOf(' ');
                int wordEnd = space < 0 ? paragraph.Length : word + space;
                // The line with this word: the word alone while the line is empty.
                int candidateStart = end == start ? word : start;
                if (end > start && width > 0 && Measure(fonts, paragraph[candidateStart..wordEnd], size) > width)
                {
                    AddLine(fonts, paragraph[start..end], size);
                    (start, end) = (word, wordEnd);
                }
                else (start, end) = (candidateStart, wordEnd);
                if (space < 0) break;
                word = wordEnd + 1;
            }
            AddLine(fonts, paragraph[start..end], size);
            if (newline < 0) break;
            all = all[(newline + 1)..];
        }

        float w = 0;
        for (int i = 0; i < widths.Count; i++) w = MathF.Max(w, widths[i]);
        Size = new Vector2(w, LineHeight * (lengths.Count - 1) + size);
    }

    void AddLine(FontLibrary fonts, ReadOnlySpan<char> line, float size)
    {
        int i = lengths.Count;
        if (lines.Count == i) lines.Add(Array.Empty<byte>());
        var buffer = lines[i];
        int n = Encode(line, ref buffer);
        lines[i] = buffer;
        lengths.Add(n);
        widths.Add(fonts.Measure(buffer.AsSpan(0, n), size).X);
    }

    float Measure(FontLibrary fonts, ReadOnlySpan<char> s, float size)
    {
        int n = Encode(s, ref measuring);
        return fonts.Measure(measuring.AsSpan(0, n), size).X;
    }

    /// <summary>Writes <paramref name="s"/> as zero-terminated UTF-8 at the front of the buffer, made larger when short; the bytes written, terminator included.</summary>
    static int Encode(ReadOnlySpan<char> s, ref byte[] buffer)
    {
        int need = Encoding.UTF8.GetByteCount(s) + 1;
        if (buffer.Length < need) buffer = new byte[Math.Max(need, 16)];
        int n = Encoding.UTF8.GetBytes(s, buffer);
        buffer[n] = 0;
        return n + 1;
    }
}
