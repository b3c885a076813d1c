/*
 * Checks how AudioClip gets its length and its samples: a sample array is divided by channels and
 * frequency, a loader is called late and only once, and an invalid length throws with the clip's
 * name in the message.
 */
using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(44100, 1, 22050, 0.5)]
    [InlineData(44100, 2, 22050, 0.25)] // interleaved: two samples a frame
    [InlineData(48000, 2, 0, 0)] // an empty clip is a clip
    public void AClipMadeFromSamplesLastsAsLongAsTheyPlay(int frequency, int channels, int samples, double length)
    {
        // The length counts frames, not samples: 22050 samples in 2 channels are 11025 frames,
        // which at 44100 a second last 0.25 s.
        var clip = AudioClip.FromSamples("knock", new float[samples], frequency, channels);
        Assert.Equal(length, clip.length, 6);
        Assert.Equal(samples, clip.GetSamples().Length);
    }

    [Fact]
    public void SamplesAreLoadedOnceOnFirstUseAndAClipWithoutThemHasNone()
    {
        var loads = 0;
        // The loader returns a new array on each call, so a second load would fail the Same check
        // as well as the count.
        var clip = new AudioClip("song", 1, loadSamples: () => { loads++; return new float[4]; });
        Assert.Equal(0, loads);
        Assert.Same(clip.GetSamples(), clip.GetSamples());
        Assert.Equal(1, loads);
        Assert.Empty(new AudioClip("stream", 1, filePath: "song.ogg").GetSamples());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void AClipWithoutAValidLengthIsRefusedByName(double length)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("broken", (float)length));
        Assert.Contains("broken", e.Message);
    }
}
