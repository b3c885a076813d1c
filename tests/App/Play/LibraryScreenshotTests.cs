using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Driving;
using Quorvel.Framework;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// A library's home list found by typing and sorted by artist, and the settings screen's music folder card, in a
/// real window under Xvfb on the stepped clock; kept under test-output/ for a look.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LibraryScreenshotTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shots-library").FullName;
    private readonly string m_music = Directory.CreateTempSubdirectory("canvasbeat-shots-music").FullName;

    public void Dispose()
    {
        Directory.Delete(m_data, true);
        Directory.Delete(m_music, true);
    }

    /// <summary>An imported song made of a demo song's files, under another title and artist.</summary>
    private void Song(int id, string title, string artist, string demo)
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_data, "songs", "song" + id)).FullName;
        var from = Path.Combine(AssetsFolder.Find(), "songs", demo);
        foreach (var file in new[] { "audio.qoa", "picture.png", "tracks.json" }) File.Copy(Path.Combine(from, file), Path.Combine(folder, file));
        File.WriteAllText(Path.Combine(folder, "song.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["title"] = title,
            ["artist"] = artist,
            ["audio"] = "audio.qoa",
            ["picture"] = "picture.png",
            ["length"] = 66.5,
            ["id"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["level"] = id,
            ["type"] = 0,
        }));
    }

    [SkippableFact]
    public void AHomeListFoundByTypingAndSortedByArtistAndTheMusicFolderCardShowInTheWindow()
    {
        Song(10, "Night Drive", "The Midnight Band", "mirefall");
        Song(11, "Saffron Remix", "Ayşe Yılmaz", "saffron-drift");
        Song(12, "Neon Nights", "Beyoncé Band", "cobalt-steps");
        Song(13, "Morning Tide", "Coastline", "tundrel");
        Song(14, "Nightjar", "Ayşe Yılmaz", "ninefold");
        Song(15, "Cold Harbour", "Night Ferry", "lanternwake");
        using var app = ShellApp.Boot(m_data, seed: s => s.SetInt(CustomUserData.playTimes, 1));
        using var window = ScreenshotWindow.Open(app);
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.Tap("SortButton"));
        app.Do(d.Tap("SortButton"));
        foreach (var c in "NIGHT") app.Host.Input.TypeChar(c);
        app.Do(d.Wait(0.5));
        var list = EngineObject.FindObjectOfType<SongList>()!;
        // Title or artist, case ignored, ordered by artist.
        Assert.Equal(["Nightjar", "Neon Nights", "Cold Harbour", "Night Drive"], list.Items.Select(s => s.Name));
        Assert.Equal(("Find: NIGHT", "Sort: artist"), (d.TextOf("FindText"), EngineObject.FindObjectOfType<SongFinder>()!.sortText!.text));
        window.Shot("home-find");

        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        app.Do(d.Tap("MusicFolderButton"));
        foreach (var c in Path.Combine(m_data, "songs")) app.Host.Input.TypeChar(c);
        app.Do(d.Wait(0.1));
        app.Do(d.Tap("MusicFolderSave"));
        app.Do(d.Wait(0.3));
        Assert.Contains("lie inside one another", EngineObject.FindObjectOfType<MusicFolderSetting>()!.Problem);
        window.Shot("settings-music-folder-card");

        // A good folder: its songs are analysed in the background and join the list under the settings.
        File.WriteAllBytes(Path.Combine(m_music, "01 - Harbour Lights.wav"), ImportListTests.Wav(4, 330));
        File.WriteAllBytes(Path.Combine(m_music, "02 - Low Tide.wav"), ImportListTests.Wav(4, 440));
        EngineObject.FindObjectOfType<MusicFolderSetting>()!.Take(m_music);
        Assert.True(app.Host.Services.Get<Library.LibraryWatcher>().Idle.Wait(TimeSpan.FromMinutes(2)));
        app.Do(d.Wait(0.3));
        Assert.Equal("Library: 2 analysed, 0 gone, 0 back", d.TextOf("MusicFolderStatus"));
        window.Shot("settings-music-folder");
        app.Do(d.Tap("BackButton"));
        app.Do(d.WaitForScreen<StateHome>());
        // Esc clears what was typed; the next order is the newest first.
        app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
        app.Do(d.Tap("SortButton"));
        app.Do(d.Wait(0.3));
        Assert.Equal(["Harbour Lights", "Low Tide"], list.Items.Take(2).Select(s => s.Name).Order());
        window.Shot("home-newest-from-library");
    }
}
