using System.Numerics;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// A text broken into lines that fit a width, kept as zero-terminated UTF-8 for Raylib. Laid out again only
/// when the text, the size or the width changes, so drawing an unchanged label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    readonly List<byte[]> lines = new();
    readonly List<float> widths = new();
    string? text;
    float pixelSize, maxWidth;

    public int LineCount => lines.Count;
    public byte[] Line(int i) => lines[i];
    public float LineWidth(int i) => widths[i];
    public float LineHeight { get; private set; }
    public Vector2 Size { get; private set; }

    /// <summary>Lays the text out unless nothing changed; <paramref name="width"/> of zero or less means no wrapping.</summary>
    public void Update(FontLibrary fonts, string value, float size, float width)
    {
        if (ReferenceEquals(value, text) && size == pixelSize && width == maxWidth) return;
        if (value == text && size == pixelSize && width == maxWidth) { text = value; return; }
        text = value;
        pixelSize = size;
        maxWidth = width;
        lines.Clear();
        widths.Clear();
        LineHeight = size * 1.12f;

        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && width > 0 && Measure(fonts, candidate, size) > width)
                {
                    AddLine(fonts, current, size);
                    current = word;
                }
                else current = candidate;
            }
            AddLine(fonts, current, size);
        }

        float w = 0;
        for (int i = 0; i < widths.Count; i++) w = MathF.Max(w, widths[i]);
        Size = new Vector2(w, LineHeight * (lines.Count - 1) + size);
    }

    void AddLine(FontLibrary fonts, string line, float size)
    {
        var bytes = FontLibrary.ToUtf8Z(line);
        lines.Add(bytes);
        widths.Add(fonts.Measure(bytes, size).X);
    }

    static float Measure(FontLibrary fonts, string s, float size) => fonts.Measure(FontLibrary.ToUtf8Z(s), size).X;
}
