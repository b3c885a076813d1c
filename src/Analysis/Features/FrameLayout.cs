using Canvasbeat.Analysis.Features.Onsets;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Where the frames of the three analyses fall for one sample rate: onset frames every 10 ms with a window
/// of about 46 ms, chroma frames every 100 ms with a window of about 200 ms (long enough to tell semitones
/// apart at 110 Hz) and volume windows of 0.1 s. Frame f of each is centred on sample f times its hop.
/// </summary>
internal sealed class FrameLayout
{
    public FrameLayout(int sampleRate)
    {
        SampleRate = sampleRate;
        OnsetHop = Math.Max(1, (int)Math.Round(sampleRate * 0.01));
        OnsetSize = MagnitudeFrame.NearestPowerOfTwo(sampleRate * 0.046);
        FineHop = Math.Max(1, OnsetHop / 10);
        ChromaHop = Math.Max(1, (int)Math.Round(sampleRate * 0.1));
        ChromaSize = MagnitudeFrame.NearestPowerOfTwo(sampleRate * 0.2);
        VolumeSize = Math.Max(1, (int)Math.Round(VolumeMeter.Window * sampleRate));
        // Blocks hold whole volume windows; about 3 s each keeps every core busy without holding much.
        BlockSize = VolumeSize * Math.Max(1, (int)Math.Ceiling(3.0 * sampleRate / VolumeSize));
        Margin = Math.Max(ChromaSize / 2, OnsetSize / 2 + (Math.Max(OnsetDetector.Flux.History, OnsetDetector.Flux.SustainAhead) + GateReach) * OnsetHop) + 1;
        BandOfBin = BandFlux.BandOfBin(OnsetSize, sampleRate);
        HighBand = BandFlux.HighBandOf(sampleRate);
    }

    /// <summary>The quiet gate looks this many hops either side of a frame's centre.</summary>
    public const int GateReach = 2;

    public int SampleRate { get; }
    public int OnsetHop { get; }
    public int OnsetSize { get; }
    /// <summary>The level is also kept every millisecond or so, to place each onset on its attack to the millisecond.</summary>
    public int FineHop { get; }
    public int ChromaHop { get; }
    public int ChromaSize { get; }
    public int VolumeSize { get; }
    public int BlockSize { get; }

    /// <summary>The samples a block needs on each side of its own for the windows of its frames.</summary>
    public int Margin { get; }

    public int[] BandOfBin { get; }
    public int HighBand { get; }

    public double FrameRate => (double)SampleRate / OnsetHop;

    /// <summary>The first frame whose centre is at or after <paramref name="sample"/>.</summary>
    public static long FirstFrameAt(long sample, int hop) => (sample + hop - 1) / hop;
}
