using Canvasbeat.Audio.Flac;

namespace Canvasbeat.Audio.Tests;

/// <summary>FLAC read frame by frame: the playback stream's seeks and the analysis's pieces give the samples a whole decode gives.</summary>
public class FlacStreamTests
{
    [Theory]
    [InlineData("mono.flac")]
    [InlineData("stereo.flac")]
    [InlineData("fixed.flac")]
    [InlineData("joint.flac")]
    public void ASeekLandsOnTheSampleAndReadsOnFromThere(string file)
    {
        var (whole, channels, _) = FlacDecoder.Decode(File.ReadAllBytes(AudioFiles.Fixture(file)));
        var frames = whole.Length / channels;
        using var stream = new FlacFileStream(AudioFiles.Fixture(file));
        var read = new float[300 * channels];
        // The first sample, inside and at the edges of frames, backwards, the last ones and past the end.
        foreach (var at in new long[] { 0, 1, 4095, 4096, 10_000, 3, frames - 100, frames + 50 })
        {
            stream.Seek(at);
            var n = stream.Read(read);
            var from = (int)Math.Min(at, frames);
            var expected = Math.Min(read.Length, (frames - from) * channels);
            Assert.Equal(expected, n);
            Assert.True(read.AsSpan(0, n).SequenceEqual(whole.AsSpan(from * channels, n)), $"{file}: samples after a seek to {at} differ");
        }
    }

    [Theory]
    [InlineData("mono.flac")]
    [InlineData("joint.flac")]
    public void TheAnalysisPiecesAreTheMonoMixOfTheWholeFile(string file)
    {
        var (whole, channels, _) = FlacDecoder.Decode(File.ReadAllBytes(AudioFiles.Fixture(file)));
        using var stream = AudioDecoder.OpenManaged(AudioFiles.Fixture(file), AudioKind.Flac);
        var mono = new float[whole.Length];
        var n = stream.Read(mono);
        Assert.Equal(AudioDecoder.Downmix(whole, channels), mono[..n]);
    }
}
