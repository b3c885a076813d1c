/*
 * Checks that reading songs refuses files that are not regular or lie outside the folder they
 * belong to. SongFolderFixture writes complete songs into a temporary data folder; a test then
 * puts a FIFO, a link or a misleading name in place of one part and compares the exact message.
 * Single songs go through SongFolder.Read, which throws, while the song list and the scan of the
 * songs folder report problems in their results. FIFO reads run in a task with a time limit.
 */
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Files;
using Canvasbeat.Content.Songs;

namespace Canvasbeat.Content.Tests.Files;

/// <summary>Only regular files inside the song's folder are read: FIFOs, devices, folders and links leading out are refused, and nothing waits.</summary>
public sealed class FileKindsTests : IDisposable
{
    private readonly SongFolderFixture m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>Reads within a time limit: a reader that blocks on a FIFO fails the test instead of hanging the run.</summary>
    private static Exception? ReadSoon(Action read)
    {
        // The exception is caught inside the task and becomes its result. Left to escape, it would
        // come out of Wait wrapped in an AggregateException.
        var task = Task.Run(() => Record.Exception(read));
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        return task.Result;
    }

    [Theory]
    [InlineData("song.json", "song.json is a FIFO, not a regular file")]
    [InlineData("tracks.json", "tracks.json is a FIFO, not a regular file")]
    [InlineData("audio.wav", "the audio file 'audio.wav' is a FIFO, not a regular file")]
    [InlineData("picture.png", "the picture 'picture.png' is a FIFO, not a regular file")]
    public void AFIFOInASongFolderIsRefusedAtOnce(string file, string said)
    {
        var folder = m_data.Song("piped");
        SongFolderFixture.MakeFifo(Path.Combine(folder, file));
        var e = ReadSoon(() => SongFolder.Read(folder));
        // Null, meaning that nothing was thrown, fails here too.
        Assert.IsAssignableFrom<ContentException>(e);
        Assert.Equal(said, e.Message);
    }

    [Fact]
    public void AFIFOAsTheSongListIsRefusedAtOnce()
    {
        var list = Path.Combine(m_data.Root, SongListFile.Name);
        SongFolderFixture.MakeFifo(list);
        // The list's reader returns its fault in Problem instead of throwing, so the test needs
        // the result itself and does its own timed wait.
        var read = Task.Run(() => SongListFile.Read(list));
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        Assert.Equal("cannot be read: songlist.json is a FIFO, not a regular file", read.Result.Problem);
    }

    [Theory]
    [InlineData("audio.wav", "/etc/passwd", "the audio file 'audio.wav' links to a file outside the song's folder")]
    [InlineData("picture.png", "/dev/zero", "the picture 'picture.png' links to a file outside the song's folder")]
    [InlineData("tracks.json", "../other/tracks.json", "tracks.json links to a file outside the song's folder")]
    [InlineData("song.json", "../other/song.json", "song.json links to a file outside the song's folder")]
    public void ALinkThatLeadsOutOfTheSongSFolderIsRefused(string file, string target, string said)
    {
        // Relative targets start at the link's own folder, so "../other/..." leads to this second
        // song. Its files are valid, which leaves their place as the reason for refusal.
        m_data.Song("other");
        var folder = m_data.Song("linked");
        // A link cannot be created where a file already exists, so the fixture's file goes first.
        File.Delete(Path.Combine(folder, file));
        File.CreateSymbolicLink(Path.Combine(folder, file), target);
        var e = Assert.Throws<ContentException>(() => SongFolder.Read(folder));
        Assert.Equal(said, e.Message);
    }

    [Fact]
    public void LinksInsideTheFolderAreFollowedAndLoopsRefused()
    {
        var folder = m_data.Song("inside");
        Directory.CreateDirectory(Path.Combine(folder, "media"));
        File.Move(Path.Combine(folder, "audio.wav"), Path.Combine(folder, "media", "tune.wav"));
        File.CreateSymbolicLink(Path.Combine(folder, "audio.wav"), "media/tune.wav");
        // The path returned is that of the link's target, not of the link.
        Assert.Equal(Path.Combine(folder, "media", "tune.wav"), SongFolder.Read(folder).AudioPath);

        File.Delete(Path.Combine(folder, "audio.wav"));
        // The link names itself, the shortest possible loop.
        File.CreateSymbolicLink(Path.Combine(folder, "audio.wav"), "audio.wav");
        Assert.Contains("links go round in a loop", Assert.Throws<ContentException>(() => SongFolder.Read(folder)).Message);
    }

    [Theory]
    [InlineData("../elsewhere.wav", "the audio file '../elsewhere.wav' is outside the song's folder")]
    [InlineData("/etc/passwd", "the audio file '/etc/passwd' is outside the song's folder")]
    [InlineData("a\u0000.wav", "the audio file name 'a\\x00.wav' holds a control character")]
    [InlineData(".", "the audio file '.' is outside the song's folder")]
    public void ANameThatLeadsOutOrCannotBeAFileIsRefused(string audio, string said)
    {
        // The serializer escapes the name, so the zero character arrives as valid JSON and it is
        // the name check, not the parser, that refuses it.
        var folder = m_data.Song("named", songJson: $$"""{"title": "Named", "audio": {{System.Text.Json.JsonSerializer.Serialize(audio)}}, "picture": "picture.png", "length": 3}""");
        var e = Assert.Throws<ContentException>(() => SongFolder.Read(folder));
        Assert.Equal(said, e.Message);
        // The title was readable, so the error carries it although the song is refused.
        Assert.Equal("Named", e.Song);
    }

    [Fact]
    public void ASongFolderLinkedFromOutsideTheSongsFolderIsRefusedAndOneLinkedFromInsideIsRead()
    {
        // This folder lies beyond the fixture's own, so the test must delete it itself in the
        // finally block.
        var outside = Directory.CreateTempSubdirectory("canvasbeat-outside-").FullName;
        try
        {
            var real = m_data.Song("real", title: "Real");
            Directory.Move(real, Path.Combine(outside, "real"));
            Directory.CreateSymbolicLink(Path.Combine(m_data.Songs, "from-outside"), Path.Combine(outside, "real"));
            Directory.CreateDirectory(Path.Combine(m_data.Songs, "shelf"));
            m_data.Song(Path.Combine("shelf", "kept"), title: "Kept");
            Directory.CreateSymbolicLink(Path.Combine(m_data.Songs, "kept-link"), "shelf/kept");

            var read = SongFolders.Read(m_data.Songs);
            // Kept must be listed exactly once, though both its folder and the link "kept-link"
            // lead to it. The refused folder becomes a problem and does not stop the others from
            // being read.
            Assert.Equal(["Kept"], read.Songs.Select(s => s.Song.Title));
            Assert.Contains(read.Problems, p => p.Folder.EndsWith("from-outside") && p.Message == "the song's folder links to a place outside the songs folder");
        }
        finally { Directory.Delete(outside, true); }
    }
}
