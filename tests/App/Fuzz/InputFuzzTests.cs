using Canvasbeat.Audio;
using Canvasbeat.Audio.Qoa;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Storage;
using SkiaSharp;

namespace Canvasbeat.App.Tests.Fuzz;

/// <summary>
/// Hundreds of damaged files of each kind the player can hand the game: audio of every format through the decoder,
/// pictures through the import's fitter and the game's loader, settings files through the store. Each is refused
/// with the reader's own error (or read), never a crash, a hang or an unexpected exception. Seeded, so a failure
/// names a case that reproduces; the files of cases that failed are kept in Fuzz/Fixtures.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private const int Cases = 300;
    private const int BaseSeed = 20261224;
    /// <summary>Any one file is read in well under this; longer counts as a hang.</summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(5);

    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-fuzz").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static TheoryData<string> AudioFormats => new() { "wav", "ogg", "mp3", "flac", "qoa", "opus" };

    [Theory]
    [MemberData(nameof(AudioFormats))]
    public async Task DamagedAudioIsRefusedByTheDecoder(string format)
    {
        var seed = format switch
        {
            "wav" => Wav(),
            "qoa" => QoaEncoder.Encode(Tone(4000), 1, 8000),
            "ogg" => File.ReadAllBytes(Fixture("tone.ogg")),
            "mp3" => File.ReadAllBytes(Fixture("tone.mp3")),
            "opus" => File.ReadAllBytes(Fixture("mono.opus")),
            _ => File.ReadAllBytes(Fixture("mono.flac")),
        };
        await Fuzz(format, seed, path => AudioDecoder.DecodeMono(path), e => e is AudioFormatException);
    }

    /// <summary>
    /// The readers the music stream plays FLAC and Opus from, moved about as a revive moves the song: a damaged
    /// file is refused, read or ended early, never a crash or a hang (the player ends the song at such an error).
    /// </summary>
    [Theory]
    [InlineData("flac")]
    [InlineData("opus")]
    public async Task DamagedAudioIsRefusedByThePlayersReaders(string format)
    {
        await Fuzz($"{format} (player)", File.ReadAllBytes(Fixture(format == "flac" ? "mono.flac" : "mono.opus")), path =>
        {
            using ISeekableAudio? file = format == "flac" ? new Canvasbeat.Audio.Flac.FlacFileStream(path) : Canvasbeat.Audio.Streams.OpusFileStream.Open(path);
            if (file == null) return;
            var frames = new float[4096 * file.Channels];
            foreach (var at in new long[] { 0, (file.Length ?? 0) / 2, 7, long.MaxValue / 4 })
            {
                file.Seek(at);
                for (var read = 0; read < 64 && file.Read(frames) > 0; read++) { }
            }
        }, e => e is AudioFormatException);
    }

    public static TheoryData<string, string> PictureReaders => new()
    {
        { "png", "fitter" }, { "jpeg", "fitter" }, { "png", "game" }, { "jpeg", "game" },
    };

    [Theory]
    [MemberData(nameof(PictureReaders))]
    public async Task DamagedPicturesAreRefusedByTheImportAndTheGame(string format, string reader)
    {
        using var bitmap = new SKBitmap(260, 168);
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)x, (byte)(y * 3), (byte)(x ^ y)));
        using var data = bitmap.Encode(format == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 80);
        var seed = data.ToArray();
        if (reader == "fitter")
            await Fuzz(format, seed, path => PictureFitter.Fit(path), e => e is ImportException);
        else
            // The game's song reader turns any failure of the picture decoder into a refusal of that one song.
            await Fuzz($"{format} (game)", seed, path => Canvasbeat.Game.Scenes.PictureLoader.Load(path),
                e => e is InvalidOperationException or IOException or Canvasbeat.Content.ContentException);
    }

    // Damaged JPEGs on which the picture decoder once spun forever: the song reader now refuses them first.
    [Theory]
    [InlineData("truncated-6-bytes.jpg")]
    [InlineData("damaged-scan.jpg")]
    public async Task ADamagedJpegDoesNotHangTheGamesPictureLoader(string fixture)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fuzz", "Fixtures", fixture);
        var load = Task.Run(() => Canvasbeat.Game.Scenes.PictureLoader.Load(path));
        Assert.True(await Task.WhenAny(load, Task.Delay(s_patience)) == load, "the picture loader did not return");
    }

    [Fact]
    public async Task DamagedSettingsAreReadOrSetAside()
    {
        var path = Path.Combine(m_folder, "seed.json");
        var store = new SettingsStore(path, null);
        store.SetInt("max_level", 7);
        store.SetInt("LEVEL_3", 2);
        store.SetFloat("volume", 0.5f);
        store.SetString("skin", "pack02");
        store.SetString("UnlockedSongs", "RainRainbow");
        store.Save();
        var seed = File.ReadAllBytes(path);
        await Fuzz("settings", seed, ReadSettings, _ => false);

        // Behind a header that matches it, a damaged payload gets past the checksum to the entries' reader.
        var payload = seed[(Array.IndexOf(seed, (byte)'\n') + 1)..];
        await Fuzz("settings payload", payload, ReadSettings, _ => false, wrap: WithSettingsHeader);
        var shapes = new List<byte[]>();
        foreach (var member in new[] { "ints", "floats", "strings" })
            foreach (var value in new[] { "null", "5", "\"x\"", "[]", "true", """{"k": null}""", """{"k": "x"}""", """{"k": 1e40}""", """{"k": {}}""", """{"k": [1]}""" })
                shapes.Add(WithSettingsHeader(System.Text.Encoding.UTF8.GetBytes($$"""{"ints": {"a": 1}, "{{member}}": {{value}}}""")));
        foreach (var shape in new[] { "null", "[]", "1", "\"text\"" })
            shapes.Add(WithSettingsHeader(System.Text.Encoding.UTF8.GetBytes(shape)));
        var file = Path.Combine(m_folder, "case.settings");
        foreach (var shape in shapes)
        {
            File.WriteAllBytes(file, shape);
            var e = Record.Exception(() => ReadSettings(file));
            Assert.True(e == null, $"{System.Text.Encoding.UTF8.GetString(shape).Split('\n')[1]}: {e?.GetType().Name}: {e?.Message}");
        }
    }

    private void ReadSettings(string file)
    {
        var log = new Log(console: TextWriter.Null);
        var read = new SettingsStore(file, log);
        // Either it read as a whole, or it was set aside with one warning; never half of it.
        if (read.Keys.Count == 0) Assert.Single(log.Lines);
        else Assert.Empty(log.Lines);
        Assert.Null(read.SavingDisabled);
        foreach (var leftover in Directory.GetFiles(m_folder, "case.*.corrupt-*")) File.Delete(leftover);
    }

    private static byte[] WithSettingsHeader(byte[] payload)
    {
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(payload));
        return [.. System.Text.Encoding.UTF8.GetBytes($"{{\"format\":1,\"length\":{payload.Length},\"sha256\":\"{sum}\"}}\n"), .. payload];
    }

    /// <summary>Runs every mutated case of one seed file; collects what went wrong rather than stopping at the first.</summary>
    private async Task Fuzz(string format, byte[] seed, Action<string> read, Func<Exception, bool> expected, int[]? skip = null,
        Func<byte[], byte[]>? wrap = null)
    {
        var path = Path.Combine(m_folder, $"case.{format.Split(' ')[0]}");
        var failures = new List<string>();
        var cases = Enumerable.Range(0, Cases).Select(i => BaseSeed + i).Except(skip ?? []);
        foreach (var caseSeed in cases)
        {
            var bytes = Mutator.Mutate(seed, caseSeed);
            if (wrap != null) bytes = wrap(bytes);
            File.WriteAllBytes(path, bytes);
            var run = Task.Run(() => read(path));
            if (await Task.WhenAny(run, Task.Delay(s_patience)) != run)
            {
                failures.Add($"{format} case {caseSeed}: no answer in {s_patience.TotalSeconds} s");
                break; // the reader is stuck on its thread; the cases after it cannot be trusted
            }
            if (run.Exception?.InnerException is { } e && !expected(e))
                failures.Add($"{format} case {caseSeed}: {e.GetType().Name}: {e.Message.Split('\n')[0]}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    private static float[] Tone(int samples) =>
        Enumerable.Range(0, samples).Select(i => (float)(0.3 * Math.Sin(2 * Math.PI * 440 * i / 8000.0))).ToArray();

    private static byte[] Wav()
    {
        var samples = Tone(4000);
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8); writer.Write(36 + samples.Length * 2); writer.Write("WAVEfmt "u8);
            writer.Write(16); writer.Write((short)1); writer.Write((short)1); writer.Write(8000); writer.Write(16000); writer.Write((short)2); writer.Write((short)16);
            writer.Write("data"u8); writer.Write(samples.Length * 2);
            foreach (var s in samples) writer.Write((short)(s * 32767));
        }
        return memory.ToArray();
    }
}
