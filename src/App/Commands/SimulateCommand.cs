using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `simulate [SONG] [--autoplay] [--miss-at K[,K...]] [--idle] [--json] [--data-dir DIR]`: one whole run
/// of the game scene headless on the stepped clock, and what came of it.
/// </summary>
public static class SimulateCommand
{
    public static int Run(string[] args)
    {
        string? title = null, dataDir = null;
        bool autoplay = false, idle = false, json = false;
        var missAt = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--autoplay": autoplay = true; break;
                case "--idle": idle = true; break;
                case "--json": json = true; break;
                case "--data-dir": dataDir = ImportCommand.DataDirValue(args, ref i); break;
                case "--miss-at":
                    if (i + 1 >= args.Length) throw new UsageException("--miss-at needs drop numbers, e.g. --miss-at 3,5.", showUsage: false);
                    missAt.AddRange(DropNumbers(args[++i]));
                    break;
                case var a when a.StartsWith('-'): throw new UsageException($"Unknown option '{a}' for simulate.");
                case var a when title == null: title = a; break;
                default: throw new UsageException($"simulate: unexpected argument '{args[i]}'");
            }
        }
        if (idle && (autoplay || missAt.Count > 0)) throw new UsageException("--idle never touches after the start; it cannot be combined with --autoplay or --miss-at.", showUsage: false);
        // Letting chosen drops pass means catching the others.
        autoplay |= missAt.Count > 0;

        string dataFolder;
        try { dataFolder = DataFolder.Prepare(DataFolder.Resolve(dataDir)); }
        catch (DataFolderException e) { return CommandLine.Fail("[error] " + e.Message); }
        var assets = AssetsFolder.Find();
        // The run reads the player's settings but keeps its own: a simulation changes nothing on disk.
        var log = new Log(console: TextWriter.Null);
        var environment = AppEnvironment.Open(PlatformInfo.Detect(), dataFolder, assets, log);

        var entry = Catalogue.Find(title, environment, log);
        if (entry == null)
            return CommandLine.Fail(title == null ? "simulate: the catalogue has no songs." : $"simulate: no song titled \"{title}\" (see `canvasbeat songs`).");
        // Reading the song's picture and tracks is part of the run's wall time, though done before the scene is built.
        var loading = Stopwatch.StartNew();
        var folders = GameSceneOptions.ForFolders(assets, dataFolder);
        var simulation = new RunSimulation(new GameSceneOptions { SongRoots = folders.SongRoots, Songs = OnlyTheSong(folders.SongRoots, entry, log), SplashFolder = folders.SplashFolder, Seed = 1 },
            new SimulationPlayer { Autoplay = autoplay, MissAt = missAt });
        loading.Stop();
        var result = simulation.Run(entry, log, host => HostServices.Register(host, environment));
        result = result with { WallSeconds = loading.Elapsed.TotalSeconds + result.WallSeconds };
        Console.WriteLine(json ? Json(result) : Text(result));
        return 0;
    }

    /// <summary>
    /// The played song's asset alone, from its folder: the scene would pick it by title among all of
    /// them anyway, and decoding the others costs more than the run. Null (all songs) when it is not found there.
    /// </summary>
    private static IReadOnlyList<SongsData>? OnlyTheSong(IReadOnlyList<string> roots, SongData entry, Log log)
    {
        if (string.IsNullOrEmpty(entry.fileName) || entry.fileName.IndexOfAny(['/', '\\']) >= 0 || entry.fileName is "." or "..") return null;
        foreach (var root in roots)
        {
            var folder = Path.Combine(root, entry.fileName);
            if (!Directory.Exists(folder)) continue;
            try
            {
                var song = SongAssetLoader.Load(folder);
                if (song.title == entry.Name) return [song];
            }
            catch (Exception e) when (e is SongAssetException or IOException)
            {
                log.Warning($"simulate: {folder}: {e.Message}");
            }
        }
        return null;
    }

    private static IEnumerable<int> DropNumbers(string value)
    {
        foreach (var part in value.Split(','))
            yield return int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k > 0
                ? k : throw new UsageException($"--miss-at takes drop numbers from 1, separated by commas, not '{value}'.", showUsage: false);
    }

    public static string Json(SimulationResult r)
    {
        var o = new Dictionary<string, object>
        {
            ["song"] = r.Song,
            ["onsets"] = r.Onsets,
            ["drops"] = r.Drops,
            ["hits"] = r.Hits,
            ["misses"] = r.Misses,
            ["revived"] = r.Revived,
            ["finished"] = r.Finished,
            ["stars"] = r.Stars,
            ["score"] = r.Score,
            ["completion"] = Math.Round(r.Completion, 4),
            ["timingErrorMs"] = new Dictionary<string, double> { ["mean"] = Math.Round(r.TimingMeanMs, 2), ["p99"] = Math.Round(r.TimingP99Ms, 2), ["max"] = Math.Round(r.TimingMaxMs, 2) },
            ["songSeconds"] = Math.Round(r.SongSeconds, 3),
            ["wallSeconds"] = Math.Round(r.WallSeconds, 4),
        };
        return JsonSerializer.Serialize(o);
    }

    private static string Text(SimulationResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Song}: {r.Hits} of {r.Drops} drops caught ({r.Onsets} onsets), {r.Misses} missed, {(r.Revived ? "revived once, " : "")}" +
        $"{(r.Finished ? "finished" : "not finished")}; {r.Stars} stars, score {r.Score}; timing error mean {r.TimingMeanMs:0.0} ms, max {r.TimingMaxMs:0.0} ms; " +
        $"{r.SongSeconds:0.0} s of song in {r.WallSeconds:0.000} s");
}
