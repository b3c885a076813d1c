using Canvasbeat.Audio;

namespace Canvasbeat.Analysis.Tests;

/// <summary>The decoders' committed fixtures, decoded and analysed as an imported song would be.</summary>
public class DecodedFixtureTests
{
    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.mp3")]
    [InlineData("mono.flac")]
    public void LossyAndLosslessFilesDecodeToASecondOfA(string file)
    {
        var (samples, rate) = AudioDecoder.DecodeMono(Path.Combine(AppContext.BaseDirectory, "Fixtures", file));
        Assert.Equal(22050, rate);
        Assert.InRange(samples.Length / (double)rate, 0.95, 1.1);
        var tracks = SongAnalyzer.Analyze(samples, rate);
        var middle = tracks.Chromas.Last(c => c.Time <= 0.6);
        Assert.Equal(0, middle.Note); // A: 440 Hz is the louder of the two tones
    }
}
