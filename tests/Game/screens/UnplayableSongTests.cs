/*
 * Boots the whole game over a temporary data folder that holds an imported song with broken
 * tracks, taps the song and checks what the home screen, the list and the events show afterwards.
 * The constructor must write the song before it boots the app, because the test expects it in the
 * list on reaching the home screen. Dispose shuts the app before it deletes the folder the app
 * runs on.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Driving;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Tests.Shell;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Screens;

/// <summary>An imported song whose tracks break their rules: its files are read only when it is tapped.</summary>
public sealed class UnplayableSongTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-unplayable").FullName;
    private readonly ShellApp m_app;

    public UnplayableSongTests()
    {
        Scenes.FixtureSongFolder.WriteInto(Path.Combine(m_data, "songs", "damaged"),
            """{"title": "Damaged", "fileName": "damaged", "id": "11", "level": 11, "type": 0, "audio": "audio.wav", "picture": "picture.png", "length": 30.5}""",
            """{"onsets": [{"time": -1, "strength": 1}]}""");
        // One recorded play keeps this from being a first launch, in which the home list would
        // start a song by itself.
        m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(), s => s.SetInt(CustomUserData.playTimes, 1));
    }

    public void Dispose()
    {
        m_app.Dispose();
        Directory.Delete(m_data, true);
    }

    [Fact]
    public void ATapOnASongThatCannotBePlayedSaysSoOnTheHomeScreenAndTheSongLeavesTheList()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        Assert.Contains(EngineObject.FindObjectOfType<SongList>()!.Items, s => s.Name == "Damaged");

        m_app.Do(d.TapSong("Damaged"));
        m_app.Host.Step(5);

        Assert.IsType<StateHome>(d.CurrentState);
        Assert.Equal("\"Damaged\" cannot be played: its files are damaged", d.TextOf("SongTitle"));
        Assert.DoesNotContain(EngineObject.FindObjectOfType<SongList>()!.Items, s => s.Name == "Damaged");
        Assert.DoesNotContain("song_start", d.Events.Select(e => e.Name));
    }
}
