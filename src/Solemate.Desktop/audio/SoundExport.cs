using System.Globalization;

namespace Solemate.Desktop.Audio;

/// <summary>Writes every clip the game plays as a WAV file, so the sounds can be heard and measured away from the game.</summary>
public static class SoundExport
{
    public sealed record Row(string Clip, string File, bool Loop, double Seconds, double PeakDb, double Loudness);

    /// <summary>Writes <c>ID.wav</c> for each clip into <paramref name="folder"/> (made if missing) and returns what was written.</summary>
    public static IReadOnlyList<Row> Write(GameSounds sounds, string folder)
    {
        Directory.CreateDirectory(folder);
        var rows = new List<Row>();
        void Add(string id, short[] samples, bool loop)
        {
            var file = id + ".wav";
            File.WriteAllBytes(Path.Combine(folder, file), WaveFile.FromPcm16(samples, sounds.SampleRate));
            rows.Add(new Row(id, file, loop, ClipMeasure.Seconds(samples, sounds.SampleRate),
                ClipMeasure.Decibels(ClipMeasure.Peak(samples)), ClipMeasure.Loudness(samples, sounds.SampleRate, loop)));
        }
        foreach (var (id, samples) in sounds.Effects.OrderBy(e => e.Key, StringComparer.Ordinal)) Add(id, samples, loop: false);
        foreach (var (id, samples) in sounds.Loops.OrderBy(e => e.Key, StringComparer.Ordinal)) Add(id, samples, loop: true);
        return rows;
    }

    /// <summary>The rows as a Markdown table, ready to paste into the README.</summary>
    public static string Table(IEnumerable<Row> rows)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("| Clip | Kind | Length (s) | Peak (dBFS) | Loudness (dB) |");
        text.AppendLine("| --- | --- | ---: | ---: | ---: |");
        foreach (var row in rows)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| `{row.File}` | {(row.Loop ? "music loop" : "effect")} | {row.Seconds:F3} | {row.PeakDb:F1} | {row.Loudness:F1} |"));
        return text.ToString();
    }
}
