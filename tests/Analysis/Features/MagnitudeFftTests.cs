using Canvasbeat.Analysis.Features;
using NWaves.Transforms;

namespace Canvasbeat.Analysis.Tests.Features;

public class MagnitudeFftTests
{
    /// <summary>
    /// The tracks were made with NWaves' FFT of the windowed frame: the faster one, which windows as it reads, must
    /// give the same spectra to the bit, or every song's tracks would move.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(256)]
    [InlineData(1024)]
    [InlineData(4096)]
    [InlineData(65536)]
    public void ItsSpectraAreNWavesSpectraToTheBit(int size)
    {
        var random = new Random(size);
        var reference = new RealFft(size);
        var fft = new MagnitudeFft(size);
        var frame = new float[size];
        var window = new float[size];
        for (var i = 0; i < size; i++) window[i] = (float)(random.NextDouble() * 0.01);
        var windowed = new float[size];
        var expected = new float[size / 2 + 1];
        var actual = new float[size / 2 + 1];
        for (var trial = 0; trial < 6; trial++)
        {
            // Noise, a decaying tone over a faint hiss, and silence (whose zeros keep their sign).
            for (var i = 0; i < size; i++)
                frame[i] = trial switch
                {
                    0 or 1 => (float)(random.NextDouble() * 2 - 1),
                    5 => 0,
                    _ => (float)(Math.Sin(i * 0.37 * trial) * Math.Exp(-4.0 * i / size) + 1e-5 * random.NextDouble()),
                };
            for (var i = 0; i < size; i++) windowed[i] = frame[i] * window[i];
            reference.MagnitudeSpectrum(windowed, expected, false);
            fft.Magnitudes(frame, window, actual);
            for (var k = 0; k < expected.Length; k++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[k]) == BitConverter.SingleToInt32Bits(actual[k]),
                    $"bin {k} of trial {trial}: {actual[k]:R} instead of {expected[k]:R}");
        }
    }
}
