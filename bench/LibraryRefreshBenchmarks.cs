using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Driving;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Songs;
using Canvasbeat.Testing;
using Quorvel.Framework;

namespace Canvasbeat.Bench;

/// <summary>
/// A song the library scan adds while the home screen shows 1,000 songs. The scan's worker reads the song folders
/// again (off the frame); the frame then only takes the new list: the entries with their stars, the search's keys
/// and the cards. Target for the frame's part: well within one frame (16.7 ms).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LibraryRefreshBenchmarks
{
    private string m_data = null!;
    private GameHost m_host = null!;
    private SongLibrary m_library = null!;
    private SongRepository m_repository = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_data = HomeScreenBenchmarks.WriteSongs(HomeScreenBenchmarks.ImportedSongs);
        var log = new Log(console: TextWriter.Null);
        var environment = AppEnvironment.Open(RuntimePlatform.LinuxPlayer, m_data, RepoAssets.Folder, log);
        environment.Settings.SetInt(CustomUserData.playTimes, 1);
        m_host = new GameHost(new SteppedClock(), log) { Environment = environment };
        m_host.Screen.width = 540;
        m_host.Screen.height = 960;
        StandIns.Register(m_host, "none");
        m_library = new SongLibrary(environment.AssetsFolder, environment.DataFolder, log);
        m_host.Services.Add(m_library);
        m_host.Scenes.LoadSceneAsync(BootScene.Register(m_host.Scenes.Registry, _ => { }));
        var driver = new ShellDriver(m_host);
        driver.Run(driver.WaitForScreen<StateHome>(), 60);
        m_repository = m_host.Services.Get<Quorvel.Tessaro.Core.Bootstrap>().GetRequiredService<SongRepository>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    /// <summary>The scan's worker: every song folder's header read again.</summary>
    [Benchmark]
    public int RereadTheSongFolders()
    {
        m_library.Reread();
        return m_library.Changes;
    }

    /// <summary>The frame: the home list takes the catalogue the worker made.</summary>
    [Benchmark]
    public int TheHomeListTakesTheNewSongs()
    {
        m_repository.LoadSongList();
        m_host.Step();
        return m_repository.m_songList.Count;
    }
}
