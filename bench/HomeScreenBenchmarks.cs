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
/// A launch over a data folder of 1,000 imported songs, from a new host until the home screen shows its list:
/// the catalogue comes from the song folders' headers; no song's tracks are read, and the cards on screen show
/// the thumbnails the first launch made. Target: under 1 s.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class HomeScreenBenchmarks
{
    public const int ImportedSongs = 1000;

    private string m_data = null!;

    [GlobalSetup]
    public void Setup() => m_data = WriteSongs(ImportedSongs);

    /// <summary>A data folder of <paramref name="count"/> imported songs made of the shipped song's files.</summary>
    public static string WriteSongs(int count)
    {
        var data = Directory.CreateTempSubdirectory("canvasbeat-bench-home-").FullName;
        var shipped = Path.Combine(RepoAssets.Folder, "songs", "tundrel");
        for (var i = 0; i < count; i++)
        {
            var folder = Path.Combine(data, "songs", $"imported-{i:0000}");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "song.json"),
                $$"""{"title": "Imported {{i}}", "fileName": "imported-{{i:0000}}", "audio": "audio.wav", "picture": "picture.png", "length": 66.5, "id": "{{100 + i}}", "level": {{100 + i}}, "type": 0}""");
            File.WriteAllBytes(Path.Combine(folder, "audio.wav"), new byte[44]);
            File.Copy(Path.Combine(shipped, "picture.png"), Path.Combine(folder, "picture.png"));
            File.Copy(Path.Combine(shipped, "tracks.json"), Path.Combine(folder, "tracks.json"));
        }
        return data;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_data, recursive: true);

    [Benchmark]
    public int OpenTheHomeScreen()
    {
        // Composed as a launch composes a host (the app's own build is one precompiled image, not to be loaded
        // beside these assemblies): the environment, the stand-ins, the song library, then the boot scene.
        var log = new Log(console: TextWriter.Null);
        var environment = AppEnvironment.Open(RuntimePlatform.LinuxPlayer, m_data, RepoAssets.Folder, log);
        // A returning player: the first launch would start the first song by itself.
        environment.Settings.SetInt(CustomUserData.playTimes, 1);
        using var host = new GameHost(new SteppedClock(), log) { Environment = environment };
        host.Screen.width = 540;
        host.Screen.height = 960;
        StandIns.Register(host, "none");
        host.Services.Add(new SongLibrary(environment.AssetsFolder, environment.DataFolder, log));
        host.Scenes.LoadSceneAsync(BootScene.Register(host.Scenes.Registry, _ => { }));
        var driver = new ShellDriver(host);
        driver.Run(driver.WaitForScreen<StateHome>(), 60);
        var songs = host.Services.Get<Quorvel.Tessaro.Core.Bootstrap>().GetRequiredService<SongRepository>()!.m_songList.Count;
        return songs > ImportedSongs ? songs : throw new InvalidOperationException($"The home screen lists {songs} songs, not the {ImportedSongs} imported and the built-in ones.");
    }
}
