using Canvasbeat.Analysis.Features.Onsets;

namespace Canvasbeat.Analysis.Tests.Features;

/// <summary>The detection function on hand-made spectra: which frames' flux a note's start and a glide raise.</summary>
public class BandFluxTests
{
    const int Size = 1024, Rate = 22050;
    static readonly int[] Bands = BandFlux.BandOfBin(Size, Rate);

    /// <summary>
    /// A tone from frame 5 on is a rise for as many frames as the lag; a glide into the next band is none while
    /// the neighbouring bands are in reach, and a rise when they are not.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false, new[] { 5, 6 })]
    [InlineData(1, 1, false, new[] { 5 })]
    [InlineData(2, 1, true, new[] { 5, 6 })]
    [InlineData(2, 0, true, new[] { 5, 6, 9, 10 })]
    public void AStartRisesOverTheLagAndAGlideOnlyPastTheFilterWidth(int lag, int width, bool glide, int[] rising)
    {
        var flux = new BandFlux(lag, width);
        var state = flux.NewState();
        var bin = Array.FindIndex(Bands, b => b == 30);
        var next = Array.FindIndex(Bands, b => b == 31);
        var found = new List<int>();
        Span<float> onset = stackalloc float[1], high = stackalloc float[1], beat = stackalloc float[1], sustain = stackalloc float[1];
        for (var frame = 0; frame < 14; frame++)
        {
            var magnitude = new float[Size / 2 + 1];
            if (frame >= 5) magnitude[glide && frame >= 9 ? next : bin] = 1;
            flux.OfFrame(magnitude, Bands, BandFlux.HighBandOf(Rate), state, onset, high, beat, sustain);
            if (onset[0] > 0.01f) found.Add(frame);
        }
        Assert.Equal(rising, found);
    }

    /// <summary>A note that is held keeps its band up after the start's flux; one that stops after a frame, as a click or a cut does, falls straight back.</summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void AHeldNoteLeavesASustainedRiseAndABlipDoesNot(int frames, bool sustained)
    {
        var flux = new BandFlux(2, 1);
        var state = flux.NewState();
        Span<float> onset = stackalloc float[1], high = stackalloc float[1], beat = stackalloc float[1], sustain = stackalloc float[1];
        var rises = new float[12];
        var start = 0f;
        for (var frame = 0; frame < rises.Length; frame++)
        {
            var magnitude = new float[Size / 2 + 1];
            if (frame >= 5 && frame < 5 + frames) magnitude[100] = 1;
            flux.OfFrame(magnitude, Bands, BandFlux.HighBandOf(Rate), state, onset, high, beat, sustain);
            rises[frame] = sustain[0];
            if (frame == 5) start = onset[0];
        }
        Assert.Equal(sustained, SustainedRiseGate.IsSustained(start, rises, 5, 0, 1));
    }
}
