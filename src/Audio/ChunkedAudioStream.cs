using System.Collections.Concurrent;

namespace Canvasbeat.Audio;

/// <summary>
/// A stream decoded in independent chunks on several cores and handed out in order. Chunk k's mono
/// samples follow chunk k-1's exactly; a few chunks per core are decoded ahead, never the whole song,
/// and their buffers are reused, so a long song allocates no more than a short one.
/// </summary>
public sealed class ChunkedAudioStream : AudioStream
{
    readonly Func<int, float[], int> m_decode;
    readonly Func<int, ArraySegment<float>, ArraySegment<float>, ArraySegment<float>>? m_stitch;
    Action? m_dispose;
    readonly int m_count;
    readonly int m_capacity;
    readonly int m_ahead;
    readonly Queue<Task<ArraySegment<float>>> m_pending = new();
    readonly ConcurrentBag<float[]> m_free = new();
    int m_next;
    ArraySegment<float> m_current = ArraySegment<float>.Empty;
    int m_offset;

    /// <param name="capacity">the most samples a chunk can hold</param>
    /// <param name="decode">decodes chunk k into the buffer and returns how many samples it wrote; runs on worker threads, in any order</param>
    /// <param name="stitch">given chunk k, its samples and chunk k-1's, returns the part that is chunk k's own; runs in order</param>
    public ChunkedAudioStream(int sampleRate, int channels, long? length, int count, int capacity, Func<int, float[], int> decode,
        Func<int, ArraySegment<float>, ArraySegment<float>, ArraySegment<float>>? stitch = null, Action? dispose = null, int? ahead = null)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Length = length;
        m_count = count;
        m_capacity = capacity;
        m_decode = decode;
        m_stitch = stitch;
        m_dispose = dispose;
        m_ahead = Math.Max(1, ahead ?? Environment.ProcessorCount);
    }

    public override int SampleRate { get; }
    public override int Channels { get; }
    public override long? Length { get; }

    public override int Read(Span<float> mono)
    {
        var filled = 0;
        while (filled < mono.Length)
        {
            if (m_offset == m_current.Count)
            {
                while (m_pending.Count < m_ahead && m_next < m_count)
                {
                    var k = m_next++;
                    var buffer = m_free.TryTake(out var free) ? free : new float[m_capacity];
                    m_pending.Enqueue(Task.Run(() => new ArraySegment<float>(buffer, 0, m_decode(k, buffer))));
                }
                if (m_pending.Count == 0)
                {
                    Release();
                    break;
                }
                var index = m_next - m_pending.Count;
                var decoded = m_pending.Dequeue().GetAwaiter().GetResult();
                var previous = m_current;
                m_current = m_stitch == null ? decoded : m_stitch(index, decoded, previous);
                if (previous.Array is { Length: > 0 } done) m_free.Add(done);
                m_offset = 0;
                continue;
            }
            var n = Math.Min(mono.Length - filled, m_current.Count - m_offset);
            m_current.AsSpan(m_offset, n).CopyTo(mono[filled..]);
            m_offset += n;
            filled += n;
        }
        return filled;
    }

    /// <summary>
    /// Once the last chunk is handed out, the buffers and whatever the decoders hold go: the reader works on
    /// what it read for a while before it disposes the stream, and a long song's features should not have
    /// to sit on top of them.
    /// </summary>
    void Release()
    {
        m_current = ArraySegment<float>.Empty;
        m_offset = 0;
        m_free.Clear();
        var dispose = m_dispose;
        m_dispose = null;
        dispose?.Invoke();
    }

    public override void Dispose()
    {
        foreach (var task in m_pending) try { task.Wait(); } catch (AggregateException) { }
        m_pending.Clear();
        Release();
    }
}
