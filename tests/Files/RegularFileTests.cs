/*
 * Checks RegularFile and FileStatus against real file system entries, built in a temporary folder
 * that belongs to one test case. Make turns a case name into a path, and the refusal theory then
 * expects ReadAll and Check to reject that path for the same reason. The other tests fix where the
 * size limit lies and show that links are followed and compared by identity rather than by name or
 * content. The hard link and the FIFO come from libc calls that return 0 on success, so the tests
 * need a Unix-like system.
 */
using System.Runtime.InteropServices;
using Canvasbeat.Files;

namespace Canvasbeat.Files.Tests;

/// <summary>Outside input is read only from a regular file, without blocking, and never past its limit; files are the same by identity.</summary>
public sealed partial class RegularFileTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-files-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string At(string name) => Path.Combine(m_folder, name);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string created);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, int mode);

    /// <summary>Makes the case: a FIFO, a folder, a sparse 1.2 GB file, nothing, or a link to the named path.</summary>
    private string Make(string kind)
    {
        var path = At("input");
        switch (kind)
        {
            // The mode 0x1b6 is octal 666, read and write for all before the umask. No process
            // opens the other end, so a plain blocking open for reading would hang here.
            case "fifo": Assert.Equal(0, MkFifo(path, 0x1b6)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                // SetLength gives the size without writing data: 1200 * 1024 * 1024 = 1258291200,
                // the number the refusal must quote.
                using (var f = File.Create(path)) f.SetLength(1200L * 1024 * 1024);
                break;
            case "missing": break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
            // The case name itself is the link's target, so "/dev/zero" gives input -> /dev/zero
            // and the refusal must describe what the link leads to.
            default: File.CreateSymbolicLink(path, kind); break;
        }
        return path;
    }

    [Theory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("/tmp", "is a folder, not a regular file")]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("/dev/null", "is a device, not a regular file")]
    [InlineData("/dev/urandom", "is a device, not a regular file")]
    [InlineData("huge", "is 1258291200 bytes; at most 1 MB are read")]
    [InlineData("missing", "is missing")]
    [InlineData("dangling link", "is missing")]
    public async Task AnythingButASmallRegularFileIsRefusedWithoutReading(string kind, string said)
    {
        var path = Make(kind);
        // WaitAsync fails the test with a timeout if the read hangs.
        var e = await Assert.ThrowsAsync<FileRefusedException>(() => Task.Run(() => RegularFile.ReadAll(path, 1 << 20, "the file")).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal($"the file {said}", e.Message);
        Assert.Equal(said, e.Reason);
        Assert.Equal(path, e.FilePath);
        // A dangling link counts as missing because its target is looked up; an entry of the wrong
        // kind or size exists, so Missing is false.
        Assert.Equal(kind.Contains("missing") || kind.Contains("dangling"), e.Missing);
        // Reason leaves out the caller's label, so it matches although this call passes "x".
        Assert.Equal(said, Assert.Throws<FileRefusedException>(() => RegularFile.Check(path, 1 << 20, "x")).Reason);
    }

    /// <summary>
    /// A NUL ends a C string, so "a\0b" would reach the system as "a" and name a different file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a\0b")]
    public void AnUnusableNameIsRefused(string path) =>
        Assert.Equal("the file has no usable name", Assert.Throws<FileRefusedException>(() => RegularFile.ReadAll(path, 10, "the file")).Message);

    [Fact]
    public void TheLimitIsInclusive()
    {
        var path = At("input");
        File.WriteAllBytes(path, new byte[100]);
        Assert.Equal(100, RegularFile.Check(path, 100, "x"));
        Assert.Equal(100, RegularFile.ReadAll(path, 100, "x").Length);
        Assert.Throws<FileRefusedException>(() => RegularFile.Check(path, 99, "x"));
        Assert.Throws<FileRefusedException>(() => RegularFile.ReadAll(path, 99, "x"));
    }

    [Fact]
    public void ALinkToARegularFileIsReadAndIsTheSameFile()
    {
        var path = At("song.wav");
        File.WriteAllText(path, "audio");
        var soft = At("soft.wav");
        File.CreateSymbolicLink(soft, path);
        var hard = At("hard.wav");
        // A hard link is a second name for the same inode, with no link to follow.
        Assert.Equal(0, Link(path, hard));
        // Same content as song.wav, so comparing bytes instead of identity would fail below.
        var other = At("other.wav");
        File.WriteAllText(other, "audio");

        Assert.Equal("audio"u8.ToArray(), RegularFile.ReadAll(soft, 10, "x"));
        Assert.True(FileStatus.SameFile(soft, path));
        Assert.True(FileStatus.SameFile(hard, path));
        Assert.True(FileStatus.SameFile(soft, hard));
        Assert.False(FileStatus.SameFile(other, path));
        // A path that does not exist gives false instead of throwing.
        Assert.False(FileStatus.SameFile(At("new.json"), path));
        Assert.Equal(FileKind.SymbolicLink, FileStatus.Of(soft, followLinks: false)!.Kind);
        Assert.Equal(FileKind.Regular, FileStatus.Of(soft)!.Kind);
        // Five bytes is the length of "audio"; the size is the target's, not the link's.
        Assert.Equal(5, FileStatus.Of(soft)!.Size);
    }
}
