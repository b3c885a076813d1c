using System.Runtime.InteropServices;

namespace Canvasbeat.App.Tests;

/// <summary>
/// The commands as a hostile user drives them: links to the input, devices and FIFOs where files are expected,
/// empty names. Each is one line and exit 2, no hang, and every file is left as it was.
/// </summary>
public sealed partial class FileRulesTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-files").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string At(string name) => Path.Combine(m_folder, name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string existing, string created);

    /// <summary>song.wav, with link.wav (symbolic) and hard.wav (hard) to it, other.json behind other-link.json, a FIFO, a folder and a picture.</summary>
    private void Lay()
    {
        WriteTone(At("song.wav"));
        File.CreateSymbolicLink(At("link.wav"), At("song.wav"));
        Assert.Equal(0, link(At("song.wav"), At("hard.wav")));
        File.WriteAllText(At("other.json"), "mine");
        File.CreateSymbolicLink(At("other-link.json"), At("other.json"));
        Assert.Equal(0, mkfifo(At("fifo"), 0b110_100_100));
        Directory.CreateDirectory(At("dir"));
        File.WriteAllBytes(At("pic.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg=="));
    }

    private static void WriteTone(string path)
    {
        const int rate = 22050, samples = rate;
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8); writer.Write(36 + samples * 2); writer.Write("WAVEfmt "u8);
        writer.Write(16); writer.Write((short)1); writer.Write((short)1); writer.Write(rate); writer.Write(rate * 2); writer.Write((short)2); writer.Write((short)16);
        writer.Write("data"u8); writer.Write(samples * 2);
        for (var i = 0; i < samples; i++) writer.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
    }

    /// <summary>Every entry of the folder with what it is and holds (a FIFO is never opened), plus /dev/null's kind.</summary>
    private string Snapshot()
    {
        var entries = new DirectoryInfo(m_folder).EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal).Select(e =>
            e.LinkTarget != null ? $"{e.Name} -> {e.LinkTarget}"
            : e is DirectoryInfo ? $"{e.Name}/"
            : e.Name == "fifo" ? "fifo |"
            : $"{e.Name} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(e.FullName)))}");
        var devNull = new FileInfo("/dev/null");
        return string.Join("\n", entries) + $"\n/dev/null {devNull.Attributes} {devNull.UnixFileMode}";
    }

    private void RefusedInOneLine(string command, string said)
    {
        Lay();
        var before = Snapshot();
        var args = command.Split(' ').Select(a => a switch
        {
            "''" => "",
            _ when a.StartsWith('-') || a.StartsWith('/') || char.IsDigit(a[0]) || a is "analyze" or "import" or "play" => a,
            _ => At(a),
        }).ToList();
        if (args[0] is "import" or "play" && !args.Contains("--data-dir")) args.AddRange(["--data-dir", At("data")]);

        var run = CanvasbeatProcess.Run(args, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(run.ErrLines.Length == 1, run.StdErr);
        Assert.Contains(said, run.ErrLines[0]);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>The same file under another name is still the same file: compared by device and inode.</summary>
    [Theory]
    [InlineData("analyze link.wav -o song.wav", "-o names the audio file itself")]
    [InlineData("analyze link.wav --plot song.wav", "--plot names the audio file itself")]
    [InlineData("analyze hard.wav -o song.wav", "-o names the audio file itself")]
    [InlineData("analyze song.wav -o hard.wav", "-o names the audio file itself")]
    [InlineData("analyze song.wav -o link.wav", "-o names the audio file itself")]
    [InlineData("analyze song.wav -o other.json --plot other-link.json", "-o and --plot name the same file")]
    public void ALinkToAFileIsThatFile(string command, string said) => RefusedInOneLine(command, said);

    /// <summary>Inputs are regular files (a FIFO would hang, a device never ends); outputs are regular files or new names.</summary>
    [Theory]
    [InlineData("analyze fifo", "fifo: it is a FIFO")]
    [InlineData("analyze /dev/zero", "/dev/zero: it is a device")]
    [InlineData("analyze /dev/urandom", "/dev/urandom: it is a device")]
    [InlineData("analyze dir", "it is a folder")]
    [InlineData("analyze song.wav -o fifo", "-o ")]
    [InlineData("analyze song.wav --plot fifo", "--plot ")]
    [InlineData("analyze song.wav -o other-link.json", "it is a symbolic link")]
    [InlineData("analyze song.wav -o dir", "it is a folder")]
    [InlineData("import fifo pic.png", "fifo: it is a FIFO")]
    [InlineData("import song.wav fifo", "fifo: it is a FIFO")]
    [InlineData("import song.wav /dev/zero", "/dev/zero: it is a device")]
    [InlineData("import /dev/urandom pic.png", "/dev/urandom: it is a device")]
    [InlineData("play --frames 1 --screenshot fifo", "--screenshot ")]
    public void OnlyRegularFilesAreReadOrReplaced(string command, string said) => RefusedInOneLine(command, said);

    /// <summary>Asked without running analyze: a regression would rename over the machine's own /dev/null.</summary>
    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/full")]
    public void ADeviceIsNeverAnOutput(string device) =>
        Assert.Equal("it is a device; only a regular file or a new name is written", Canvasbeat.App.Commands.CommandFiles.OutputRefusal(device));

    [Theory]
    [InlineData("analyze ''", "the audio file has an empty name")]
    [InlineData("analyze song.wav -o ''", "-o needs a file name")]
    [InlineData("analyze song.wav --plot ''", "--plot needs a file name")]
    [InlineData("import '' pic.png", "the audio file has an empty name")]
    [InlineData("import ''", "the audio file has an empty name")]
    [InlineData("import song.wav ''", "the picture has an empty name")]
    [InlineData("play --frames 1 --screenshot ''", "--screenshot needs a file name")]
    [InlineData("play --headless --data-dir ''", "--data-dir needs a folder")]
    public void AnEmptyNameIsOneLine(string command, string said) => RefusedInOneLine(command, said);

    /// <summary>A name whose bytes are not UTF-8 reaches the program with those bytes replaced; it is named as it is on the disk.</summary>
    [Theory]
    [InlineData("analyze")]
    [InlineData("import")]
    public void ANameThatIsNotUtf8IsShownEscapedAndSaidToBeUnreadable(string command)
    {
        WriteTone(At("song.wav"));
        // Only a shell can hand over such bytes: the process API takes text.
        var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = m_folder };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("""name=$'bad-\xff\xfe.wav'; cp song.wav "$name" || exit 9; dotnet "$0" "$1" "$name" "${@:2}"; rc=$?; rm "$name"; exit $rc""");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "canvasbeat.dll"));
        start.ArgumentList.Add(command);
        if (command == "import") foreach (var a in new[] { "--data-dir", At("data") }) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000));

        var line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(@"bad-\xff\xfe.wav: it cannot be opened: its name is not valid UTF-8", line);
        Assert.NotEqual(0, process.ExitCode);
    }
}
