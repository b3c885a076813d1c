using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

/// <summary>
/// A sound device that plays on the host's clock as a real one does: a voice's position moves in blocks of
/// <paramref name="block"/> seconds (0: smoothly), Resume only undoes a Pause, and Play on a paused voice
/// resumes it, and the end of a clip stops it. What the engine sets on it (volume, loop, seeks, its own feeding and closing) is kept to read.
/// </summary>
internal sealed class StepDevice(Func<double> now, double block = 0) : IAudioBackend
{
    public readonly List<StepVoice> voices = new();
    public double latency;
    public int updates;
    public bool disposed;
    public Func<AudioClip, Exception>? fails;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (fails?.Invoke(clip) is { } e) throw e;
        var v = new StepVoice(clip, now, block);
        voices.Add(v);
        return v;
    }

    public void Update() => updates++;
    public double OutputLatency => latency;
    public void Dispose() => disposed = true;
}

internal sealed class StepVoice(AudioClip clip, Func<double> now, double block) : IAudioVoice
{
    private double m_base;
    private double m_startedAt;
    public bool playing, paused, disposed, loop;
    public float volume = 1;
    public int seeks;

    public double Position
    {
        get
        {
            Settle();
            if (!playing) return m_base;
            var run = now() - m_startedAt;
            if (block > 0) run = Math.Floor(run / block + 1e-9) * block;
            return Math.Min(m_base + run, clip.length);
        }
    }

    public bool IsPlaying
    {
        get
        {
            Settle();
            return playing;
        }
    }

    /// <summary>At the end of a clip that does not loop the device stops and stands at its 0 again.</summary>
    private void Settle()
    {
        if (!playing || loop || m_base + (now() - m_startedAt) < clip.length) return;
        playing = false;
        m_base = 0;
    }
    public float Volume { set => volume = value; }
    public bool Loop { set => loop = value; }

    public void Play()
    {
        if (paused) { Resume(); return; }
        if (playing || disposed) return;
        Start();
    }

    public void Resume()
    {
        if (!paused || disposed) return;
        paused = false;
        Start();
    }

    public void Pause()
    {
        if (!playing) return;
        m_base = Position;
        playing = false;
        paused = true;
    }

    public void Stop()
    {
        playing = paused = false;
        m_base = 0;
    }

    public void Seek(double seconds)
    {
        seeks++;
        m_base = Math.Clamp(seconds, 0, clip.length);
        m_startedAt = now();
    }

    public void Dispose()
    {
        disposed = true;
        playing = paused = false;
    }

    private void Start()
    {
        m_startedAt = now();
        playing = true;
    }
}
