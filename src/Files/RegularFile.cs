using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Files;

/// <summary>
/// Reads outside files safely: only regular files (a FIFO, a device or a folder is refused before it is opened, and
/// checked again on what was opened), opened without blocking, their size checked against a limit before anything
/// is read, and never more read than that.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file; <paramref name="what"/> names it in the messages ("song.json", "the picture 'a.png'").</summary>
    /// <exception cref="FileRefusedException">It is missing, not a regular file, over the limit or not readable.</exception>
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

    /// <summary>
    /// The size of a regular file within the limit, from its status alone: nothing is opened, so a list of many
    /// files can be checked before any is read. A file swapped in between is caught when it is opened.
    /// </summary>
    public static long Look(string path, long limit, string what)
    {
        FileRefusedException Refused(string reason, bool missing = false) => new(path, what, reason, missing);
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw Refused("has no usable name");
        var status = FileStatus.Of(path) ?? throw Refused("is missing", missing: true);
        if (status.Kind != FileKind.Regular) throw Refused(NotRegular(status.Kind));
        if (status.Size > limit) throw Refused($"is {status.Size} bytes; at most {DescribeSize(limit)} are read");
        return status.Size;
    }

    /// <summary>An open regular file within the limit, for reading it in pieces.</summary>
    public static FileStream OpenRead(string path, long limit, string what)
    {
        var handle = Open(path, limit, what, out _);
        return new FileStream(handle, FileAccess.Read, 1 << 16);
    }

    /// <summary>
    /// A handle that appends to a regular file, made when missing. Anything else in its place (a FIFO, a device, a
    /// folder, a symbolic link) is refused without waiting on it or writing through it.
    /// </summary>
    /// <exception cref="FileRefusedException">Something other than a regular file is there, or it cannot be written.</exception>
    public static SafeFileHandle OpenAppend(string path, string what)
    {
        FileRefusedException Refused(string reason) => new(path, what, reason);
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw Refused("has no usable name");
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw Refused(NotRegular(FileKind.Folder));
            try { return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Refused($"cannot be written: {e.Message}"); }
        }
        // Looked at first, so a device is never opened at all.
        if (Libc.Status(path, followLinks: false, out _) is { Kind: not FileKind.Regular } before) throw Refused(NotRegular(before.Kind));
        var fd = Libc.OpenForAppend(path, out var error);
        if (fd < 0)
        {
            // The open says only that it failed; the name's own status says what is there instead.
            var there = Libc.Status(path, followLinks: false, out _);
            throw Refused(there is { Kind: not FileKind.Regular } ? NotRegular(there.Kind) : $"cannot be written: {Libc.Describe(error)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var opened = Libc.Status(fd);
        if (opened is not { Kind: FileKind.Regular })
        {
            handle.Dispose();
            throw Refused(opened == null ? "cannot be written" : NotRegular(opened.Kind));
        }
        return handle;
    }

    private static SafeFileHandle Open(string path, long limit, string what, out long size)
    {
        FileRefusedException Refused(string reason, bool missing = false) => new(path, what, reason, missing);
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw Refused("has no usable name");
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            // Looked at before opening, so a device is never opened at all (opening some has effects) ...
            var before = Libc.Status(path, followLinks: true, out var error);
            if (before == null && error == Libc.ENOENT && FileNames.IsUnreadable(path)) throw Refused(UnreadableName);
            if (before == null) throw error == Libc.ENOENT ? Refused("is missing", missing: true) : Refused($"cannot be read: {Libc.Describe(error)}");
            if (before.Kind != FileKind.Regular) throw Refused(NotRegular(before.Kind));
            var fd = Libc.OpenWithoutBlocking(path, out error);
            if (fd < 0) throw error == Libc.ENOENT ? Refused("is missing", missing: true) : Refused($"cannot be read: {Libc.Describe(error)}");
            handle = new SafeFileHandle(fd, ownsHandle: true);
            // ... and checked again on what was opened, in case the name was swapped in between.
            var after = Libc.Status(fd);
            if (after is not { Kind: FileKind.Regular })
            {
                handle.Dispose();
                throw Refused(after == null ? "cannot be read" : NotRegular(after.Kind));
            }
            size = after.Size;
        }
        else
        {
            if (Directory.Exists(path)) throw Refused(NotRegular(FileKind.Folder));
            if (!File.Exists(path)) throw Refused("is missing", missing: true);
            try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Refused($"cannot be read: {e.Message}"); }
            size = RandomAccess.GetLength(handle);
        }
        if (size > limit)
        {
            handle.Dispose();
            throw Refused($"is {size} bytes; at most {DescribeSize(limit)} are read");
        }
        return handle;
    }

    /// <summary>The reason given for a name whose bytes are not UTF-8: the file may well be there, but that name cannot reach it.</summary>
    public const string UnreadableName = "cannot be opened: its name is not valid UTF-8; rename the file";

    private static string NotRegular(FileKind kind) => $"is {kind.Describe()}, not a regular file";

    /// <summary>A size as a reader says it: "5 MB", "64 KB", "2 GB".</summary>
    public static string DescribeSize(long bytes) => bytes >= 1L << 30 ? $"{bytes >> 30} GB" : bytes >= 1L << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";
}
