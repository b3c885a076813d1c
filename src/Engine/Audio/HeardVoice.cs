namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A voice as the player hears it. With a positive <see cref="AudioSystem.HeardLatency"/> (the player's offset and the
/// device's own latency, less the time a frame takes to be shown) the sound
/// reaches the player that long after the device plays it: the position reads that much earlier and a
/// seek lands that much later (a song started from 0 skips its first milliseconds and is heard in step).
/// With a negative one the picture is the late part: the position reads that much later, and a start
/// before the device's 0 waits on the clock (a pre-roll) before the device plays, reading as playing.
/// </summary>
internal sealed class HeardVoice(IAudioVoice device, AudioSystem audio, Func<double> now) : IAudioVoice
{
    // How far before the device's 0 the voice stands (seconds), and when it is due to start while playing.
    private double m_preroll;
    private double? m_startAt;
    private bool m_loop;

    private double Latency => audio.HeardLatency;

    public bool IsPlaying => m_startAt != null || device.IsPlaying;

    public double Position
    {
        get
        {
            var raw = m_startAt is { } at ? now() - at : m_preroll > 0 ? -m_preroll : AtTheStart ? Latency : device.Position;
            return Math.Max(0, raw - Latency);
        }
    }

    public void Seek(double seconds)
    {
        var raw = seconds + Latency;
        if (raw >= 0 || Latency >= 0)
        {
            var waiting = m_startAt != null;
            Cancel();
            m_preroll = 0;
            device.Seek(Math.Max(0, raw));
            if (waiting) device.Play();
            return;
        }
        // Before the device's start: hold it at 0 and let the clock run the rest.
        var playing = IsPlaying;
        Cancel();
        if (device.IsPlaying) device.Pause();
        device.Seek(0);
        m_preroll = -raw;
        if (playing) Pend();
    }

    // A device standing at its 0 (new, or stopped) is where a seek to 0 puts it: a start is a pre-roll away.
    private bool AtTheStart => Latency < 0 && m_preroll == 0 && m_startAt == null && !device.IsPlaying && device.Position == 0;

    public void Play()
    {
        if (IsPlaying) return;
        if (AtTheStart) m_preroll = -Latency;
        if (m_preroll > 0) Pend();
        else device.Play();
    }

    /// <summary>
    /// Starts from the top so that the song is heard at <paramref name="heard"/> now: the device starts the
    /// latency ahead of that, and when even that lies ahead (a negative position) it waits on the clock.
    /// </summary>
    public void PlayFrom(double heard)
    {
        Cancel();
        var raw = heard + Latency;
        if (device.IsPlaying) device.Stop();
        device.Seek(Math.Max(0, raw));
        m_preroll = Math.Max(0, -raw);
        if (m_preroll > 0) Pend();
        else device.Play();
    }

    public void Resume()
    {
        if (IsPlaying) return;
        if (AtTheStart) m_preroll = -Latency;
        if (m_preroll > 0) Pend();
        else device.Resume();
    }

    public void Pause()
    {
        if (m_startAt is { } at)
        {
            m_preroll = Math.Max(0, at - now());
            Cancel();
            return;
        }
        device.Pause();
    }

    public void Stop()
    {
        Cancel();
        m_preroll = 0;
        device.Stop();
    }

    /// <summary>Once a frame while pending: starts the device when its time has come, as far on as the clock has gone.</summary>
    internal void StartIfDue()
    {
        if (m_startAt is not { } at) return;
        var late = now() - at;
        if (late < 0) return;
        Cancel();
        m_preroll = 0;
        device.Seek(late);
        device.Loop = m_loop;
        device.Play();
    }

    private void Pend()
    {
        m_startAt = now() + m_preroll;
        audio.AddPending(this);
    }

    private void Cancel()
    {
        if (m_startAt == null) return;
        m_startAt = null;
        audio.RemovePending(this);
    }

    public float Volume { set => device.Volume = value; }
    public bool Loop { set { m_loop = value; device.Loop = value; } }

    public void Dispose()
    {
        Cancel();
        device.Dispose();
    }
}
