using Canvasbeat.Audio;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis;

/// <summary>
/// The first analysis of a process starts a small one of a few made-up notes on a thread of its own. The
/// picking and writing of the tracks run on one thread after the song is read, and the first time through,
/// the runtime compiles their code there (tens of milliseconds, a short song's whole picking time); the
/// small analysis has it compiled while the song is still being read.
/// </summary>
internal static class AnalysisWarmUp
{
    static int s_started;

    // The code is the same at every sample rate; the lowest keeps the small analysis's buffers small.
    const int Rate = 8000;

    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        new Thread(Run) { IsBackground = true, Name = "analysis warm-up" }.Start();
    }

    static void Run()
    {
        const int rate = Rate;
        // Four seconds of decaying notes on three pitches, half a second apart: onsets, beats, notes and segments to pick.
        var mono = new float[rate * 4];
        for (var hit = 0; hit < 8; hit++)
        {
            var at = hit * rate / 2;
            var pitch = 440 * (1 + hit % 3 * 0.25);
            for (var i = 0; i < rate / 4; i++)
                mono[at + i] = (float)(0.5 * Math.Sin(2 * Math.PI * pitch * i / rate) * Math.Exp(-i / (rate * 0.05)));
        }
        try
        {
            var tracks = SongAnalyzer.AnalyzeAside(new ArrayAudioStream(mono, rate));
            TracksJson.Validate(tracks);
            TracksJson.Write(Stream.Null, tracks);
        }
        // Nothing depends on it: whatever goes wrong here, the song's own analysis meets and reports.
        catch (Exception) { }
    }
}
