/*
 * Plays one song through the real game composition without a window and prints the outcome as a
 * sentence or as JSON. Run settles the flags first, then prepares the data folder, opens the
 * environment and finds the song, and only then hands a compose callback and a scripted player to
 * RunSimulation. A bad data folder or an unknown title ends the command through CommandLine.Fail
 * before anything is simulated.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `simulate [SONG] [--autoplay] [--miss-at K[,K...]] [--idle] [--json] [--data-dir DIR]`: one whole run
/// of the game scene headless on the stepped clock, and what came of it.
/// </summary>
public static class SimulateCommand
{
    public const string Synopsis = "canvasbeat simulate [SONG] [--autoplay] [--miss-at K[,K...]] [--idle] [--json] [--data-dir DIR]";

    public static Command Create()
    {
        var song = new Argument<string?>("SONG") { Arity = ArgumentArity.ZeroOrOne, Description = "The song's title (any case); the catalogue's first song when left out." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Catch every drop." };
        var missAt = new Option<int[]>("--miss-at")
        {
            HelpName = "K[,K...]",
            Description = "Let these drops pass (counted from 1 in launch order) and catch the others.",
            CustomParser = r =>
            {
                var numbers = new List<int>();
                foreach (var token in r.Tokens)
                    foreach (var part in token.Value.Split(','))
                    {
                        // NumberStyles.None admits digits only, so signs, spaces and empty parts
                        // are refused: "3,5" gives 3 and 5, while "3,,5", "3, 5" in one token and
                        // "0" are errors.
                        if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k > 0) numbers.Add(k);
                        else
                        {
                            // One bad part refuses the whole option: the numbers gathered so far
                            // are dropped, and the message quotes the full token rather than the
                            // part.
                            r.AddError($"--miss-at takes drop numbers from 1, separated by commas, not '{token.Value}'.");
                            return [];
                        }
                    }
                return [.. numbers];
            },
        };
        var idle = new Option<bool>("--idle") { Description = "Touch once to start and never again." };
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object." };
        var dataDir = CommandOptions.DataDir();
        var command = new Command("simulate", "One whole run of a song headless, as fast as the machine allows, and what came of it.")
        {
            song, autoplay, missAt, idle, json, dataDir,
        };
        // An absent --miss-at may come back as null; the empty list stands in, since Run reads its
        // Count straight away.
        command.SetAction(r => Run(r.GetValue(song), r.GetValue(autoplay), r.GetValue(missAt) ?? [], r.GetValue(idle), r.GetValue(json), r.GetValue(dataDir)));
        return command;
    }

    public static int Run(string? title, bool autoplay, IReadOnlyList<int> missAt, bool idle, bool json, string? dataDir)
    {
        // Checked before any folder is touched. Past this line idle is not read: it leaves
        // autoplay false and missAt empty, the same as giving none of the three flags.
        if (idle && (autoplay || missAt.Count > 0)) throw new UsageException("--idle never touches after the start; it cannot be combined with --autoplay or --miss-at.", showUsage: false);
        // Letting chosen drops pass means catching the others.
        autoplay |= missAt.Count > 0;

        var folders = AppFolders.Find(dataDir);
        string dataFolder;
        // Prepare creates the folder when it is missing and writes and deletes a probe file in it,
        // so even a simulation needs a writable data folder.
        try { dataFolder = DataFolder.Prepare(folders.Data); }
        catch (DataFolderException e) { return CommandLine.Fail("[error] " + e.Message); }
        // The run reads the player's settings but keeps its own: a simulation changes nothing on disk.
        var log = new Log(console: TextWriter.Null);
        // This log's console is TextWriter.Null, so what the environment, library and scene log to
        // it does not mix with the result on standard output.
        var environment = AppEnvironment.Open(PlatformInfo.Detect(), dataFolder, folders.Assets, log);

        // The same library serves the title lookup here and, through LaunchOptions, the composed
        // game, so the entry found belongs to the songs the scene carries and Compose builds no
        // second library.
        var library = new SongLibrary(folders.Assets, dataFolder, log);
        var entry = Catalogue.Find(title, library, environment.Settings);
        if (entry == null)
            return CommandLine.Fail(title == null ? "simulate: the catalogue has no songs." : $"simulate: no song titled \"{title}\" (see `canvasbeat songs`).");
        // The scene carries every song by name; only the played one's picture and tracks are read, within the run's wall time.
        var launch = new LaunchOptions { Start = FirstScreen.Game, Headless = true, Library = library };
        // Autoplay goes to the SimulationPlayer, not to LaunchOptions, whose director is added
        // only for a Home start. Headless fixes the scene's seed at 1, so the same song and flags
        // meet the same random choices.
        var simulation = new RunSimulation(host => GameComposition.Compose(host, environment, launch), new SimulationPlayer { Autoplay = autoplay, MissAt = missAt });
        var result = simulation.Run(entry, log);
        Console.WriteLine(json ? Json(result) : Text(result));
        // A run that was not finished still exits with 0; callers must read the result to tell.
        return 0;
    }

    public static string Json(SimulationResult r)
    {
        // Fractions are rounded for output only, so a completion of 1/3 prints as 0.3333. The
        // doubles must be finite, because JsonSerializer by default throws on NaN and infinity.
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

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Text(SimulationResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Song}: {r.Hits} of {r.Drops} drops caught ({r.Onsets} onsets), {r.Misses} missed, {(r.Revived ? "revived once, " : "")}" +
        $"{(r.Finished ? "finished" : "not finished")}; {r.Stars} stars, score {r.Score}; timing error mean {r.TimingMeanMs:0.0} ms, max {r.TimingMaxMs:0.0} ms; " +
        $"{r.SongSeconds:0.0} s of song in {r.WallSeconds:0.000} s");
}
