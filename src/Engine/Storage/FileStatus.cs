using System.Runtime.InteropServices;

namespace Canvasbeat.Engine.Storage;

/// <summary>What a path is on the device: its kind, its identity (device and inode) and its size.</summary>
public sealed record FileStatus(FileKind Kind, ulong Device, ulong Inode, long Size)
{
    /// <summary>
    /// The status of <paramref name="path"/>, following symbolic links unless <paramref name="followLinks"/> is false;
    /// null when nothing is there (or the platform cannot say).
    /// </summary>
    public static FileStatus? Of(string path, bool followLinks = true)
    {
        if (!PosixStat.Supported)
        {
            // Without POSIX status the managed view is the best there is: files and folders only.
            if (Directory.Exists(path)) return new FileStatus(FileKind.Folder, 0, 0, 0);
            return File.Exists(path) ? new FileStatus(FileKind.Regular, 0, 0, new FileInfo(path).Length) : null;
        }
        return PosixStat.Path(path, followLinks);
    }

    /// <summary>True when both paths lead to one file, through links of any kind (symbolic or hard).</summary>
    public static bool SameFile(string a, string b)
    {
        if (Path.GetFullPath(a) == Path.GetFullPath(b)) return true;
        if (!PosixStat.Supported) return false;
        return Of(a) is { } x && Of(b) is { } y && x.Device == y.Device && x.Inode == y.Inode;
    }
}

public enum FileKind { Regular, Folder, SymbolicLink, Fifo, CharacterDevice, BlockDevice, Socket, Other }

public static class FileKinds
{
    /// <summary>The kind in words for a refusal message: "a FIFO", "a device", ...</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };
}

/// <summary>stat(2) through libc, read from the C layout of the two architectures the game ships on.</summary>
internal static class PosixStat
{
    private const int BufferSize = 256;

    public static bool Supported { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    public static FileStatus? Path(string path, bool followLinks)
    {
        Span<byte> buffer = stackalloc byte[BufferSize];
        int rc;
        unsafe
        {
            fixed (byte* p = buffer) rc = followLinks ? stat(path, p) : lstat(path, p);
        }
        return rc == 0 ? Decode(buffer) : null;
    }

    public static FileStatus? Handle(int fd)
    {
        Span<byte> buffer = stackalloc byte[BufferSize];
        int rc;
        unsafe
        {
            fixed (byte* p = buffer) rc = fstat(fd, p);
        }
        return rc == 0 ? Decode(buffer) : null;
    }

    private static FileStatus Decode(ReadOnlySpan<byte> b)
    {
        // x86_64: dev 0, ino 8, nlink 16 (8 bytes), mode 24, size 48. arm64 (generic): dev 0, ino 8, mode 16, size 48.
        var modeOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        var dev = BitConverter.ToUInt64(b[..8]);
        var ino = BitConverter.ToUInt64(b[8..16]);
        var mode = BitConverter.ToUInt32(b[modeOffset..(modeOffset + 4)]);
        var size = BitConverter.ToInt64(b[48..56]);
        var kind = (mode & 0xF000) switch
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
        return new FileStatus(kind, dev, ino, size);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buf);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buf);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int fstat(int fd, byte* buf);
}
