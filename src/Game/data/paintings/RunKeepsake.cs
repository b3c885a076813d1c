using System.Globalization;
using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<AppEnvironment, PaintingShelf> s_shelves = new();

    public static string BestScoreKey(int level) => string.Format(CultureInfo.InvariantCulture, "BEST_SCORE_{0}", level);

    /// <summary>The shelf of an environment's data folder: one per running game, so its thumbnails are made once.</summary>
    public static PaintingShelf ShelfOf(AppEnvironment environment) =>
        s_shelves.GetValue(environment, e => new PaintingShelf(e.DataFolder, PlayLog.Warning));

    public static void Record(SongPerformance perf, ISongData? song, AppEnvironment environment, DateTime finishedUtc)
    {
        if (EngineObject.FindObjectOfType<RunTally>() is { } tally)
        {
            perf.Caught = tally.caught;
            perf.Launched = tally.launched;
            perf.LongestStreak = tally.longestStreak;
        }
        if (song != null) RecordBest(perf, song.Level, environment.Settings);
        if (EngineObject.FindObjectOfType<PaintOnCanvas>() is not { coverTexture: { } cover } canvas) return;
        perf.Painting = PaintingImage.Compose(cover, canvas.imageSource?.material.mainTexture);
        try
        {
            var name = new PaintingName(finishedUtc, perf.Stars, perf.Score, song?.Name ?? perf.SongName ?? "Untitled");
            perf.PaintingFile = ShelfOf(environment).Keep(name, perf.Painting).Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The result still shows the painting; only keeping it failed.
            PlayLog.Warning($"The painting could not be kept: {e.Message}");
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
