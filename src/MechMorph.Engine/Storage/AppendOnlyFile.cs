using System.Text;

namespace MechMorph.Engine.Storage;

/// <summary>
/// A private file that lines are added to: the log, the analytics events. It is opened in append
/// mode and each line goes out in one write, so lines from two writers never overwrite or cut into
/// each other. It is opened without following a symbolic link (someone else may have planted one in
/// a shared folder), refused unless it is a regular file, and made owner-only (0600) whatever the
/// umask or its old permissions.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private int fd = -1;
    private FileStream? portable;

    private AppendOnlyFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>Opens or creates the file; throws <see cref="IOException"/> (or a subclass, or <see cref="UnauthorizedAccessException"/>) with the reason.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var file = new AppendOnlyFile(System.IO.Path.GetFullPath(path));
        if (!UnixFileSystem.HasNativeOpen)
        {
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
            if (UnixFileSystem.IsUnix) options.UnixCreateMode = UnixFileSystem.OwnerOnlyFile;
            file.portable = new FileStream(file.Path, options);
            return file;
        }
        int fd;
        try
        {
            fd = UnixFileSystem.OpenOrThrow(file.Path,
                UnixFileSystem.OWrOnly | UnixFileSystem.OAppend | UnixFileSystem.OCreat | UnixFileSystem.ONoFollow | UnixFileSystem.ONonBlock);
        }
        catch (IOException e) when (e.HResult == UnixFileSystem.EACCES) { throw new UnauthorizedAccessException($"Access to the path '{file.Path}' is denied."); }
        catch (IOException e) when (e.HResult == UnixFileSystem.EISDIR) { throw new FileRefusedException($"'{file.Path}' is a folder, not a file"); }
        catch (IOException e) when (e.HResult == 6 /* ENXIO: a pipe with no reader */) { throw new FileRefusedException($"'{file.Path}' is a named pipe, not a regular file"); }
        try
        {
            var status = UnixFileSystem.StatusOf(fd);
            if (status.Type != UnixFileSystem.FileType.Regular)
                throw new FileRefusedException($"'{file.Path}' is {UnixFileSystem.Describe(status.Type)}, not a regular file");
            if (status.OwnerId != UnixFileSystem.EffectiveUserId())
                throw new FileRefusedException($"'{file.Path}' belongs to another user");
            if (status.Mode != UnixFileSystem.OwnerOnlyFile) UnixFileSystem.SetMode(fd, UnixFileSystem.OwnerOnlyFile, file.Path);
        }
        catch
        {
            UnixFileSystem.CloseQuietly(fd);
            throw;
        }
        file.fd = fd;
        return file;
    }

    /// <summary>Adds the bytes (one whole line, newline included) in a single write. Throws <see cref="IOException"/> when the disk refuses.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (portable != null)
        {
            portable.Write(line);
            portable.Flush();
            return;
        }
        ObjectDisposedException.ThrowIf(fd < 0, this);
        UnixFileSystem.WriteAll(fd, line, Path);
    }

    public void AppendLine(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length + 1);
        byte[]? rented = max > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> buffer = rented != null ? rented.AsSpan() : stackalloc byte[1024];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n++] = (byte)'\n';
        try { Append(buffer[..n]); }
        finally { if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented); }
    }

    public void Dispose()
    {
        try { portable?.Dispose(); }
        catch (IOException) { /* nothing is buffered: each line was flushed when written */ }
        portable = null;
        UnixFileSystem.CloseQuietly(fd);
        fd = -1;
    }
}
