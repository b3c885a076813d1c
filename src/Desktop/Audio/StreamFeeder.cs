using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Desktop.Audio;

/// <summary>A stream the feeder keeps filled: called every few milliseconds, always under the feeder's lock.</summary>
public interface IFedStream
{
    /// <summary>Tops up the stream's buffer from its source; quick, and never waits on the game.</summary>
    void Feed();
}

/// <summary>
/// Keeps the device's streams filled from a thread of its own, so a long frame, a garbage collection's
/// pause of the game's work or a busy machine never lets a stream run dry. Every call into the sound
/// library for a fed stream holds <see cref="Gate"/>: the library decodes into one shared scratch buffer
/// and its streams' state is not safe to touch from two threads at once.
/// </summary>
public sealed class StreamFeeder : IDisposable
{
    /// <summary>How often the streams are looked at; far shorter than any stream's buffer.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(3);

    private readonly List<IFedStream> m_streams = new();
    private readonly Thread m_thread;
    private readonly ManualResetEventSlim m_stop = new();
    private readonly Log m_log;
    private bool m_failed;

    public object Gate { get; } = new();

    public StreamFeeder(Log log)
    {
        m_log = log;
        m_thread = new Thread(Run) { IsBackground = true, Name = "sound feeder", Priority = ThreadPriority.AboveNormal };
        m_thread.Start();
    }

    public void Add(IFedStream stream)
    {
        lock (Gate) m_streams.Add(stream);
    }

    public void Remove(IFedStream stream)
    {
        lock (Gate) m_streams.Remove(stream);
    }

    /// <summary>Feeds every stream once, now (the thread does this on its own; tests call it to be sure).</summary>
    public void FeedAll()
    {
        lock (Gate)
        {
            for (var i = m_streams.Count - 1; i >= 0; i--)
            {
                try { m_streams[i].Feed(); }
                catch (Exception e) when (!m_failed)
                {
                    // A broken stream goes quiet; the game goes on and says so once.
                    m_failed = true;
                    m_log.Warning($"A sound stream could not be fed ({e.GetType().Name}: {e.Message}).");
                }
                catch (Exception) { }
            }
        }
    }

    private void Run()
    {
        SoundThreads.RaiseThisThread();
        while (!m_stop.Wait(Interval)) FeedAll();
    }

    public void Dispose()
    {
        m_stop.Set();
        m_thread.Join();
        m_stop.Dispose();
    }
}
