using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Game.Paintings;

/// <summary>
/// What a finished run leaves the player beyond its stars: the painting kept on the shelf, the song's
/// best score (kept under "BEST_SCORE_{level}", cleared with the rest of the progress), the longest
/// streak and the drops caught of those launched. Read off the game scene as the run ends.
/// </summary>
public static class RunKeepsake
{
    public static string BestScoreKey(int level) => string.Format(CultureInfo.InvariantCulture, "BEST_SCORE_{0}", level);

    /// <summary>The shelf of the host's data folder, one per host, so its thumbnails are made once; null without an environment.</summary>
    public static PaintingShelf? ShelfOf(GameHost host)
    {
        if (host.Services.TryGet<PaintingShelf>() is { } shelf) return shelf;
        if (host.Environment is not { } environment) return null;
        shelf = new PaintingShelf(environment.DataFolder, line => host.Log.Warning(line));
        host.Services.Add(shelf);
        return shelf;
    }

    public static void Record(GameHost host, SongPerformance perf, ISongData? song, DateTime finishedUtc)
    {
        if (EngineObject.FindObjectOfType<RunTally>() is { } tally)
        {
            perf.Caught = tally.caught;
            perf.Launched = tally.launched;
            perf.LongestStreak = tally.longestStreak;
        }
        if (song != null && host.Environment is { } environment) RecordBest(perf, song.Level, environment.Settings);
        if (EngineObject.FindObjectOfType<PaintOnCanvas>() is not { coverTexture: { } cover } canvas) return;
        perf.Painting = PaintingImage.Compose(cover, canvas.imageSource?.material.mainTexture);
        try
        {
            var name = new PaintingName(finishedUtc, perf.Stars, perf.Score, song?.Name ?? perf.SongName ?? "Untitled");
            perf.PaintingFile = ShelfOf(host)?.Keep(name, perf.Painting).Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The result still shows the painting; only keeping it failed.
            host.Log.Warning($"The painting could not be kept: {e.Message}");
        }
    }

    private static void RecordBest(SongPerformance perf, int level, SettingsStore settings)
    {
        var key = BestScoreKey(level);
        perf.BestScore = settings.GetInt(key, 0);
        perf.NewBest = perf.Score > perf.BestScore;
        if (!perf.NewBest) return;
        settings.SetInt(key, perf.Score);
        UserData.Flush(settings);
    }
}
