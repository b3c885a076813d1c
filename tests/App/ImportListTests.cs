/*
 * Runs the import command with folders, single files and a missing name mixed, and checks the exit
 * code, the error lines and the songs made. Each test works in its own temporary folder and
 * deletes it in a finally block, because the class has no Dispose. Wav makes the audio here and
 * also serves the library tests, so a change to its sound or length reaches them as well.
 */
namespace Canvasbeat.App.Tests;

/// <summary>`import` with a folder or several audio files: each becomes a song with a painted picture; a bad one costs only itself.</summary>
public class ImportListTests
{
    /// <summary>A 22.05 kHz mono WAV of short tone bursts, twice a second.</summary>
    internal static byte[] Wav(double seconds, double frequency)
    {
        const int rate = 22050;
        // Three seconds give 66150 samples; a fraction of a sample is dropped.
        var count = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + count * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(count * 2);
        // Each half second is 11025 samples, of which the first 2756 sound and the rest are
        // silent. Sample 12000 is 975 into the second burst, so it sounds; sample 3000 is silent.
        for (var i = 0; i < count; i++)
            w.Write((short)(i % (rate / 2) < rate / 8 ? 12000 * Math.Sin(2 * Math.PI * frequency * i / rate) : 0));
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void AFolderAndAFileImportSideBySideEachWithAPicture()
    {
        var root = Directory.CreateTempSubdirectory("canvasbeat-import-list").FullName;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "music")).FullName;
            File.WriteAllBytes(Path.Combine(folder, "first.wav"), Wav(4, 440));
            File.WriteAllBytes(Path.Combine(folder, "second.wav"), Wav(5, 330));
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not audio");
            // Just the start of an MP4 file: a big-endian box size, the box type "ftyp" and the
            // brand "M4A ". That is enough for the format to be named in the error, though there
            // is no audio in it.
            File.WriteAllBytes(Path.Combine(folder, "tune.m4a"), [0, 0, 0, 0x20, .. "ftypM4A "u8, .. new byte[40]]);
            var third = Path.Combine(root, "third.wav");
            File.WriteAllBytes(third, Wav(3, 550));
            var data = Path.Combine(root, "data");

            var result = CanvasbeatProcess.Run(["import", folder, third, Path.Combine(root, "missing.wav"), "--data-dir", data]);

            // One missing name makes the whole run exit with 1, yet the songs that could be read
            // are in, as the loop below checks.
            Assert.Equal(1, result.ExitCode);
            // The file of a format not read is named after the others are in; the text file is no music and is passed over.
            Assert.Equal(["import: " + Path.Combine(root, "missing.wav") + ": no such file or folder",
                "import: 1 file(s) not imported, of formats that are not read (the formats read are WAV, OGG, Opus, MP3, FLAC or QOA):",
                "import:   " + Path.Combine(folder, "tune.m4a") + " (MP4 / M4A (AAC))"], result.ErrLines);
            foreach (var song in new[] { "first", "second", "third" })
            {
                Assert.Contains($"imported \"{song}\"", result.StdOut);
                var picture = Path.Combine(data, "songs", song, "picture.png");
                Assert.True(new FileInfo(picture).Length > 100, $"{song} has no picture");
            }
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Two names where either is a folder are two sources of songs, never a song and its picture.</summary>
    [Theory]
    [InlineData("folder folder")]
    [InlineData("file folder")]
    [InlineData("folder file")]
    public void TwoNamesWithAFolderAmongThemImportEverySong(string shape)
    {
        var root = Directory.CreateTempSubdirectory("canvasbeat-import-pair").FullName;
        try
        {
            var names = new List<string>();
            var songs = new List<string>();
            // The index keeps the two sources apart. For "file folder", item 0 is song0.wav in the
            // root, named directly, and item 1 is song1.wav inside folder1, where the folder is
            // what gets named.
            foreach (var (kind, i) in shape.Split(' ').Select((k, i) => (k, i)))
            {
                var song = $"song{i}";
                var file = Path.Combine(root, $"{song}.wav");
                if (kind == "folder")
                {
                    var folder = Directory.CreateDirectory(Path.Combine(root, $"folder{i}")).FullName;
                    file = Path.Combine(folder, $"{song}.wav");
                    names.Add(folder);
                }
                else names.Add(file);
                // Length and pitch both depend on the index, so the two files differ: 2 s at 440
                // Hz and 3 s at 550 Hz.
                File.WriteAllBytes(file, Wav(2 + i, 440 + 110 * i));
                songs.Add(song);
            }
            var data = Path.Combine(root, "data");

            var result = CanvasbeatProcess.Run(["import", .. names, "--data-dir", data]);

            // Unlike the mixed list above, everything named here can be imported, so the exit code
            // must be 0.
            Assert.True(result.ExitCode == 0, result.StdErr);
            foreach (var song in songs) Assert.Contains($"imported \"{song}\"", result.StdOut);
        }
        finally { Directory.Delete(root, true); }
    }
}
