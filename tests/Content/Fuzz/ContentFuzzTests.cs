/*
 * Damages good files at random and feeds them to the four readers, accepting only a successful
 * read or a ContentException. Corpus supplies the sources, Mutate alters one from a numbered seed,
 * and Read picks the parser by format name and checks extra rules on what was accepted. The main
 * test runs them on another thread so that a hang can be noticed, and stores the bytes of each
 * failing case. Stored cases placed in Fuzz/Seeds go through the same Read.
 */
using System.Diagnostics;
using System.Text;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Content.Tests.Fuzz;

/// <summary>
/// Seeded mutations of good song.json, tracks.json, songlist.json and picture files: each reader either
/// reads the file or refuses it with a <see cref="ContentException"/>, never anything else and never
/// hangs. A case that fails is written out; kept in Fuzz/Seeds it is replayed on every run.
/// </summary>
public class ContentFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Case i uses BaseSeed + i, so a reported seed rebuilds the same bytes from the same source.
    /// Changing this number, the token list or the order of random draws in Mutate changes the
    /// cases.
    /// </summary>
    private const int BaseSeed = 20261224;
    private const int CasesPerFormat = 4000;
    /// <summary>
    /// One budget for the whole run, not per format; the clock is not restarted between sources.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Fragments that tend to upset parsers: extreme numbers, deep nesting, half-open strings and
    /// comments. The last three are raw bytes, since encoding a string as UTF-8 could not produce a
    /// stray 0xff or an unfinished 0xc3.
    /// </summary>
    private static readonly byte[][] Tokens = [.. new[]
    {
        "NaN", "-Infinity", "1e400", "-1e-400", "99999999999999999999", "-0", "null", "true", "{}", "[]", "[[[[[[[[[[[[[[[[[[[[", "}}}}",
        "\"\\u0000\"", "\"\\ud800\"", "\"", ",", ":", "/*", "//", "\"time\":", "\"onsets\":", "\"id\":\"9223372036854775807\"", "\"level\":2147483648",
        "\u00ff", "\r\n", "\uFEFF",
    }.Select(Encoding.UTF8.GetBytes), [0xff, 0xfe], [0xc3], [0x00]];

    /// <summary>
    /// The format name selects the reader and also starts the stored file's name, where it is read
    /// back up to the first '-'. A format name must therefore contain no '-'.
    /// </summary>
    public static (string Format, byte[] Bytes)[] Corpus() =>
    [
        ("song", Encoding.UTF8.GetBytes(new SongFile("Night Drive", "night-drive", "audio.wav", "picture.png", 8.25, "3", 4, 2).ToJson())),
        ("tracks", Encoding.UTF8.GetBytes(SongFolderFixture.Tracks)),
        ("tracks", Encoding.UTF8.GetBytes(new TracksFile(
            [.. Enumerable.Range(0, 200).Select(i => new OnsetEntry(i * 0.31f, i % 7 * 0.1f))],
            [.. Enumerable.Range(0, 50).Select(i => new ChromaEntry(i * 1.2f, 1.2f, i % 12))],
            [.. Enumerable.Range(0, 20).Select(i => new BeatEntry(i * 0.5f, 120))], [new(0, 12, 0.4f)], [new(0, 0.1f, 0.2f)]).ToJson())),
        ("songlist", Encoding.UTF8.GetBytes(new SongListFile(1, [new("Tundrel", 1, "0", 0, 0, "", "tundrel"), new("Mirefall", 2, "1", 2, 0, "", "mirefall")]).ToJson())),
        ("picture", SongFolderFixture.Png(52, 34)),
    ];

    private static byte[] Mutate(byte[] source, Random random)
    {
        var b = new List<byte>(source);
        // The upper bound is exclusive, so a file gets one to four edits, each applied to the
        // result of the one before.
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            var at = b.Count == 0 ? 0 : random.Next(b.Count);
            // When the list is empty, the guarded cases fall through to default, which finds no
            // digit and changes nothing. This can happen after case 5 cuts at position 0.
            switch (random.Next(7))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when b.Count > 0: b[at] = (byte)random.Next(256); break;
                case 2: b.InsertRange(at, Tokens[random.Next(Tokens.Length)]); break;
                case 3 when b.Count > 0: b.RemoveRange(at, Math.Min(random.Next(1, 16), b.Count - at)); break;
                case 4 when b.Count > 0: b.InsertRange(at, b.GetRange(at, Math.Min(random.Next(1, 64), b.Count - at))); break;
                case 5: b.RemoveRange(at, b.Count - at); break;
                default:
                    // Takes the first digit at or after the position and puts text before it. A 3
                    // becomes -3, 99999999993 or 0.000000000001e3, which probes signs, overflow
                    // and exponents.
                    var digit = b.FindIndex(at, c => c is >= (byte)'0' and <= (byte)'9');
                    if (digit >= 0) b.InsertRange(digit, Encoding.ASCII.GetBytes(random.Next(3) switch { 0 => "-", 1 => "9999999999", _ => "0.000000000001e" }));
                    break;
            }
        }
        return [.. b];
    }

    /// <summary>Reads the bytes as their format; a wrong kind of exception escapes to the caller.</summary>
    internal static void Read(string format, byte[] bytes)
    {
        try
        {
            switch (format)
            {
                case "song": SongFile.Parse(bytes, "slug"); break;
                case "tracks":
                    var tracks = TracksFile.Parse(bytes);
                    // What is read is written back, and reads back the same.
                    var once = tracks.ToJson();
                    // Compares the second writing with the first, not with the input, because a
                    // mutated file may hold spacing and unknown names that the writer does not
                    // keep.
                    Assert.Equal(once, TracksFile.Parse(Encoding.UTF8.GetBytes(once)).ToJson());
                    break;
                case "songlist":
                    var list = SongListFile.Parse(bytes);
                    // Whatever the damage, the songs kept must have distinct ids.
                    Assert.Equal(list.List.Songs.Count, list.List.Songs.Select(s => s.Id).Distinct().Count());
                    break;
                default: SongPicture.Measure(bytes, "the picture"); break;
            }
        }
        catch (ContentException e)
        {
            // A refusal must be one line and must not leak a type name, as a passed-on library
            // message might.
            Assert.False(e.Message.Contains('\n') || e.Message.Contains("System.") || e.Message.Contains("Canvasbeat."), e.Message);
        }
    }

    [Fact]
    public void MutatedFilesAreReadOrRefusedAndNothingElse()
    {
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        var cases = 0;
        // The clock is checked only between cases, so a hanging reader would never end the loop;
        // the wait below, 30 seconds longer than the budget, is what ends the test.
        var run = Task.Run(() =>
        {
            foreach (var (format, source) in Corpus())
                for (var i = 0; i < CasesPerFormat && clock.Elapsed < Budget; i++, cases++)
                {
                    var seed = BaseSeed + i;
                    var bytes = Mutate(source, new Random(seed));
                    // Failed assertions from Read are caught here too, so one bad case is recorded
                    // and the run goes on.
                    try { Read(format, bytes); }
                    catch (Exception e)
                    {
                        var kept = Path.Combine(AppContext.BaseDirectory, $"{format}-{seed}.fuzz");
                        File.WriteAllBytes(kept, bytes);
                        failures.Add($"{format} seed {seed}: {e.GetType().Name}: {e.Message.Split('\n')[0]} (kept in {kept}; copy it to Fuzz/Seeds)");
                    }
                }
        });
        // Has to come before failures and cases are used: the task changes both without a lock,
        // and they are settled only once it has finished.
        Assert.True(run.Wait(Budget + TimeSpan.FromSeconds(30)), "a reader hung");
        output.WriteLine($"{cases} mutated files in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // With five sources this asks for at least 1500 cases, so a very slow run fails instead of
        // passing on almost no evidence.
        Assert.True(cases >= Corpus().Length * 300, $"only {cases} cases ran in {Budget.TotalSeconds} s");
    }

    public static TheoryData<string> Seeds()
    {
        var data = new TheoryData<string>();
        // Sorted so that the cases come in the same order on each run.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fuzz", "Seeds"), "*.fuzz").Order())
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>
    /// The part before the first '-' picks the reader: "tracks-20261230.fuzz" goes to the tracks
    /// parser. Nothing is caught here, so any exception that escapes Read fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void AKeptFailingCaseIsReadOrRefused(string name) =>
        Read(name.Split('-')[0], File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fuzz", "Seeds", name)));
}
