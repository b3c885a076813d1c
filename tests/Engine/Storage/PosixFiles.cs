using System.Runtime.InteropServices;

namespace Canvasbeat.Engine.Tests.Storage;

/// <summary>The kinds of files a hostile user leaves where the game expects a plain one.</summary>
public static partial class PosixFiles
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    public static string Fifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
        return path;
    }

    /// <summary>Makes <paramref name="path"/> what the case names: "fifo", "folder", "/dev/zero" (a link to it), "huge" (sparse), "unreadable".</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo": Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(1200L * 1024 * 1024);
                break;
            case "unreadable":
                File.WriteAllText(path, "mine");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
            default: File.CreateSymbolicLink(path, kind); break;
        }
    }
}
