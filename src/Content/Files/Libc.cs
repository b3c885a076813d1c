using System.Runtime.InteropServices;

namespace Canvasbeat.Content.Files;

/// <summary>
/// The few Linux calls that .NET does not offer: an open that cannot block on a FIFO, the kind of the
/// opened file, and the real path of a name with every link resolved.
/// </summary>
internal static unsafe class Libc
{
    public const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_BASIC_STATS = 0x7ff;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    public const int ENOENT = 2, EACCES = 13, ENOTDIR = 20, ELOOP = 40;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    public static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr memory);

    /// <summary>A read-only descriptor, or -1 with <paramref name="error"/> set; a FIFO opens at once instead of waiting for a writer.</summary>
    public static int OpenWithoutBlocking(string path, out int error)
    {
        var fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>The file type bits and the size of an open descriptor.</summary>
    public static bool Stat(int fd, out int mode, out long size)
    {
        var buffer = stackalloc byte[256];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_BASIC_STATS, buffer) != 0)
        {
            (mode, size) = (0, 0);
            return false;
        }
        mode = *(ushort*)(buffer + 28);
        size = (long)*(ulong*)(buffer + 40);
        return true;
    }

    /// <summary>The path with every link and "." or ".." resolved, or null with <paramref name="error"/> set.</summary>
    public static string? Resolve(string path, out int error)
    {
        var resolved = RealPath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        error = 0;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { Free(resolved); }
    }

    public static string Describe(int error) => error switch
    {
        ENOENT => "it does not exist",
        EACCES => "permission denied",
        ENOTDIR => "a part of its path is not a folder",
        ELOOP => "its links go round in a loop",
        _ => Marshal.GetPInvokeErrorMessage(error),
    };

    public static string Kind(int mode) => (mode & S_IFMT) switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a FIFO",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        _ => "not a regular file",
    };
}
