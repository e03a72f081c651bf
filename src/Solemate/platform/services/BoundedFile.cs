namespace Solemate.Platform;

/// <summary>Reads small files whole without trusting what the name points at: a pipe would block the start for
/// ever and a link to an endless device would fill the memory, so both are refused before anything is opened.</summary>
public static class BoundedFile
{
    /// <summary>The whole file, at most <paramref name="maxBytes"/> long; otherwise an <see cref="InvalidDataException"/>
    /// saying why (its message reads after the file's name).</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("file not found", path);
        // Pipes, sockets and devices report no length, and a regular file of that length holds nothing to read.
        long length = info.Length;
        if (length == 0) throw new InvalidDataException("is empty or not a regular file");
        if (length > maxBytes) throw new InvalidDataException($"holds {length} bytes, more than the {maxBytes} allowed");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[length];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        // A file that grows while read is no file to trust either.
        if (filled == buffer.Length && stream.ReadByte() >= 0)
            throw new InvalidDataException($"grew while it was read, past {length} bytes");
        return filled == buffer.Length ? buffer : buffer[..filled];
    }
}
