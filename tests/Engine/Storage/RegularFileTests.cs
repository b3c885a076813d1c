/*
 * Tries RegularFile and FileStatus on real files in a temporary folder, with PosixFiles making the
 * unusual kinds. Refusal gives a reason or null, and ReadAllBytes must agree by throwing or
 * returning the bytes, so the tests ask both about the same path.
 */
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

/// <summary>Outside input is read only from a regular file, without blocking, and never past its limit.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The two /dev kinds are made as symbolic links, so "device" in the message shows that the
    /// link's target is judged.
    /// </summary>
    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("folder", "folder")]
    [InlineData("/dev/zero", "device")]
    [InlineData("/dev/null", "device")]
    [InlineData("huge", "at most 1 MB")]
    public async Task AnythingButASmallRegularFileIsRefusedWithoutReading(string kind, string said)
    {
        var path = m_folder.File("input");
        PosixFiles.Make(path, kind);

        // The read below goes through Task.Run because ReadAllBytes is synchronous: called
        // directly, it would block before the timeout could start.
        Assert.Contains(said, RegularFile.Refusal(path, 1024 * 1024));
        // WaitAsync fails the test with a timeout if the read hangs.
        var e = await Assert.ThrowsAsync<FileRefusedException>(() => Task.Run(() => RegularFile.ReadAllBytes(path, 1024 * 1024)).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.StartsWith(path + ": ", e.Message);
    }

    [Fact]
    public void TheLimitIsInclusive()
    {
        var path = m_folder.File("input");
        File.WriteAllBytes(path, new byte[100]);
        Assert.Null(RegularFile.Refusal(path, 100));
        Assert.Equal(100, RegularFile.ReadAllBytes(path, 100).Length);
        Assert.NotNull(RegularFile.Refusal(path, 99));
        Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 99));
    }

    [Fact]
    public void ALinkToARegularFileIsReadAndIsTheSameFile()
    {
        var path = m_folder.File("song.wav");
        File.WriteAllText(path, "audio");
        var soft = m_folder.File("soft.wav");
        File.CreateSymbolicLink(soft, path);
        var hard = m_folder.File("hard.wav");
        // The C function returns 0 on success. It takes the existing path first, the reverse of
        // File.CreateSymbolicLink.
        Assert.Equal(0, Link(path, hard));
        var other = m_folder.File("other.wav");
        File.WriteAllText(other, "audio");

        Assert.Equal("audio"u8.ToArray(), RegularFile.ReadAllBytes(soft, 10));
        Assert.True(FileStatus.SameFile(soft, path));
        Assert.True(FileStatus.SameFile(hard, path));
        Assert.True(FileStatus.SameFile(soft, hard));
        // Both files hold "audio", so equal content does not make them the same file. The next
        // check uses a path that does not exist, which gives false and not an exception.
        Assert.False(FileStatus.SameFile(other, path));
        Assert.False(FileStatus.SameFile(m_folder.File("new.json"), path));
        Assert.Equal(FileKind.SymbolicLink, FileStatus.Of(soft, followLinks: false)!.Kind);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string created);
}
