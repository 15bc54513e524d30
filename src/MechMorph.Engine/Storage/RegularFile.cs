namespace MechMorph.Engine.Storage;

/// <summary>A path the game will not read or write as a file (not a regular file, or too large); the message says why.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// Reads files that come from outside (saves, scripts, settings) safely: only a regular file, and
/// only up to a size limit. A named pipe, a device or a folder is refused with a clear message and
/// never waited on: the file is opened without blocking, and its type checked on the open handle.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file; throws <see cref="FileRefusedException"/> for anything that is not a regular file
    /// or is larger than <paramref name="maxBytes"/>, <see cref="IOException"/> (or a subclass) when it cannot be read.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (!UnixFileSystem.HasNativeOpen) return ReadAllPortable(path, maxBytes);
        if (Directory.Exists(path)) throw new FileRefusedException($"'{path}' is a folder, not a file");
        int fd;
        try { fd = UnixFileSystem.OpenOrThrow(path, UnixFileSystem.ORdOnly | UnixFileSystem.ONonBlock); }
        catch (IOException e) when (e.HResult == 2 /* ENOENT */) { throw new FileNotFoundException($"Could not find file '{path}'.", path); }
        catch (IOException e) when (e.HResult == UnixFileSystem.EACCES) { throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."); }
        try
        {
            var status = UnixFileSystem.StatusOf(fd);
            if (status.Type != UnixFileSystem.FileType.Regular)
                throw new FileRefusedException($"'{path}' is {UnixFileSystem.Describe(status.Type)}, not a regular file");
            if (status.Size > maxBytes) throw TooLarge(path, maxBytes);
            // Read by hand, one byte past the limit: a file that grows while it is read is still bounded.
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(status.Size + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = UnixFileSystem.ReadSome(fd, buffer.AsSpan(total), path);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) throw TooLarge(path, maxBytes);
            return total == buffer.Length ? buffer : buffer[..total];
        }
        finally { UnixFileSystem.CloseQuietly(fd); }
    }

    /// <summary>What the path names when it exists and is not a regular file ("a named pipe", "a folder"), else null. Never blocks.</summary>
    public static string? WhatIsIt(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!UnixFileSystem.HasNativeOpen || !File.Exists(path)) return null;
        int fd;
        try { fd = UnixFileSystem.OpenOrThrow(path, UnixFileSystem.OPath); }
        catch (IOException) { return null; }
        try
        {
            var type = UnixFileSystem.StatusOf(fd).Type;
            return type == UnixFileSystem.FileType.Regular ? null : UnixFileSystem.Describe(type);
        }
        catch (IOException) { return null; }
        finally { UnixFileSystem.CloseQuietly(fd); }
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped).</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    // Other systems: no non-blocking open, but the type and the size are still checked before reading.
    private static byte[] ReadAllPortable(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new FileRefusedException($"'{path}' is a folder, not a file");
        var info = new FileInfo(path);
        if (info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) == FileAttributes.Device)
            throw new FileRefusedException($"'{path}' is a device, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
        }
        return buffer.ToArray();
    }

    private static FileRefusedException TooLarge(string path, int maxBytes) =>
        new($"'{path}' is larger than {maxBytes} bytes");
}
