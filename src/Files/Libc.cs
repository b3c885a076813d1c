using System.Runtime.InteropServices;

namespace Canvasbeat.Files;

/// <summary>
/// The few Linux calls that .NET does not offer: an open that cannot block on a FIFO, the kind and identity of a
/// name or of an opened file (statx has one layout on every architecture), the real path of a name, and fsync.
/// </summary>
internal static unsafe class Libc
{
    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800;
    private const int O_DIRECTORY = 0x10000, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_BASIC_STATS = 0x7ff;
    public const int ENOENT = 2, EACCES = 13, ENOTDIR = 20, ELOOP = 40;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "opendir", SetLastError = true)]
    private static extern IntPtr OpenDir([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", EntryPoint = "readdir")]
    private static extern byte* ReadDir(IntPtr dir);

    [DllImport("libc", EntryPoint = "closedir")]
    private static extern int CloseDir(IntPtr dir);

    [DllImport("libc", EntryPoint = "close")]
    public static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPasswordEntry(uint uid);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr memory);

    /// <summary>A read-only descriptor, or -1 with <paramref name="error"/> set; a FIFO opens at once instead of waiting for a writer.</summary>
    public static int OpenWithoutBlocking(string path, out int error)
    {
        var fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>
    /// A descriptor appending to the file (and reading it, so its end can be looked at), made (rw-r--r--) when missing, or -1 with <paramref name="error"/> set. A FIFO
    /// without a reader fails at once instead of waiting for one, and a symbolic link is refused, never written through.
    /// </summary>
    public static int OpenForAppend(string path, out int error)
    {
        var fd = Open(path, O_RDWR | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0b110_100_100);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>The names in a folder as the file system holds them (bytes, not always UTF-8), or null when it cannot be listed.</summary>
    public static List<byte[]>? FolderEntries(string folder)
    {
        var dir = OpenDir(folder);
        if (dir == IntPtr.Zero) return null;
        try
        {
            var names = new List<byte[]>();
            // glibc's 64-bit dirent: inode, offset, record length and type come before the name, at byte 19.
            for (var entry = ReadDir(dir); entry != null; entry = ReadDir(dir))
                names.Add(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(entry + 19).ToArray());
            return names;
        }
        finally { CloseDir(dir); }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the device; a folder that cannot be opened is left to the system.</summary>
    public static void SyncFolder(string folder)
    {
        var fd = Open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    /// <summary>The status of an open descriptor, or null.</summary>
    public static FileStatus? Status(int fd) => Status(fd, "", AT_EMPTY_PATH, out _);

    /// <summary>The status of a name (of the link itself unless <paramref name="followLinks"/>), or null with <paramref name="error"/> set.</summary>
    public static FileStatus? Status(string path, bool followLinks, out int error) =>
        Status(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, out error);

    private static FileStatus? Status(int dirfd, string path, int flags, out int error)
    {
        var buffer = stackalloc byte[256];
        if (Statx(dirfd, path, flags, STATX_BASIC_STATS, buffer) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        error = 0;
        var mode = *(ushort*)(buffer + 28);
        var inode = *(ulong*)(buffer + 32);
        var size = (long)*(ulong*)(buffer + 40);
        var device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return new FileStatus(KindOf(mode), device, inode, size);
    }

    private static FileKind KindOf(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.SymbolicLink,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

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

    /// <summary>The home folder the password database gives this process's account, or null.</summary>
    public static string? AccountHome()
    {
        // struct passwd on Linux: name, password, uid and gid (4 bytes each), gecos, then the home folder.
        var entry = GetPasswordEntry(GetUid());
        if (entry == IntPtr.Zero) return null;
        var home = *(IntPtr*)((byte*)entry + 2 * IntPtr.Size + 8 + IntPtr.Size);
        return home == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(home);
    }

    public static string Describe(int error) => error switch
    {
        ENOENT => "it does not exist",
        EACCES => "permission denied",
        ENOTDIR => "a part of its path is not a folder",
        ELOOP => "its links go round in a loop",
        _ => Marshal.GetPInvokeErrorMessage(error),
    };
}
