/*
 * Plays songs through a booted app and checks the picture files they leave behind, the texts of
 * the result screen and the gallery that lists them. The app and the tests share one temporary
 * data folder: a test can put paintings there before it boots the app, and can read the files
 * straight from disk afterwards. Input goes through the app's driver, and the waits for a screen
 * have to finish before anything on that screen is read or tapped.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Sdk;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>
/// A run played to its end keeps its painting; the result screen shows it with the best score, the
/// streak and the catches; the gallery on the home screen shows every painting and opens one full size.
/// </summary>
public sealed class PaintingsAndGalleryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no painting or best score
    /// carries over from one test to the next.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-paintings").FullName;
    private ShellApp? m_app;

    /// <summary>
    /// The app goes first because it works in the folder that is deleted next. It is still null if
    /// a test failed before its boot.
    /// </summary>
    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    private string Paintings => Path.Combine(m_data, PaintingShelf.FolderName);

    /// <summary>
    /// Returns only once the home screen is up, so callers can tap at once. A second call in one
    /// test closes the earlier app before another opens on the same folder, which keeps its files.
    /// </summary>
    private ShellApp Boot()
    {
        m_app?.Dispose();
        m_app = ShellApp.Boot(m_data, seed: s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        m_app.Do(m_app.Driver.WaitForScreen<StateHome>());
        return m_app;
    }

    /// <summary>
    /// Expects the home screen. The player is given no drops to let pass, so the run reaches the
    /// song's end without a revive; the last wait is for the result screen itself, whose texts the
    /// caller reads.
    /// </summary>
    private static void PlayToTheResult(ShellApp app, string song)
    {
        var d = app.Driver;
        app.Do(d.TapSong(song));
        app.Do(d.WaitForScreen<StatePlay>());
        app.Do(d.Play(new PaddleRunPlayer(), () => d.CurrentState is StateResult, 120, "the end of the song"));
        app.Do(d.WaitForScreen<StateResult>());
    }

    [Fact]
    public void EachRunPlayedToItsEndKeepsOnePaintingAndTheResultShowsItWithTheBest()
    {
        var app = Boot();
        var d = app.Driver;
        PlayToTheResult(app, "Tundrel");

        // The file name carries the song, stars and score, so parsing it gives the values that the
        // screen must agree with.
        var kept = Directory.GetFiles(Paintings, "*.png");
        var name = PaintingName.Parse(Path.GetFileName(Assert.Single(kept)))!;
        var painting = Canvasbeat.Game.Scenes.PictureLoader.Load(kept[0]);
        Assert.Equal((260, 168), (painting.width, painting.height));
        Assert.Equal(("Tundrel", 3, d.TextOf("Score")), (name.Song, name.Stars, name.Score.ToString()));
        // A file with the temp marker still in its name would be a write that never reached its
        // final name.
        Assert.Empty(Directory.GetFiles(Paintings, "*" + Canvasbeat.Files.AtomicFile.TempMarker + "*"));
        // Revealed where the drops landed, white where the cover still stands.
        Assert.Contains(painting.pixels, p => p.r < 200);
        Assert.Contains(painting.pixels, p => p is { r: 255, g: 255, b: 255 });

        // The picture on screen must match the saved file pixel for pixel.
        var shown = d.Find("Painting").GetComponent<RawImage>()!.texture!;
        Assert.Equal(painting.pixels, shown.pixels);
        Assert.True(d.IsShown("NewBest"));
        // Each catch is worth 10 points and nothing was missed, so the streak and both catch
        // counts are the same number: a score of 420 would expect 42 three times.
        var caught = name.Score / 10;
        Assert.Equal($"Longest streak {caught}  ·  Caught {caught} of {caught}", d.TextOf("RunStats"));
        Assert.Equal("Your first score for this song", d.TextOf("BestScore"));

        // The same score again is no new best, and it keeps a second painting.
        app.Do(d.Tap("ReplayButton"));
        app.Do(d.WaitForScreen<StatePlay>());
        // The same kind of player catches everything again, so the score ties with the first one.
        app.Do(d.Play(new PaddleRunPlayer(), () => d.CurrentState is StateResult, 120, "the end of the replay"));
        app.Do(d.WaitForScreen<StateResult>());
        Assert.False(d.IsShown("NewBest"));
        Assert.Equal($"Best: {name.Score}", d.TextOf("BestScore"));
        Assert.Equal(2, Directory.GetFiles(Paintings, "*.png").Length);

        // Both are in the gallery, reached from home.
        app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.Tap("GalleryButton"));
        app.Do(d.WaitForScreen<StateGallery>());
        Assert.Equal(2, EngineObject.FindObjectOfType<GalleryList>()!.Items.Count);
    }

    [Fact]
    public void TheGalleryShowsPaintingsNewestFirstOpensOneAndLeavesADamagedOneOutNamingItOnce()
    {
        // Paintings kept by earlier runs, and one whose file went bad.
        var shelf = new PaintingShelf(m_data);
        // The shelf writes into the folder that the app will open, so this has to happen before
        // the boot.
        var picture = FixtureSongsPicture();
        // Each painting is dated a day after the one before it, so the order of keeping is oldest
        // first and the gallery must turn it round.
        for (var i = 0; i < 4; i++)
            shelf.Keep(new PaintingName(new DateTime(2026, 12, 20 + i, 10, 0, 0, DateTimeKind.Utc), i % 4, 100 * i, "Song " + i), picture);
        // The name is well formed and has the latest date, so this one would lead the list if its
        // content were not checked.
        var damaged = new PaintingName(new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc), 2, 50, "Broken").FileName;
        File.WriteAllBytes(Path.Combine(Paintings, damaged), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        File.WriteAllText(Path.Combine(Paintings, "notes.png"), "not one of ours");

        var app = Boot();
        var d = app.Driver;
        app.Do(d.Tap("GalleryButton"));
        app.Do(d.WaitForScreen<StateGallery>());
        var list = EngineObject.FindObjectOfType<GalleryList>()!;
        Assert.Equal(["Song 3", "Song 2", "Song 1", "Song 0"], list.Items.Select(i => i.Entry.Name.Song));
        Assert.False(d.IsShown("EmptyNotice"));
        // The list counts rows, not paintings: four paintings fill one row of three and start a
        // second.
        Assert.Equal(2, list.itemCount); // rows of three
        Assert.Single(app.Host.Log.Lines, l => l.Text.Contains(damaged));

        // Tiles count from 0, so Tile1 of the first row is the second newest painting, Song 2.
        app.Do(d.Tap(list.CellFor(0)!.transform.Find("Tile1")!.Find("Card")!.gameObject));
        Assert.True(d.IsShown("Viewer"));
        Assert.StartsWith("Song 2", d.TextOf("ViewerCaption"));
        // The viewer has to show the full 260 by 168 picture, not the thumbnail from the tile.
        Assert.Equal((260, 168), (d.Find("Viewer").GetComponentInChildren<RawImage>()!.texture!.width, d.Find("Viewer").GetComponentInChildren<RawImage>()!.texture!.height));
        // Esc closes the painting first, then leaves the gallery.
        app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
        // The key press needs some frames to take effect before the viewer is looked at.
        app.Do(d.Wait(0.1));
        Assert.False(d.IsShown("Viewer"));
        Assert.Equal(typeof(StateGallery), d.CurrentState?.GetType());
        app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
        app.Do(d.WaitForScreen<StateHome>());

        // A second visit reads the thumbnails already made and names the damaged file no more.
        app.Do(d.Tap("GalleryButton"));
        app.Do(d.WaitForScreen<StateGallery>());
        // The log covers both visits, so a single line means that the second one added none.
        Assert.Single(app.Host.Log.Lines, l => l.Text.Contains(damaged));
        // One thumbnail for each readable painting; the damaged file and notes.png get none.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(Paintings, PaintingShelf.ThumbsFolderName)).Length);
    }

    [Fact]
    public void AnEmptyGallerySaysHowToFillIt()
    {
        // Nothing was kept in this test's folder, so the list has no rows and the notice takes
        // their place.
        var app = Boot();
        var d = app.Driver;
        app.Do(d.Tap("GalleryButton"));
        app.Do(d.WaitForScreen<StateGallery>());
        Assert.True(d.IsShown("EmptyNotice"));
        Assert.Equal(0, EngineObject.FindObjectOfType<GalleryList>()!.itemCount);
    }

    /// <summary>
    /// Red holds the low byte of the pixel's index and green the high byte, so pixel 300 gets red
    /// 44 and green 1. The 43,680 pixels all differ in colour.
    /// </summary>
    private static Canvasbeat.Engine.Rendering.Texture2D FixtureSongsPicture()
    {
        var t = new Canvasbeat.Engine.Rendering.Texture2D(260, 168);
        for (var i = 0; i < t.pixels.Length; i++) t.pixels[i] = new Canvasbeat.Engine.Rendering.Color32((byte)i, (byte)(i >> 8), 90, 255);
        return t;
    }
}
