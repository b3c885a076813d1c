using Canvasbeat.App.Library;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Songs;
using Canvasbeat.Testing;

namespace Canvasbeat.App.Tests;

/// <summary>The music folder named while the game runs: caught up on a worker, its songs reaching the library as they come.</summary>
public sealed class LibraryWatcherTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("canvasbeat-watcher").FullName;
    private readonly List<string> m_warnings = [];
    private string Data => Path.Combine(m_root, "data");

    public void Dispose() => Directory.Delete(m_root, true);

    private string Music(string name, int files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_root, name)).FullName;
        for (var i = 1; i <= files; i++) File.WriteAllBytes(Path.Combine(folder, $"{i:00} - {name} {i}.wav"), ImportListTests.Wav(3, 220 + 40 * i));
        return folder;
    }

    private (LibraryWatcher, SongLibrary) Watcher()
    {
        Directory.CreateDirectory(Data);
        var library = new SongLibrary(RepoAssets.Folder, Data, new Log(console: TextWriter.Null));
        return (new LibraryWatcher(Data, RepoAssets.Folder, null, library, line => { lock (m_warnings) m_warnings.Add(line); }), library);
    }

    private static string[] Imported(SongLibrary library) => library.Songs.Where(s => s.Header.Folder.Contains("/data/")).Select(s => s.Title).Order().ToArray();

    private static void Settle(LibraryWatcher watcher) => Assert.True(watcher.Idle.Wait(TimeSpan.FromMinutes(3)), "the catch-up did not end");

    [Fact]
    public void ANamedFolderIsCaughtUpInTheBackgroundAndAnotherNamedMeanwhileTakesItsPlace()
    {
        var (watcher, library) = Watcher();
        Assert.Null(watcher.Folder);
        var first = Music("first", 6);
        var second = Music("second", 2);
        var changes = library.Changes;

        Assert.Null(watcher.Set(first));
        Assert.Equal(first, watcher.Folder);
        Settle(watcher);
        Assert.Equal(["first 1", "first 2", "first 3", "first 4", "first 5", "first 6"], Imported(library));
        // Told as they came (at most once a second), so the list did not wait for the whole folder.
        Assert.True(library.Changes > changes);
        Assert.Equal("Library: 6 analysed, 0 gone, 0 back", watcher.Status);

        // Named while the first is caught up with again: the scan in hand stops, and the last folder named wins.
        File.WriteAllBytes(Path.Combine(first, "07 - first 7.wav"), ImportListTests.Wav(3, 600));
        watcher.CatchUp();
        Assert.Null(watcher.Set(second));
        Settle(watcher);
        Assert.Equal(second, LibraryState.Read(Data, _ => { }).Folder);
        Assert.Equal(["second 1", "second 2"], Imported(library));

        // No folder: nothing more is imported, and the songs in the list stay.
        watcher.Clear();
        Settle(watcher);
        Assert.Null(watcher.Folder);
        Assert.Null(LibraryState.Read(Data, _ => { }).Folder);
        Assert.Equal(["second 1", "second 2"], Imported(library));
        Assert.Empty(m_warnings);
    }
}
