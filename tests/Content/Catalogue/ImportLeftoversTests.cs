using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;

namespace Canvasbeat.Content.Tests.Catalogue;

/// <summary>Work folders of killed imports go at the next import; one whose import still runs (its lock is held) stays.</summary>
public sealed class ImportLeftoversTests : IDisposable
{
    private readonly SongFolderFixture m_data = new();

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void ALeftoverNoRunningImportHoldsIsClearedAndAHeldOneStays()
    {
        var killed = m_data.Song(".import-killed", songJson: SongFolderFixture.SongJson("Killed", "4"));
        var (running, held) = ImportLeftovers.Begin(m_data.Songs);
        Directory.CreateDirectory(running);
        File.WriteAllText(Path.Combine(running, "song.json"), SongFolderFixture.SongJson("Running", "5"));
        var orphanLock = Path.Combine(m_data.Songs, ".import-gone.lock");
        File.WriteAllText(orphanLock, "");
        File.SetLastWriteTimeUtc(orphanLock, DateTime.UtcNow.AddHours(-1));

        // Never a song, whether complete or not.
        Assert.Empty(SongFolders.Read(m_data.Songs).Songs);
        Assert.Equal(1, ImportLeftovers.Clean(m_data.Songs));

        Assert.False(Directory.Exists(killed));
        Assert.False(File.Exists(orphanLock));
        Assert.True(Directory.Exists(running));
        ImportLeftovers.End(running, held);
        Assert.Empty(Directory.GetFileSystemEntries(m_data.Songs));
    }
}
