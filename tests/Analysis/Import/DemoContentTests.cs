/*
 * Holds the demo songs in the repository's assets folder to the code that reads and makes them.
 * Each test but the size check starts from the song list, whose FileName is the name of a song's
 * folder under songs, and opens the song file, audio and tracks.json found there. Fresh analyses
 * are compared with the committed tracks twice: loosely from the decoded audio, and to the
 * character after a round trip through WAV and FLAC. A change in the analysis that moves the
 * tracks therefore needs the committed ones made again.
 */
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Engine;

namespace Canvasbeat.Analysis.Tests.Import;

/// <summary>The committed demo songs and song list hold to what the catalogue and the game scene expect.</summary>
public class DemoContentTests
{
    static readonly string Assets = Canvasbeat.Testing.RepoAssets.Folder;

    [Fact]
    public void TheSongListNamesSixSongsWhoseFoldersAreComplete()
    {
        var list = SongListFile.Read(Path.Combine(Assets, SongListFile.Name)).List;
        Assert.Equal(1, list.Version);
        // Ids and levels are compared as sequences, so the order of the list counts as well as its
        // content.
        Assert.Equal(["0", "1", "2", "3", "4", "5"], list.Songs.Select(s => s.Id));
        Assert.Equal([1, 2, 3, 4, 5, 6], list.Songs.Select(s => s.Level));
        Assert.Equal("Tundrel", list.Songs[0].Name);
        Assert.Equal(2, list.Songs.Count(s => s.Type == 2));
        foreach (var entry in list.Songs)
        {
            var folder = Path.Combine(Assets, "songs", entry.FileName);
            var song = SongFile.Read(Path.Combine(folder, SongFile.Name));
            // The name stands in both the list and the song's own file, and the two must be
            // changed together.
            Assert.Equal(entry.Name, song.Title);
            Assert.InRange(song.Length, 60, 90);
            Assert.True(File.Exists(Path.Combine(folder, song.Audio)));
            Assert.True(File.Exists(Path.Combine(folder, song.Picture)));
            var tracks = TracksJson.Read(Path.Combine(folder, "tracks.json"));
            Assert.NotEmpty(tracks.Onsets);
            // All twelve notes have to occur at least once in each song's chromas.
            Assert.Equal(12, tracks.Chromas.Select(c => c.Note).Distinct().Count());
        }
    }

    [Fact]
    public void TheCommittedTracksAreWhatTheAnalysisFindsInTheCommittedAudio()
    {
        foreach (var entry in SongListFile.Read(Path.Combine(Assets, SongListFile.Name)).List.Songs)
        {
            var folder = Path.Combine(Assets, "songs", entry.FileName);
            var committed = TracksJson.Read(Path.Combine(folder, "tracks.json"));
            var (samples, rate) = AudioDecoder.DecodeMono(Path.Combine(folder, SongFile.Read(Path.Combine(folder, SongFile.Name)).Audio));
            var fresh = SongAnalyzer.Analyze(samples, rate);
            // Onsets match within 0.002 s and an F of 0.99 is enough, so a few strays pass. Beats
            // are compared by their number only, not their times.
            var score = OnsetScore.Of(committed.Onsets.Select(o => (double)o.Time).ToList(), fresh.Onsets.Select(o => (double)o.Time).ToList(), 0.002);
            Assert.True(score.F >= 0.99, $"{entry.Name}: onsets differ (F {score.F:0.000}); run tools/DemoSongs again");
            Assert.Equal(committed.Beats.Count, fresh.Beats.Count);
        }
    }

    /// <summary>Written out as WAV and as FLAC, each demo song gives its committed tracks to the byte.</summary>
    [SkippableFact]
    public void TheDemoSongsAsWavAndFlacGiveTheCommittedTracks()
    {
        using var files = new TestFiles();
        foreach (var entry in SongListFile.Read(Path.Combine(Assets, SongListFile.Name)).List.Songs)
        {
            var folder = Path.Combine(Assets, "songs", entry.FileName);
            // Read as raw text, not parsed, so a change in how TracksJson writes numbers or
            // spacing fails here too.
            var committed = File.ReadAllText(Path.Combine(folder, "tracks.json"));
            var (samples, rate) = AudioDecoder.DecodeMono(Path.Combine(folder, SongFile.Read(Path.Combine(folder, SongFile.Name)).Audio));
            var wav = files.ExactWav(entry.FileName + ".wav", samples, rate);
            var flac = Path.ChangeExtension(wav, "flac");
            // The skip comes before the comparisons, so a machine without flac does not compare
            // the WAV either.
            Skip.IfNot(Encoders.Run("flac", $"--silent -f -o \"{flac}\" \"{wav}\""), "flac is not installed (tools/setup-debian flac)");
            foreach (var path in new[] { wav, flac })
                Assert.True(committed == TracksJson.Serialize(SongAnalyzer.Analyze(AudioDecoder.Open(path, null))), $"{entry.Name}: {Path.GetExtension(path)} tracks differ");
        }
    }

    [Fact]
    public void AllCommittedAssetsStayUnder_25MB()
    {
        // Counts every file in every subfolder. The limit is 26,214,400 bytes, and the message
        // divides by the same 1,048,576.
        var bytes = Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 25L * 1024 * 1024, $"{bytes / 1048576.0:0.0} MB");
    }
}
