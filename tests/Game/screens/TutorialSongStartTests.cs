using Canvasbeat.Engine;
using Canvasbeat.Game.Driving;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Tests.Shell;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Screens;

/// <summary>A new player's home list starts the first song by itself a second after showing it.</summary>
public sealed class TutorialSongStartTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-tutorial-start").FullName;
    private readonly ShellApp m_app;

    // No tutorial mark: a first launch.
    public TutorialSongStartTests() => m_app = ShellApp.Boot(m_data, ScriptedGame.Scene());

    public void Dispose()
    {
        m_app.Dispose();
        Directory.Delete(m_data, true);
    }

    [Theory]
    [InlineData(0)]
    // Each new order re-binds every cell, and the first order after the catalogue's moves the song to another cell.
    [InlineData(1)]
    [InlineData(2)]
    public void TheSongIsStartedOnceWhateverTheCellsShowMeanwhile(int reorders)
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        var finder = EngineObject.FindObjectOfType<SongFinder>()!;
        for (var i = 0; i < reorders; i++)
        {
            finder.NextOrder();
            m_app.Host.Step();
        }
        m_app.Do(d.WaitForScreen<StatePlay>());
        m_app.Do(d.Wait(1.5));

        Assert.Equal("Tundrel", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
        Assert.Equal(["song_click", "song_start", "song_ap"], d.Events.Select(e => e.Name).Where(n => n != "song_impression"));
    }
}
