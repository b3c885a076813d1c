/*
 * Exercises AtomicFile.WriteAllBytes against real files in a temporary folder. One test mounts a
 * tiny file system, fills it and expects a write to fail without a trace; the other writes through
 * symbolic links and looks at what became of link and target. The test framework makes a new
 * instance for each case, so each has its own folder, which Dispose removes.
 */
using System.Diagnostics;

namespace Canvasbeat.Files.Tests;

/// <summary>Replacing a file where the disk is full, and where the name is a symbolic link kept elsewhere.</summary>
public sealed class AtomicReplaceTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-replace-").FullName;

    public void Dispose()
    {
        // Comes before the delete, because a folder with a file system mounted on it cannot be
        // removed. Where nothing was mounted the command fails and its result is ignored.
        Run("umount", Path.Combine(m_folder, "full"));
        Directory.Delete(m_folder, true);
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            // A program that cannot be started counts as a failure, just like a nonzero exit code.
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A tiny file system of its own, filled to the last byte; null where it cannot be mounted (not root).</summary>
    private string? FullDisk()
    {
        var disk = Directory.CreateDirectory(Path.Combine(m_folder, "full")).FullName;
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk)) return null;
        // Written before the filler, while there is still room for it.
        File.WriteAllText(Path.Combine(disk, "settings.json"), "old");
        // One megabyte cannot fit in 64 KB, so the write takes what space there is and then
        // throws, which is expected.
        try { File.WriteAllBytes(Path.Combine(disk, "filler"), new byte[1 << 20]); }
        catch (IOException) { }
        return disk;
    }

    [SkippableTheory]
    [InlineData(200)] // held in the stream's buffer until the flush
    [InlineData(100_000)] // written while the content is written
    public void AFailedWriteOnAFullDiskLeavesNoTemporaryAndNamesTheTarget(int size)
    {
        var disk = FullDisk();
        Skip.If(disk == null, "a small file system cannot be mounted here (needs root)");
        var target = Path.Combine(disk, "settings.json");
        // Repeated, so that a leftover from one failed save would show up in the listing or
        // disturb the next save.
        for (var save = 0; save < 3; save++)
        {
            var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, new byte[size]));
            Assert.DoesNotContain(AtomicFile.TempMarker, e.Message);
        }
        Assert.Equal(["filler", "settings.json"], Directory.GetFiles(disk).Select(Path.GetFileName).Order());
        Assert.Equal("old", File.ReadAllText(target));
    }

    /// <summary>
    /// A relative link is resolved from the folder that holds it. In the last case the second
    /// link's settings.json means the one in dotfiles; resolved from the outer folder it would lead
    /// back to the first link.
    /// </summary>
    [Theory]
    [InlineData("dotfiles/settings.json", "settings.json")]
    [InlineData("../dotfiles/settings.json", "data/settings.json")]
    [InlineData("dotfiles/second-link", "settings.json")] // a link to a link
    public void AWriteThroughASymbolicLinkReplacesItsTargetAndKeepsTheLink(string linkTo, string linkAt)
    {
        var dotfiles = Directory.CreateDirectory(Path.Combine(m_folder, "dotfiles")).FullName;
        File.WriteAllText(Path.Combine(dotfiles, "settings.json"), "old");
        File.CreateSymbolicLink(Path.Combine(dotfiles, "second-link"), "settings.json");
        var link = Path.Combine(m_folder, linkAt);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, linkTo);

        AtomicFile.WriteAllBytes(link, "new"u8);

        Assert.Equal(linkTo, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(Path.Combine(dotfiles, "settings.json")));
        Assert.Null(new FileInfo(Path.Combine(dotfiles, "settings.json")).LinkTarget);
        Assert.Empty(Directory.GetFiles(m_folder, "*" + AtomicFile.TempMarker + "*", SearchOption.AllDirectories));
    }
}
