using Canvasbeat.Analysis.Features;
using Canvasbeat.Analysis.Features.Onsets;

namespace Canvasbeat.Analysis.Tests.Features;

/// <summary>The peak picker and the onset gates on hand-made envelopes, 100 frames a second.</summary>
public class PeakPickerTests
{
    const double Rate = 100;
    static readonly PeakParameters Default = new(PreMaxMs: 30, PostMaxMs: 30, PreMeanMs: 100, PostMeanMs: 70, Delta: 0.15f, WaitMs: 50, FloorFactor: 4f);

    /// <summary>Peaks at 20 (1), 23 (0.8, inside 20's max window), 60 (1), 64 (0.9, inside the wait), 100 (0.5) and 140 (0.05, under the mean plus delta).</summary>
    static float[] Envelope()
    {
        var envelope = new float[200];
        foreach (var (frame, value) in new[] { (20, 1f), (23, 0.8f), (60, 1f), (64, 0.9f), (100, 0.5f), (140, 0.05f) }) envelope[frame] = value;
        return envelope;
    }

    [Theory]
    [InlineData("as the detector has them", new[] { 20, 60, 100 })]
    [InlineData("a 30 ms wait", new[] { 20, 60, 64, 100 })]
    [InlineData("20 ms max windows and wait", new[] { 20, 23, 60, 64, 100 })]
    [InlineData("a small delta", new[] { 20, 60, 100, 140 })]
    [InlineData("a large delta", new[] { 20, 60 })]
    public void PeaksAreTheMaximaOverTheMeanAndPastTheWait(string windows, int[] expected)
    {
        var parameters = windows switch
        {
            "a 30 ms wait" => Default with { WaitMs = 30 },
            "20 ms max windows and wait" => Default with { PreMaxMs = 20, PostMaxMs = 20, WaitMs = 20 },
            "a small delta" => Default with { Delta = 0.04f },
            "a large delta" => Default with { Delta = 1.2f },
            _ => Default,
        };
        var picked = PeakPicker.Pick(Envelope(), parameters, Rate, [], out _);
        Assert.Equal(expected, picked.Select(p => p.frame));
    }

    [Fact]
    public void PeaksUnderTheNoiseFloorAreNotPicked()
    {
        var envelope = Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? 0.1f : 0.12f).ToArray();
        envelope[50] = 0.35f;
        envelope[120] = 0.6f;
        Assert.Equal([120], PeakPicker.Pick(envelope, Default, Rate, [], out _).Select(p => p.frame));
    }

    [Fact]
    public void TheSustainedRiseGateDropsAPeakWhoseBandsFallStraightBack()
    {
        var sustained = new bool[200];
        sustained[20] = sustained[100] = true;
        var picked = PeakPicker.Pick(Envelope(), Default, Rate, [new SustainedRiseGate(sustained)], out _);
        Assert.Equal([20, 100], picked.Select(p => p.frame));
    }

    [Fact]
    public void TheLoneHitGateKeepsASoftHitUnderALoudOnesMeanWhereTheEnvelopeIsQuietAround()
    {
        var envelope = new float[200];
        envelope[50] = 1f;
        envelope[59] = 0.2f; // under the mean the loud hit raises, but nearly nothing 30 to 80 ms either side
        envelope[150] = 1f;
        envelope[159] = 0.2f;
        for (var k = 160; k < 168; k++) envelope[k] = 0.05f; // a ripple after it: not alone
        var delta = Default with { Delta = 0.6f };
        Assert.Equal([50, 150], PeakPicker.Pick(envelope, delta, Rate, [], out _).Select(p => p.frame));
        Assert.Equal([50, 59, 150], PeakPicker.Pick(envelope, delta, Rate, [new LoneHitGate(Rate)], out _).Select(p => p.frame));
    }

    [Fact]
    public void TheSwellGateJoinsASecondPeakWhenTheEnvelopeStaysUpBetween()
    {
        var envelope = new float[200];
        envelope[40] = 1f;
        for (var k = 41; k < 48; k++) envelope[k] = 0.7f;
        envelope[48] = 0.9f;
        envelope[120] = 1f;
        envelope[128] = 0.9f; // the same gap, but the envelope falls to zero between
        var delta = Default with { Delta = 0.05f };
        Assert.Equal([40, 48, 120, 128], PeakPicker.Pick(envelope, delta, Rate, [], out _).Select(p => p.frame));
        Assert.Equal([40, 120, 128], PeakPicker.Pick(envelope, delta, Rate, [new SwellGate(Rate)], out _).Select(p => p.frame));
    }

    [Theory]
    [InlineData(1f, new[] { 20, 45, 60 })]
    [InlineData(0.1f, new[] { 20, 60 })]
    public void TheHighBandPassAddsHitsClearOfTheOnsetsWhereTheHighBandsCarryHitsOfTheirOwn(float highScale, int[] expected)
    {
        var frames = new List<int> { 20, 60 };
        HighBandPass.Add(frames, [(22, 1f), (45, 1f), (57, 1f)], highScale, scale: 1f, wait: 5);
        Assert.Equal(expected, frames);
    }

    /// <summary>Levels a millisecond apart (in half decibels) before and after 100 ms, where the peak of frame 10 is.</summary>
    [Theory]
    [InlineData(200, 0, true)]    // a note cut off into digital silence
    [InlineData(200, 150, true)]  // ...or 25 dB down, to a quiet room
    [InlineData(200, 170, false)] // a softer note, 15 dB down, where the last one stops
    [InlineData(0, 200, false)]   // a note out of silence
    [InlineData(200, 200, false)] // a note on a held one
    public void TheEndGateDropsAPeakWhereTheLevelFallsAway(byte before, byte after, bool end)
    {
        var levels = new FineLevel.Pieces();
        levels.Add(0, [.. Enumerable.Repeat(before, 100), .. Enumerable.Repeat(after, 100)]);
        Assert.Equal(end, new EndGate(levels, 0.001, Rate, 0).IsEnd(10));
    }
}
