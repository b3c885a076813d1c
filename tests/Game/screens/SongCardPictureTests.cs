/*
 * Checks what a song's card shows and how its thumbnail is stored. Tests call Boot, which starts
 * the app on the class's one data folder and waits for the home screen, and then look up a card by
 * its title. Booting twice in a test stands for a second launch, since the files of the first are
 * still there.
 */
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

    /// <summary>
    /// Closes the app before it starts another on the same folder. The best score is stored under
    /// the key for song 1, which is the one Tundrel's card shows.
    /// </summary>
    private ShellApp Boot(int best = 1590)
    {
        m_app?.Dispose();
        m_app = ShellApp.Boot(m_data, seed: s =>
        {
            s.SetInt(CustomUserData.playTimes, 1);
            s.SetInt(RunKeepsake.BestScoreKey(1), best);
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
        // White leaves the picture's own colours unchanged; a locked card has the same kind of
        // picture, tinted with Dimmed.
        Assert.Equal(Canvasbeat.Engine.Rendering.Color.white, free.thumb.color);
        Assert.False(free.padlock!.activeSelf);
        Assert.Equal(("1:06", "Best 1590"), (free.length!.text, free.details!.text));

        var locked = Card("Lanternwake");
        Assert.NotNull(locked.thumb!.texture);
        Assert.Equal(SongCardPicture.Dimmed, locked.thumb.color);
        Assert.True(locked.padlock!.activeInHierarchy);
        Assert.Equal(("1:12", ""), (locked.length!.text, locked.details!.text));
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void ALongTitleAndALargeBestAreCutShortOfThePreviewButtonAtAnyWindowSize(int width, int height)
    {
        // A five digit score makes the second line long as well.
        var app = Boot(best: 99990);
        app.Host.Screen.width = width;
        app.Host.Screen.height = height;
        var cell = app.Driver.SongCell("Tundrel")!;
        // The title is set directly on the live cell, and the short wait lets the new window size
        // and text be laid out.
        cell.nameText!.text = "A title far longer than any card could hold on one line";
        app.Do(app.Driver.Wait(0.1));

        var preview = cell.transform.Find("Card/PreviewButton")!.GetComponent<Button>()!.screenRect;
        var texts = app.Host.UI.BuildDrawList(cell.gameObject.scene!).Commands.OfType<UiText>()
            .Where(t => t.Text == cell.nameText.text || t.Text == "Best 99990").ToList();
        // Both texts must have been drawn, otherwise the check on all of them could pass with
        // nothing to look at.
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.True(t.Clip is { } clip && clip.Max.X <= preview.Min.X, $"{t.Text} clipped to {t.Clip}, the button starts at {preview.Min.X}"));
        // The title is shortened by the window to end in "…" within its place, which ends before the button too.
        var title = texts.Single(t => t.Text == cell.nameText.text);
        // Clipping alone would cut a letter in half, so the title's own box must end before the
        // button too.
        Assert.True(title.Ellipsis && title.Position.X + title.Size.X <= preview.Min.X);
    }

    [Fact]
    public void ThumbnailsAreMadeOnceAndReadFromTheDataFolderOnTheNextLaunch()
    {
        Boot();
        var folder = Path.Combine(m_data, SongThumbnails.FolderName, SongThumbnails.SongsFolderName);
        // Maps each file to its time of writing. A thumbnail made again on the second launch would
        // change its time, and an added or missing one would change the set.
        var made = Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(6, made.Count);
        // Taken before the second boot, because that disposes of this app and Card looks in the
        // current one.
        var before = Card("Tundrel").thumb!.texture!.pixels;

        Boot();
        Assert.Equal(made, Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        Assert.Equal(before, Card("Tundrel").thumb!.texture!.pixels);
    }
}
