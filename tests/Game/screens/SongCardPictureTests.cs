using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Screens;

/// <summary>The song list's cards: each song's picture (locked ones dimmed, with a lock), its length and best score; thumbnails made once and kept.</summary>
public sealed class SongCardPictureTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-cards").FullName;
    private ShellApp? m_app;

    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    private ShellApp Boot()
    {
        m_app?.Dispose();
        m_app = ShellApp.Boot(m_data, seed: s =>
        {
            s.SetInt(CustomUserData.playTimes, 1);
            s.SetInt(RunKeepsake.BestScoreKey(1), 1590);
        }, adsMode: "none");
        m_app.Do(m_app.Driver.WaitForScreen<StateHome>());
        return m_app;
    }

    private SongCardPicture Card(string title) => m_app!.Driver.SongCell(title)!.GetComponent<SongCardPicture>()!;

    [Fact]
    public void CardsShowTheirPictureLengthAndBestAndLockedOnesAreDimmedWithALock()
    {
        Boot();
        var free = Card("Tundrel");
        Assert.Equal((SongThumbnails.Width, SongThumbnails.Height), (free.thumb!.texture!.width, free.thumb.texture.height));
        Assert.Equal(Canvasbeat.Engine.Rendering.Color.white, free.thumb.color);
        Assert.False(free.padlock!.activeSelf);
        Assert.Equal(("1:06", "Best 1590"), (free.length!.text, free.details!.text));

        var locked = Card("Lanternwake");
        Assert.NotNull(locked.thumb!.texture);
        Assert.Equal(SongCardPicture.Dimmed, locked.thumb.color);
        Assert.True(locked.padlock!.activeInHierarchy);
        Assert.Equal(("1:12", ""), (locked.length!.text, locked.details!.text));
    }

    [Fact]
    public void ThumbnailsAreMadeOnceAndReadFromTheDataFolderOnTheNextLaunch()
    {
        Boot();
        var folder = Path.Combine(m_data, SongThumbnails.FolderName, SongThumbnails.SongsFolderName);
        var made = Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(6, made.Count);
        var before = Card("Tundrel").thumb!.texture!.pixels;

        Boot();
        Assert.Equal(made, Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        Assert.Equal(before, Card("Tundrel").thumb!.texture!.pixels);
    }
}
