/*
 * Runs the built program on files in a temporary folder, then compares the exit code, the lines on
 * standard error and what is left in that folder. Tone supplies a valid audio file, so a failure
 * comes from the arguments or the file layout and not from the audio. The later tests cover
 * analyze's temporary files: a file that merely resembles one is kept, while an abandoned one is
 * removed.
 */
namespace Canvasbeat.App.Tests;

/// <summary>analyze, import and songs as processes: refused arguments and failed writes leave the player's files alone.</summary>
public sealed class CommandErrorTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-commands").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string At(string name) => Path.Combine(m_folder, name);

    /// <summary>Two seconds of a 440 Hz tone as 16-bit mono PCM.</summary>
    private string Tone(string name)
    {
        const int rate = 22050;
        using var writer = new BinaryWriter(File.Create(At(name)));
        var samples = rate * 2;
        // The RIFF size counts what follows it: 36 header bytes plus the samples, here 44100 * 2 =
        // 88200, so 88236. BinaryWriter writes little-endian, as WAV requires.
        writer.Write("RIFF"u8); writer.Write(36 + samples * 2); writer.Write("WAVEfmt "u8);
        // The casts to short choose the two-byte overload; without them these fields would take
        // four bytes and shift the rest of the header.
        writer.Write(16); writer.Write((short)1); writer.Write((short)1); writer.Write(rate); writer.Write(rate * 2); writer.Write((short)2); writer.Write((short)16);
        writer.Write("data"u8); writer.Write(samples * 2);
        for (var i = 0; i < samples; i++) writer.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
        return At(name);
    }

    [Theory]
    [InlineData("analyze a.wav -o a.wav", "-o names the audio file itself")]
    [InlineData("analyze a.wav --plot a.wav", "--plot names the audio file itself")]
    [InlineData("analyze a.wav -o same.png --plot same.png", "the same file")]
    [InlineData("analyze a.wav -o ok.json --plot /nodir/p.png", "cannot write /nodir/p.png")]
    [InlineData("import a.wav p.png --level high", "--level needs a whole number")]
    [InlineData("import a.wav p.png --data-dir <empty>", "--data-dir needs a folder")]
    [InlineData("songs --data-dir <blank>", "--data-dir needs a folder")]
    public void ARefusedValueIsOneLineAndTouchesNoFile(string command, string said)
    {
        var audio = Tone("a.wav");
        var before = File.ReadAllBytes(audio);
        // Turns the words of a row into real arguments. The placeholders stand for values that
        // splitting at spaces could not yield. A plain file name such as ok.json is placed in the
        // temporary folder, while options, words without a dot and paths with a slash, such as
        // /nodir/p.png, stay as they are.
        var args = command.Split(' ').Select(a => a switch { "<empty>" => "", "<blank>" => "  ", "a.wav" => audio, _ => a.StartsWith('-') || a.Contains('/') || !a.Contains('.') ? a : At(a) }).ToList();

        var run = CanvasbeatProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.True(run.ErrLines.Length == 1, run.StdErr);
        Assert.Contains(said, run.ErrLines[0]);
        Assert.DoesNotContain(".tmp", run.StdErr);
        Assert.Equal(before, File.ReadAllBytes(audio));
        // Also covers the row where only the plot cannot be written: ok.json must not be left
        // behind as half of a result.
        Assert.Equal(["a.wav"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("import a.wav", "songs", 1, "import: the songs cannot be kept in the data folder {data}: {data}/songs is a file, not a folder")]
    [InlineData("simulate Tundrel", "xdg", 2, "[error] The data folder {xdg}/canvasbeat cannot be made: {xdg} is a file, not a folder.")]
    [InlineData("--headless --frames 1", "xdg", 1, "[error] The data folder {xdg}/canvasbeat cannot be made: {xdg} is a file, not a folder.")]
    public void AFileWhereTheDataOrSongsFolderGoesIsNamedInOneLine(string command, string file, int exitCode, string said)
    {
        var audio = Tone("a.wav");
        var data = Directory.CreateDirectory(At("data")).FullName;
        // An empty file takes the place where the program needs a folder, so creating that folder
        // has to fail.
        File.WriteAllText(file == "songs" ? Path.Combine(data, "songs") : At("xdg"), "");
        var args = command.Split(' ').Select(a => a == "a.wav" ? audio : a).ToList();
        if (file == "songs") args.AddRange(["--data-dir", data]);

        // CANVASBEAT_DATA is removed so that a value set on the developer's machine cannot decide
        // the data folder instead of XDG_DATA_HOME.
        var run = CanvasbeatProcess.Run(args, new Dictionary<string, string?> { ["CANVASBEAT_DATA"] = null, ["XDG_DATA_HOME"] = At("xdg"), ["DISPLAY"] = null });

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Equal([said.Replace("{data}", data).Replace("{xdg}", At("xdg"))], run.ErrLines);
    }

    [Fact]
    public void AMissingArgumentStillPointsAtTheUsage() =>
        Assert.Contains("canvasbeat analyze --help", Assert.Single(CanvasbeatProcess.Run(["analyze"]).ErrLines));

    [Fact]
    public void AnalyzeLeavesAFileNamedLikeATemporaryAlone()
    {
        var audio = Tone("a.wav");
        File.WriteAllText(At("out.json.tmp"), "mine");
        var run = CanvasbeatProcess.Run(["analyze", audio, "-o", At("out.json"), "--plot", At("out.png")]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Equal("mine", File.ReadAllText(At("out.json.tmp")));
        // The full listing also shows that analyze left none of its own temporaries after writing
        // both outputs.
        Assert.Equal(["a.wav", "out.json", "out.json.tmp", "out.png"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnalyzeClearsTheTemporariesOfAKilledAnalyze()
    {
        var audio = Tone("a.wav");
        // Left by an analyze killed before its rename: nobody holds its lock, and it is older than any write in flight.
        File.WriteAllText(At("old.json.tmp-1-0123abcd"), "torn");
        File.SetLastWriteTimeUtc(At("old.json.tmp-1-0123abcd"), DateTime.UtcNow.AddHours(-1));
        var run = CanvasbeatProcess.Run(["analyze", audio, "-o", At("out.json")]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Equal(["a.wav", "out.json"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName).Order());
    }
}
