namespace Canvasbeat.Files;

/// <summary>What a path is on the device: its kind, its identity (device and inode) and its size.</summary>
public sealed record FileStatus(FileKind Kind, ulong Device, ulong Inode, long Size)
{
    /// <summary>
    /// The status of <paramref name="path"/>, following symbolic links unless <paramref name="followLinks"/> is false;
    /// null when nothing is there (or the name cannot be looked up).
    /// </summary>
    public static FileStatus? Of(string path, bool followLinks = true)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return null;
        if (!OperatingSystem.IsLinux())
        {
            // Without statx the managed view is the best there is: files and folders only.
            if (Directory.Exists(path)) return new FileStatus(FileKind.Folder, 0, 0, 0);
            return File.Exists(path) ? new FileStatus(FileKind.Regular, 0, 0, new FileInfo(path).Length) : null;
        }
        return Libc.Status(path, followLinks, out _);
    }

    /// <summary>True when both paths lead to one file, through links of any kind (symbolic or hard).</summary>
    public static bool SameFile(string a, string b)
    {
        if (Path.GetFullPath(a) == Path.GetFullPath(b)) return true;
        if (!OperatingSystem.IsLinux()) return false;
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
