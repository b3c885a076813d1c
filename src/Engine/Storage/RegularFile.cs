using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// Reads outside input safely: only a regular file (a FIFO, a device or a folder is refused, never waited on),
/// opened without blocking, and never more than a limit checked before anything is read.
/// </summary>
public static class RegularFile
{
    /// <summary>Why <paramref name="path"/> cannot be read as an input of at most <paramref name="limit"/> bytes, or null when it can.</summary>
    public static string? Refusal(string path, long limit)
    {
        if (string.IsNullOrEmpty(path)) return "the name is empty";
        if (FileStatus.Of(path) is not { } status)
            return Directory.Exists(path) || File.Exists(path) ? null : "there is no such file";
        if (status.Kind != FileKind.Regular) return $"it is {status.Kind.Describe()}, not a regular file";
        if (status.Size > limit) return $"it is {Sizes.Describe(status.Size)}; at most {Sizes.Describe(limit)} is read";
        return null;
    }

    /// <summary>The whole content of a regular file of at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="FileRefusedException">It is not a regular file, or it is larger than the limit.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var handle = OpenForReading(path);
        var size = RandomAccess.GetLength(handle);
        if (size > limit) throw new FileRefusedException(path, $"it is {Sizes.Describe(size)}; at most {Sizes.Describe(limit)} is read");
        var content = new List<byte>();
        var buffer = new byte[64 * 1024];
        long offset = 0;
        while (true)
        {
            // The size may grow after it was checked: reading stops one byte past the limit either way.
            var wanted = (int)Math.Min(buffer.Length, limit + 1 - offset);
            var n = RandomAccess.Read(handle, buffer.AsSpan(0, wanted), offset);
            if (n == 0) break;
            offset += n;
            if (offset > limit) throw new FileRefusedException(path, $"it is larger than {Sizes.Describe(limit)}");
            content.AddRange(buffer.AsSpan(0, n));
        }
        return content.ToArray();
    }

    /// <summary>Opens a regular file without ever blocking on a FIFO and checks what was opened, not what the name was.</summary>
    private static SafeFileHandle OpenForReading(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new FileRefusedException(path, "the name is empty");
        if (!PosixStat.Supported)
        {
            if (Directory.Exists(path)) throw new FileRefusedException(path, "it is a folder, not a regular file");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Checked before opening, so a device is never opened at all (opening some has effects) ...
        var before = FileStatus.Of(path) ?? throw new FileNotFoundException($"{path}: there is no such file", path);
        if (before.Kind != FileKind.Regular) throw new FileRefusedException(path, $"it is {before.Kind.Describe()}, not a regular file");
        var fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"{path}: permission denied");
            if (errno == ENOENT) throw new FileNotFoundException($"{path}: there is no such file", path);
            throw new IOException($"{path}: cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // ... and checked again on what was opened, in case the name was swapped in between.
        var after = PosixStat.Handle(fd);
        if (after is not { Kind: FileKind.Regular })
        {
            handle.Dispose();
            throw new FileRefusedException(path, $"it is {(after?.Kind ?? FileKind.Other).Describe()}, not a regular file");
        }
        return handle;
    }

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int EPERM = 1, ENOENT = 2, EACCES = 13;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

/// <summary>An input that is not read: not a regular file, or over its limit. The message says why, naming the file.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException($"{path}: {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}

public static class Sizes
{
    /// <summary>A byte count as a player reads it: "512 bytes", "1 MB", "1.2 GB".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        < 1024L * 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0.#} MB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024 * 1024):0.#} GB"),
    };
}
