/*
 * Works through the song table row by row: composes the samples, encodes them to disk, decodes
 * that same file and analyses the result, so the audio must be written before the tracks and
 * length can be derived. Each pass also adds an entry to a list that is saved only after the loop,
 * so a run that throws midway leaves new song folders beside the earlier song list. FindRoot is
 * consulted only when the first argument is missing or starts with a dash.
 */
using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Audio.Qoa;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Plot;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Tools.DemoSongs;

// Writes the demo songs into assets/: audio (QOA), picture, tracks computed from the written audio, song.json, songlist.json.
// Usage: dotnet run --project tools/DemoSongs -- [ASSETS_DIR] [--plots DIR]
var assets = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : Path.Combine(FindRoot(), "assets");
var plotsAt = Array.IndexOf(args, "--plots");
// A trailing --plots with no folder after it gives null, so plots are skipped without an error.
var plots = plotsAt >= 0 && plotsAt + 1 < args.Length ? args[plotsAt + 1] : null;

// Row order matters: the index goes into the song list, so Lanternwake at index 3 gets 4 and "3",
// and inserting a row renumbers those after it.
DemoSong[] songs =
[
    new("Tundrel", "tundrel", 96, 0, 66, 11, 0),
    new("Mirefall", "mirefall", 96, 5, 70, 12, 0),
    new("Cobalt Steps", "cobalt-steps", 120, 2, 64, 13, 0),
    new("Lanternwake", "lanternwake", 120, 9, 72, 14, 2),
    new("Saffron Drift", "saffron-drift", 140, 4, 68, 15, 0),
    new("Ninefold", "ninefold", 140, 7, 75, 16, 2),
];

var entries = new List<SongListEntry>();
for (var i = 0; i < songs.Length; i++)
{
    var song = songs[i];
    var folder = Path.Combine(assets, "songs", song.Slug);
    Directory.CreateDirectory(folder);
    var samples = Composer.Compose(song);
    var audioPath = Path.Combine(folder, "audio.qoa");
    File.WriteAllBytes(audioPath, QoaEncoder.Encode(samples, 1, Composer.Rate));
    File.WriteAllBytes(Path.Combine(folder, "picture.png"), PicturePainter.Paint(song.Seed, PictureFitter.Width, PictureFitter.Height));

    // The tracks come from the audio as the game will play it, never from the notes written above.
    var (decoded, rate) = AudioDecoder.DecodeMono(audioPath);
    var result = SongAnalyzer.AnalyzeDetailed(decoded, rate);
    TracksJson.Write(Path.Combine(folder, "tracks.json"), result.Tracks);
    // The cast keeps the fraction that integer division would drop: 100000 samples at 44100 Hz
    // give 2.268.
    var length = Math.Round((double)decoded.Length / rate, 3);
    File.WriteAllText(Path.Combine(folder, SongFile.Name), new SongFile(song.Name, song.Slug, "audio.qoa", "picture.png", length).ToJson());
    if (plots != null)
    {
        Directory.CreateDirectory(plots);
        AnalysisPlot.Save(Path.Combine(plots, song.Slug + ".png"), result, song.Name);
    }
    entries.Add(new SongListEntry(song.Name, i + 1, i.ToString(), song.Type, 0, "", song.Slug));
    var t = result.Tracks;
    // Upper median of the beats' tempos: four beats take the third smallest. No beats gives 0, as
    // ElementAt would throw.
    var tempo = t.Beats.Count > 0 ? t.Beats.Select(b => b.Bpm).Order().ElementAt(t.Beats.Count / 2) : 0;
    Console.WriteLine($"{song.Name}: {length:0.0} s at {song.Bpm} BPM (measured {tempo:0.0}), {t.Onsets.Count} onsets, "
        + $"{t.Chromas.Select(c => c.Note).Distinct().Count()} pitch classes, {t.Segments.Count} segments");
}
File.WriteAllText(Path.Combine(assets, SongListFile.Name), new SongListFile(1, entries).ToJson());

static string FindRoot()
{
    // Climbs from the working directory; Parent is null above the filesystem root, which ends the
    // loop.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the repository, or name the assets folder");
}
