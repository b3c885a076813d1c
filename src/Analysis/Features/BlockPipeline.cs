using System.Collections.Concurrent;
using Canvasbeat.Audio;

using Canvasbeat.Analysis.Features.Onsets;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Reads a stream block by block on the calling thread and hands every block, with the margin its frames'
/// windows reach into, to a worker; at most a few blocks per core are in flight, so memory stays flat.
/// </summary>
internal static class BlockPipeline
{
    public static (List<BlockFeatures> blocks, long samples, float peak) Run(AudioStream stream, FrameLayout layout, int threads, IProgress<double>? progress,
        bool waveform = true)
    {
        threads = Math.Max(1, threads);
        var margin = layout.Margin;
        var size = layout.BlockSize;
        var span = size + 2 * margin;
        var results = new List<Task<BlockFeatures>>();
        // The decoder keeps other cores busy meanwhile; half the cores for blocks holds the same pace and fewer copies.
        using var slots = new SemaphoreSlim(Math.Max(1, (threads + 1) / 2));
        var workspaces = new ThreadLocal<BlockFeatures.Workspace>(() => new BlockFeatures.Workspace(layout));
        var expected = stream.Length;

        // buffer[0] is song sample start - margin; the song is silent before its first sample.
        var buffer = new float[span];
        var free = new ConcurrentBag<float[]>();
        Array.Clear(buffer, 0, margin);
        var fill = margin;
        long start = 0, read = 0;
        var peak = 0f;
        try
        {
            while (true)
            {
                var n = stream.Read(buffer.AsSpan(fill, span - fill));
                peak = MathF.Max(peak, Clean(buffer.AsSpan(fill, n)));
                fill += n;
                read += n;
                if (n == 0)
                {
                    Array.Clear(buffer, fill, span - fill);
                    // A song that ends within the buffer's last margin has frames whose windows reach past it:
                    // the block is sent as a whole one and the end goes in a block of its own.
                    if (read + 1 > start + size)
                    {
                        results.Add(Dispatch(layout, buffer, span, start, start + size, read, LevelsFor(peak), slots, workspaces, free, waveform));
                        buffer.AsSpan(size, 2 * margin).CopyTo(buffer);
                        buffer.AsSpan(2 * margin).Clear();
                        start += size;
                    }
                    results.Add(Dispatch(layout, buffer, span, start, read + 1, read, LevelsFor(peak), slots, workspaces, free, waveform));
                    break;
                }
                if (fill < span) continue;
                results.Add(Dispatch(layout, buffer, span, start, start + size, read, LevelsFor(peak), slots, workspaces, free, waveform));
                if (results.Count % CollectEvery == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                buffer.AsSpan(size, 2 * margin).CopyTo(buffer);
                fill = 2 * margin;
                start += size;
                if (expected is > 0) progress?.Report(0.9 * Math.Min(1, (double)read / expected.Value));
            }
            var blocks = new List<BlockFeatures>(results.Count);
            foreach (var task in results) blocks.Add(task.GetAwaiter().GetResult());
            results.Clear();
            return (blocks, read, peak);
        }
        finally
        {
            foreach (var task in results) try { task.Wait(); } catch (AggregateException) { }
            workspaces.Dispose();
        }
    }

    /// <summary>
    /// Every this many blocks (about a minute of audio) the heap is collected whole: a decoder's short-lived buffers
    /// that a young collection catches in use pile up in the old generation, and over a long song they would
    /// raise the peak with its length. A collection of a heap this small takes a few milliseconds.
    /// </summary>
    const int CollectEvery = 20;

    /// <summary>The peak of the samples; samples that are not numbers (a damaged float WAV) become silence.</summary>
    static float Clean(Span<float> samples)
    {
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0;
            else if (MathF.Abs(s) > peak) peak = MathF.Abs(s);
        }
        return peak;
    }

    /// <summary>The ladder's gains the song may still need, given the peak read so far.</summary>
    static int LevelsFor(float peak) => 1 + GainLadder.LevelOf(peak > 0 ? 1.0 / peak : double.MaxValue);

    static Task<BlockFeatures> Dispatch(FrameLayout layout, float[] buffer, int span, long start, long end, long available, int levels,
        SemaphoreSlim slots, ThreadLocal<BlockFeatures.Workspace> workspaces, ConcurrentBag<float[]> free, bool waveform)
    {
        slots.Wait();
        // Blocks reuse the copies of blocks that are done, so a long song allocates no more than a short one.
        var copy = free.TryTake(out var spare) ? spare : new float[span];
        buffer.AsSpan(0, span).CopyTo(copy);
        return Task.Run(() =>
        {
            try { return BlockFeatures.Compute(layout, copy, start, end, available, levels, workspaces.Value!, waveform); }
            finally
            {
                free.Add(copy);
                slots.Release();
            }
        });
    }
}
