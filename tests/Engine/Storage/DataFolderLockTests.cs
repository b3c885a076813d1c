/*
 * Puts a symbolic link where the data folder's lock file belongs and checks that taking the lock
 * fails with a message that names the problem and the command to remove the link. Each case runs
 * in its own temporary folder, deleted on dispose.
 */
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string LockPath => Path.Combine(m_folder.Path, DataFolderLock.FileName);

    [Theory]
    [InlineData("file", "a symbolic link to")]
    [InlineData("dangling", "which does not exist")]
    [InlineData("loop", "leads round in a loop")]
    public void ALinkInTheLocksPlaceIsNamedWithItsMendAndNothingIsWrittenThroughIt(string kind, string said)
    {
        var elsewhere = Path.Combine(m_folder.Path, "precious.txt");
        switch (kind)
        {
            case "file":
                File.WriteAllText(elsewhere, "keep me");
                File.CreateSymbolicLink(LockPath, elsewhere);
                break;
            case "dangling": File.CreateSymbolicLink(LockPath, Path.Combine(m_folder.Path, "gone")); break;
            // The link points at itself, so following it can never reach a file.
            case "loop": File.CreateSymbolicLink(LockPath, LockPath); break;
        }

        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(m_folder.Path));

        Assert.Contains(said, e.Message);
        Assert.Contains($"rm '{LockPath}'", e.Message);
        // A bad link must not be mistaken for a lock held by another running game.
        Assert.DoesNotContain("already running", e.Message);
        if (kind == "file") Assert.Equal("keep me", File.ReadAllText(elsewhere));
    }
}
