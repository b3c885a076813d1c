/*
 * Fills a data folder with imported songs, good and faulty, runs the songs command on it as a
 * separate process and checks the rows and the errors. It then opens the same folder with
 * SongLibrary inside the test process, to show that the command and the game agree on the songs.
 * The Song helper must write all folders before either of them reads.
 */
using Canvasbeat.Content;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;

namespace Canvasbeat.App.Tests;

/// <summary>`songs` lists exactly the songs the game carries, reports each refused folder once, and prints titles safely.</summary>
public sealed class SongsCommandTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-songs").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    /// <summary>
    /// Builds a song folder from a shipped song's audio, picture and tracks, so that a folder
    /// differs only by its song.json until a test alters it.
    /// </summary>
    private void Song(string slug, string title, string id, string? artist = null)
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_data, "songs", slug)).FullName;
        var demo = Path.Combine(AssetsFolder.Find(), "songs", "tundrel");
        foreach (var file in new[] { "audio.qoa", "picture.png", "tracks.json" }) File.Copy(Path.Combine(demo, file), Path.Combine(folder, file));
        // A null artist is filtered out before writing, so the file has no "artist" key at all
        // instead of one holding null.
        File.WriteAllText(Path.Combine(folder, "song.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["title"] = title,
            ["audio"] = "audio.qoa",
            ["picture"] = "picture.png",
            ["length"] = 66.5,
            ["id"] = id,
            ["level"] = 7,
            ["type"] = 0,
            ["artist"] = artist!,
        }.Where(p => p.Value != null).ToDictionary()));
    }

    [Fact]
    public void SongsAndTheGameAgreeAndTitlesArePrintedEscapedAndCut()
    {
        Song("escape", "\u001b[2JEvil\u001b]0;x\u0007", "10");
        Song("long", new string('L', 300), "11");
        Song("taken", "Tundrel", "12");
        Song("broken", "Broken", "13");
        // Replaces the good tracks with one onset at -1 s, which leaves the song.json valid and
        // only the tracks at fault.
        File.WriteAllText(Path.Combine(m_data, "songs", "broken", "tracks.json"), "{\"onsets\": [{\"time\": -1, \"strength\": 1}]}");
        Song(".import-0a1b", "Leftover", "14");
        // Shares id 10 with the "escape" folder above; the error checked below must be laid on
        // this one.
        Song("twin", "Twin", "10");
        Song("clash", "Clash", "3");
        Song("no-id", "NoId", "15");
        Song("tagged", "Tagged", "16", artist: "The\u0007Band");
        var noId = Path.Combine(m_data, "songs", "no-id", "song.json");
        // The replaced text must match the serializer's output to the letter, with no spaces and
        // the comma in front. Were the settings or the order of the keys to change, the id might
        // stay in the file.
        File.WriteAllText(noId, File.ReadAllText(noId).Replace(",\"id\":\"15\"", ""));

        var run = CanvasbeatProcess.Run(["songs", "--data-dir", m_data]);

        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.DoesNotContain('\u001b', run.StdOut + run.StdErr);
        var rows = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
        // Titles start at column 31 and take up to 60 characters; Math.Min covers rows that end
        // sooner, and TrimEnd drops the padding.
        var names = rows.Select(l => l[31..Math.Min(l.Length, 31 + 60)].TrimEnd()).ToList();
        // The artist follows the title's column, printed as safely.
        Assert.EndsWith(" The\\x07Band", rows.Single(r => r.Contains("Tagged")));
        // The escape and bell characters must come out as the visible text \e and \x07, which a
        // terminal does not act on.
        Assert.Contains("\\e[2JEvil\\e]0;x\\x07", names);
        // The 300 letters are cut to 59 and an ellipsis, which fills the 60 columns exactly.
        Assert.Contains(new string('L', 59) + "…", names);
        // The four lines are for clash, twin, broken and taken; the leftover import folder and the
        // one without an id get none.
        Assert.Equal(4, run.ErrLines.Length);
        Assert.Single(run.ErrLines, l => l.Contains(Path.Combine("songs", "clash")) && l.Contains("its id 3 belongs to the built-in song"));
        Assert.Single(run.ErrLines, l => l.Contains(Path.Combine("songs", "twin")) && l.Contains("its id 10 belongs to the imported song"));
        Assert.Single(run.ErrLines, l => l.Contains(Path.Combine("songs", "broken") + ": track 'onsets' has a negative time (-1) at entry 0"));
        Assert.Single(run.ErrLines, l => l.Contains(Path.Combine("songs", "taken")) && l.Contains("its title belongs to the built-in song \"Tundrel\""));
        Assert.DoesNotContain("System.", run.StdErr);

        // The game carries the songs that `songs` lists; one whose tracks break their rules is refused only when it is played.
        var library = new SongLibrary(AssetsFolder.Find(), m_data, new Log());
        Assert.DoesNotContain("NoId", names);
        // Broken is added because the command checks the tracks while the library lists the song
        // unchecked. Both sides are cut to 60 characters in the same way and sorted, so only the
        // set of titles counts.
        Assert.Equal(names.Append("Broken").Order(), library.Songs.Select(s => Printable.Cut(s.Title, 60)).Order());
        Assert.False(library.Use(library.Songs.Single(s => s.Title == "Broken").Asset));
    }
}
