namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A voice without a device: it "plays" on the host's real-time clock, so the game's timing is the
/// same with or without sound.
/// </summary>
public sealed class ClockVoice(AudioClip clip, Func<double> now) : IAudioVoice
{
    private double m_basePosition;
    private double m_startedAt;
    private bool m_playing;
    private bool m_loop;

    public bool IsPlaying
    {
        get
        {
            Settle();
            return m_playing;
        }
    }

    public double Position
    {
        get
        {
            Settle();
            return m_playing ? m_basePosition + (now() - m_startedAt) : m_basePosition;
        }
    }

    public float Volume { set { } }
    public bool Loop { set => m_loop = value; }

    public void Play()
    {
        if (m_playing) return;
        m_startedAt = now();
        m_playing = true;
    }

    public void Pause()
    {
        if (!m_playing) return;
        m_basePosition = Position;
        m_playing = false;
    }

    public void Resume() => Play();

    public void Stop()
    {
        m_playing = false;
        m_basePosition = 0;
    }

    public void Seek(double seconds)
    {
        m_basePosition = Math.Clamp(seconds, 0, clip.length);
        m_startedAt = now();
    }

    /// <summary>Reaching the end stops the clip or, looping, wraps it.</summary>
    private void Settle()
    {
        if (!m_playing) return;
        var pos = m_basePosition + (now() - m_startedAt);
        if (pos < clip.length) return;
        if (m_loop && clip.length > 0)
        {
            m_basePosition = pos % clip.length;
            m_startedAt = now();
        }
        else
        {
            m_playing = false;
            m_basePosition = 0;
        }
    }

    public void Dispose() { }
}
