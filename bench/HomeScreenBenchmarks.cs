using BenchmarkDotNet.Attributes;
using Canvasbeat.Testing;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Bench;

/// <summary>
/// A launch over a data folder of 1,000 imported songs, from a new host until the home screen shows its list:
/// the catalogue comes from the song folders' headers, no song's picture or tracks are read. Target: under 1 s.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class HomeScreenBenchmarks
{
    public const int ImportedSongs = 1000;

    private string m_data = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_data = Directory.CreateTempSubdirectory("canvasbeat-bench-home-").FullName;
        var shipped = Path.Combine(RepoAssets.Folder, "songs", "tundrel");
        for (var i = 0; i < ImportedSongs; i++)
        {
            var folder = Path.Combine(m_data, "songs", $"imported-{i:0000}");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "song.json"),
                $$"""{"title": "Imported {{i}}", "fileName": "imported-{{i:0000}}", "audio": "audio.wav", "picture": "picture.png", "length": 66.5, "id": "{{100 + i}}", "level": {{100 + i}}, "type": 0}""");
            File.WriteAllBytes(Path.Combine(folder, "audio.wav"), new byte[44]);
            File.Copy(Path.Combine(shipped, "picture.png"), Path.Combine(folder, "picture.png"));
            File.Copy(Path.Combine(shipped, "tracks.json"), Path.Combine(folder, "tracks.json"));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_data, recursive: true);

    [Benchmark]
    public int OpenTheHomeScreen()
    {
        // A returning player's settings: the first launch would start the first song by itself.
        using var app = ShellApp.Boot(m_data, _ => { }, s => s.SetInt(CustomUserData.playTimes, 1));
        app.Do(app.Driver.WaitForScreen<StateHome>());
        var songs = Quorvel.Tessaro.Core.Bootstrap.GetService<SongRepository>()!.m_songList.Count;
        return songs > ImportedSongs ? songs : throw new InvalidOperationException($"The home screen lists {songs} songs, not the {ImportedSongs} imported and the built-in ones.");
    }
}
