using Canvasbeat.Analysis.Import;

namespace Canvasbeat.Analysis.Tests.Import;

/// <summary>An imported title as a folder name that Windows, macOS and Linux all keep as it is.</summary>
public sealed class SongFolderNameTests
{
    [Theory]
    [InlineData("a<b>c:d\"e/f\\g|h?i*j", "abcdefghij")] // what Windows refuses in a name
    [InlineData("Con: \"A|B\"?", "con-ab")]
    [InlineData("CON", "con-song")] // device names, in any case, whatever would follow them
    [InlineData("nul", "nul-song")]
    [InlineData("Aux.", "aux-song")]
    [InlineData("COM1", "com1-song")]
    [InlineData("lpt9", "lpt9-song")]
    [InlineData("Console", "console")]
    [InlineData("Trailing dot. ", "trailing-dot")] // Windows drops a trailing dot or space
    [InlineData("***", "song")]
    public void ATitleBecomesANameEveryFileSystemKeeps(string title, string slug) => Assert.Equal(slug, SongFolderName.Slug(title));

    [Theory]
    [InlineData("tone", new[] { "Tone" }, "tone-2")] // a folder that differs only in case is the same folder on Windows and macOS
    [InlineData("tone", new[] { "tone", "TONE-2" }, "tone-3")]
    [InlineData("con", new[] { "con-song" }, "con-song-2")]
    [InlineData("tone", new[] { "tone.import.lock" }, "tone")]
    public void ATakenNameInAnyCaseIsNumbered(string title, string[] taken, string expected) =>
        Assert.Equal(expected, SongFolderName.Choose(title, "/data/songs", taken, int.MaxValue));

    [Fact]
    public void ADeepDataFolderShortensTheNameSoEveryFileStaysWithinWindowsPathLimit()
    {
        var songs = @"C:\Users\player\" + new string('d', 190) + @"\songs";
        var title = new string('x', 40) + " " + new string('y', 40);
        var name = SongFolderName.Choose(title, songs, [], SongFolderName.WindowsMaxPath);
        Assert.StartsWith(new string('x', 20), name);
        Assert.Equal(SongFolderName.WindowsMaxPath, $@"{songs}\{name}\tracks.json".Length);
        // Numbered, it is shortened again.
        var second = SongFolderName.Choose(title, songs, [name], SongFolderName.WindowsMaxPath);
        Assert.EndsWith("-2", second);
        Assert.True($@"{songs}\{second}\tracks.json".Length <= SongFolderName.WindowsMaxPath);

        var tooDeep = @"C:\" + new string('d', 245);
        var e = Assert.Throws<ImportException>(() => SongFolderName.Choose(title, tooDeep, [], SongFolderName.WindowsMaxPath));
        Assert.Contains("--data-dir", e.Message);
    }
}
