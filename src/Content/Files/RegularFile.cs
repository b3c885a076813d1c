using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Content.Files;

/// <summary>
/// Reads outside files safely: only regular files, opened without blocking (a FIFO never hangs the
/// reader), their size checked against a limit before anything is read, and never more read than that.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file; <paramref name="what"/> names it in the messages ("song.json", "the picture 'a.png'").</summary>
    public static byte[] ReadAll(string path, long limit, string what)
    {
        using var handle = Open(path, limit, what, out var size);
        var bytes = new byte[size];
        var read = 0;
        while (read < size)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        // A file that shrank while being read is taken as it was read; one that grew is cut at its checked size.
        return read == size ? bytes : bytes[..read];
    }

    /// <summary>Checks that the file is a regular file within the limit; returns its size.</summary>
    public static long Check(string path, long limit, string what)
    {
        using var handle = Open(path, limit, what, out var size);
        return size;
    }

    /// <summary>An open regular file within the limit, for reading it in pieces.</summary>
    public static FileStream OpenRead(string path, long limit, string what)
    {
        var handle = Open(path, limit, what, out _);
        return new FileStream(handle, FileAccess.Read, 1 << 16);
    }

    private static SafeFileHandle Open(string path, long limit, string what, out long size)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw new ContentException($"{what} has no usable name");
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            var fd = Libc.OpenWithoutBlocking(path, out var error);
            if (fd < 0)
                throw new ContentException(error == Libc.ENOENT ? $"{what} is missing" : $"{what} cannot be read: {Libc.Describe(error)}");
            if (!Libc.Stat(fd, out var mode, out size))
            {
                Libc.Close(fd);
                throw new ContentException($"{what} cannot be read");
            }
            if ((mode & Libc.S_IFMT) != Libc.S_IFREG)
            {
                Libc.Close(fd);
                throw new ContentException($"{what} is {Libc.Kind(mode)}, not a regular file");
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            if (Directory.Exists(path)) throw new ContentException($"{what} is a folder, not a regular file");
            if (!File.Exists(path)) throw new ContentException($"{what} is missing");
            try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{what} cannot be read: {e.Message}"); }
            size = RandomAccess.GetLength(handle);
        }
        if (size > limit)
        {
            handle.Dispose();
            throw new ContentException($"{what} is {size} bytes; at most {ContentLimits.Describe(limit)} are read");
        }
        return handle;
    }
}
