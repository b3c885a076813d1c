/*
 * Runs the simulate command as a separate process and checks the JSON or the error that it prints.
 * The constructor writes a one-song asset folder, and most tests point the program at it through
 * CANVASBEAT_ASSETS; those on the shipped songs leave that variable out. Simulate launches a run
 * and hands back the parsed result, from which the tests compare drops, hits and misses for a
 * perfect player, a player who lets drops through and an idle one. Other tests cover refused
 * arguments, finding titles and the stored difficulty.
 */
using Canvasbeat.Game.Data;
using System.Globalization;
using System.Text.Json;

namespace Canvasbeat.App.Tests;

/// <summary>`simulate` on a small fixture song and on every demo song, as a player's shell runs it.</summary>
public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test case, so the fixture song is written afresh each time
    /// and no stored settings pass from one case to the next.
    /// </summary>
    private readonly string m_root = Directory.CreateTempSubdirectory("canvasbeat-simulate-").FullName;
    private string Assets => Path.Combine(m_root, "assets");
    private string Data => Path.Combine(m_root, "data");

    public SimulateCommandTests()
    {
        // Thirty onsets over 16 s in lanes across the table.
        var song = Path.Combine(Assets, "songs", "fixture");
        Directory.CreateDirectory(song);
        // This song is the only one in the list, so a run given no title can only pick Fixture.
        File.WriteAllText(Path.Combine(Assets, "songlist.json"),
            """{"version": 1, "songs": [{"name": "Fixture", "level": 1, "id": "0", "type": 0, "dataSource": 0, "songLink": "", "fileName": "fixture"}]}""");
        File.WriteAllText(Path.Combine(song, "song.json"),
            """{"title": "Fixture", "fileName": "fixture", "audio": "audio.wav", "picture": "picture.png", "length": 20}""");
        // These bytes lack the RIFF mark that opens a WAV file, so a simulation has to manage
        // without audio it can decode.
        File.WriteAllBytes(Path.Combine(song, "audio.wav"), new byte[44]);
        File.Copy(Path.Combine(ShippedAssets(), "songs", "tundrel", "picture.png"), Path.Combine(song, "picture.png"));
        // Onsets fall at 1, 1.5, 2 and so on up to 15.5 s. The invariant culture keeps the decimal
        // point; a comma from the machine's locale would break the JSON.
        var onsets = string.Join(",", Enumerable.Range(0, 30).Select(i => string.Create(CultureInfo.InvariantCulture, $$"""{"time": {{1 + i * 0.5}}, "strength": 1.0}""")));
        // Each chroma starts 0.1 s before its onset and lasts 0.5 s, so onset 0 at 1 s lies within
        // 0.9 to 1.4 s. The notes run 0, 7, 2, 9, 4 and so on; as 7 and 12 share no factor, all
        // twelve come up before one repeats.
        var chromas = string.Join(",", Enumerable.Range(0, 30).Select(i => string.Create(CultureInfo.InvariantCulture, $$"""{"time": {{0.9 + i * 0.5}}, "length": 0.5, "note": {{i * 7 % 12}}}""")));
        File.WriteAllText(Path.Combine(song, "tracks.json"), $$"""{"onsets": [{{onsets}}], "chromas": [{{chromas}}], "beats": [], "segments": [], "volumes": []}""");
    }

    public void Dispose() => Directory.Delete(m_root, true);

    private JsonElement Simulate(params string[] args)
    {
        // The arguments end up between the command and --json, so a caller passes only what
        // differs.
        var r = CanvasbeatProcess.Run(["simulate", .. args, "--json", "--data-dir", Data], new Dictionary<string, string?> { ["CANVASBEAT_ASSETS"] = Assets });
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Parsing the whole of standard output also proves that nothing but the JSON was printed
        // there. The document is not disposed, because the returned element still reads from it.
        return JsonDocument.Parse(r.StdOut).RootElement;
    }

    [Fact]
    public void AnAutoplayedRunCatchesEveryDropOnTime()
    {
        var r = Simulate("--autoplay");
        Assert.Equal("Fixture", r.GetProperty("song").GetString());
        Assert.Equal(30, r.GetProperty("onsets").GetInt32());
        Assert.Equal(r.GetProperty("drops").GetInt32(), r.GetProperty("hits").GetInt32());
        // Without this, a run that launched no drops would pass the check above with 0 hits out of
        // 0. Drops are not compared with the 30 onsets, as an onset need not launch one.
        Assert.True(r.GetProperty("drops").GetInt32() > 20);
        Assert.Equal(0, r.GetProperty("misses").GetInt32());
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.False(r.GetProperty("revived").GetBoolean());
        Assert.InRange(r.GetProperty("timingErrorMs").GetProperty("max").GetDouble(), 0, 20);
        // Each hit is worth 10 points, so 25 hits must score 250.
        Assert.Equal(10 * r.GetProperty("hits").GetInt32(), r.GetProperty("score").GetInt32());
    }

    [Fact]
    public void OneLetThroughDropCostsTheReviveAndTheRunStillFinishesASecondEndsIt()
    {
        // The perfect run gives the upper limit for the hits of the runs with misses.
        var all = Simulate("--autoplay").GetProperty("hits").GetInt32();
        var once = Simulate("--miss-at", "3");
        Assert.Equal((1, true, true), (once.GetProperty("misses").GetInt32(), once.GetProperty("revived").GetBoolean(), once.GetProperty("finished").GetBoolean()));
        Assert.InRange(once.GetProperty("hits").GetInt32(), 1, all - 1);

        var twice = Simulate("--miss-at", "3,5");
        // The second miss finds the revive spent and ends the run, and that counts as finished
        // too: the flag does not mean that the song was played through.
        Assert.Equal((2, true), (twice.GetProperty("misses").GetInt32(), twice.GetProperty("finished").GetBoolean()));
        Assert.True(twice.GetProperty("hits").GetInt32() < once.GetProperty("hits").GetInt32());
    }

    [Fact]
    public void AnIdlePlayerDiesOnceAndIsLeftWaitingUnderTheHint()
    {
        var r = Simulate("--idle");
        // One miss and not finished sets this apart from a run that a second miss ended: the
        // revived game waits for a touch that never comes.
        Assert.Equal((1, false), (r.GetProperty("misses").GetInt32(), r.GetProperty("finished").GetBoolean()));
    }

    [Theory]
    [InlineData("--miss-at 0", "--miss-at takes drop numbers")]
    [InlineData("--idle --autoplay", "--idle")]
    [InlineData("Nonesuch", "no song titled \"Nonesuch\"")]
    [InlineData("Fixtures", "no song titled \"Fixtures\"")]
    [InlineData("--fast", "Unknown option '--fast'")]
    public void WhatCannotBeSimulatedIsSaidInOneLine(string args, string said)
    {
        // "Fixtures" is one letter longer than the real title, so a lookup content with a shared
        // beginning would wrongly accept it. A drop number of 0 is refused, as drops are counted
        // from 1.
        var r = CanvasbeatProcess.Run(["simulate", .. args.Split(' '), "--data-dir", Data], new Dictionary<string, string?> { ["CANVASBEAT_ASSETS"] = Assets });
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(said, r.StdErr);
    }

    /// <summary>Titles are unique in any case, so any case finds the song; in every locale, i and I are one letter.</summary>
    [Theory]
    [InlineData("fixture", "C.UTF-8")]
    [InlineData("FIXTURE", "tr_TR.UTF-8")]
    [InlineData("fixture", "tr_TR.UTF-8")]
    public void TheTitleIsFoundInAnyCase(string title, string locale)
    {
        // Turkish rules pair i with İ and ı with I, so comparing FIXTURE with Fixture by the
        // locale's own casing would find no match.
        var r = CanvasbeatProcess.Run(["simulate", title, "--json", "--data-dir", Data],
            new Dictionary<string, string?> { ["CANVASBEAT_ASSETS"] = Assets, ["LANG"] = locale, ["LC_ALL"] = locale });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal("Fixture", JsonDocument.Parse(r.StdOut).RootElement.GetProperty("song").GetString());
    }

    /// <summary>A simulation is the player's game: the difficulty they chose decides which onsets launch drops.</summary>
    [Fact]
    public void TheStoredDifficultyDecidesTheDrops()
    {
        int Drops(Canvasbeat.Game.Data.Difficulty? difficulty)
        {
            // Each difficulty has its own folder, so one stored choice cannot reach another run. A
            // null difficulty gives "data-", where nothing is stored and the game's default
            // applies.
            var data = Path.Combine(m_root, $"data-{difficulty}");
            if (difficulty is { } d)
            {
                var store = new Canvasbeat.Engine.Storage.SettingsStore(Path.Combine(data, Canvasbeat.Engine.AppEnvironment.SettingsFileName), null);
                store.SetInt(Canvasbeat.Game.Data.DifficultySetting.KEY_DIFFICULTY, (int)d);
                // The folder has to be there before Save writes the settings file into it.
                Directory.CreateDirectory(data);
                store.Save();
            }
            var r = CanvasbeatProcess.Run(["simulate", "Tundrel", "--autoplay", "--json", "--data-dir", data]);
            Assert.True(r.ExitCode == 0, r.StdErr);
            return JsonDocument.Parse(r.StdOut).RootElement.GetProperty("drops").GetInt32();
        }
        var (easy, normal, hard) = (Drops(Canvasbeat.Game.Data.Difficulty.Easy), Drops(null), Drops(Canvasbeat.Game.Data.Difficulty.Hard));
        // Both comparisons are strict: if the stored value were ignored, the three counts would be
        // equal and this would fail.
        Assert.True(easy < normal && normal < hard, $"drops: easy {easy}, normal {normal}, hard {hard}");
    }

    /// <summary>
    /// The titles come from the shipped song list, so a song added there is tested without a change
    /// here. The member is static because xUnit reads it before it builds a test object.
    /// </summary>
    public static TheoryData<string> DemoSongs() => new(JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets(), "songlist.json")))
        .RootElement.GetProperty("songs").EnumerateArray().Select(s => s.GetProperty("name").GetString()!));

    [Theory]
    [MemberData(nameof(DemoSongs))]
    public void TheAutoplayerCatchesEveryDropOfEveryDemoSong(string title)
    {
        var r = CanvasbeatProcess.Run(["simulate", title, "--autoplay", "--json", "--data-dir", Data]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = JsonDocument.Parse(r.StdOut).RootElement;
        Assert.Equal(title, j.GetProperty("song").GetString());
        Assert.Equal((j.GetProperty("drops").GetInt32(), 0, true), (j.GetProperty("hits").GetInt32(), j.GetProperty("misses").GetInt32(), j.GetProperty("finished").GetBoolean()));
    }

    private static string ShippedAssets()
    {
        // Climbs from the folder of the test binaries and stops at the nearest one that holds
        // assets/songlist.json, so the tests do not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "songlist.json"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("No assets/songlist.json above " + AppContext.BaseDirectory);
    }
}
