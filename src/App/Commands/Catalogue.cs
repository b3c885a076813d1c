using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Quorvel.Framework;

namespace Canvasbeat.App.Commands;

/// <summary>The song catalogue as the game reads it (built-in list, then imported songs).</summary>
public static class Catalogue
{
    /// <summary>The entry titled <paramref name="title"/>, or the first when null; null when there is none. Runs in a host of its own.</summary>
    public static SongData? Find(string? title, AppEnvironment environment, Log log)
    {
        using var host = new GameHost(new Engine.Timing.SteppedClock(), log) { Environment = environment };
        return Pick(new GameObject("Catalogue").AddComponent<SongRepository>(), title);
    }

    /// <summary>Loads the repository's list and picks from it as <see cref="Find"/> does.</summary>
    public static SongData? Pick(SongRepository repository, string? title)
    {
        repository.LoadSongList();
        var songs = repository.GetEntities().OfType<SongData>().ToList();
        return title == null ? songs.FirstOrDefault() : songs.FirstOrDefault(s => s.Name == title);
    }
}
