namespace Canvasbeat.Engine.Audio;

/// <summary>
/// Plays a clip; its position is readable and settable. Setting a playing source to within 5 ms of
/// where it is does nothing, so repeated pulls into step do not make the stream stutter.
/// The source keeps the one clock of its sound: once a frame the voice's position (the device's, as
/// the player hears it) is read and smoothed on the host's real-time clock (<see cref="StreamPosition"/>);
/// a fixed step reads the position of its own instant, interpolated between the previous frame's
/// reading and this one's and never going back, and a position it sets is the one of its instant too.
/// So a step late in its frame sees the audio of its own time, not the frame's end.
/// </summary>
public sealed class AudioSource : Component
{
    public const double SeekTolerance = 0.005;

    private AudioClip? m_clip;
    private HeardVoice? m_voice;
    private float m_volume = 1f;
    private bool m_mute;
    private bool m_paused;

    // The frame's reading and the one before it, as (position, real time); m_floor keeps reads from going back.
    private int m_readFrame = -1;
    private double m_pos;
    private double m_at;
    private double m_prevPos;
    private double m_prevAt;
    private double m_floor;
    private StreamPosition m_clock = new();

    private bool m_loop;

    public bool loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_voice != null) m_voice.Loop = value;
        }
    }
    public bool playOnAwake;

    public AudioClip? clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            m_voice?.Dispose();
            m_voice = null;
            m_paused = false;
            m_clip = value;
            m_readFrame = -1;
        }
    }

    public float volume
    {
        get => m_volume;
        set { m_volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool mute
    {
        get => m_mute;
        set { m_mute = value; ApplyVolume(); }
    }

    public bool isPlaying => m_voice?.IsPlaying ?? false;

    /// <summary>Seconds from the start of the clip at the running instant. Negative targets count as 0.</summary>
    public float time
    {
        get => (float)timeAsDouble;
        set => Seek(value);
    }

    public double timeAsDouble
    {
        get
        {
            if (m_voice == null) return 0;
            if (!m_voice.IsPlaying) return m_paused ? m_clock.Last : m_voice.Position;
            var clock = host.TimeState;
            if (m_readFrame != clock.frameCount) ReadFrame(clock.unscaledTime);
            var p = PositionAt(clock.instantUnscaledTime);
            if (p > m_floor) m_floor = p;
            return Math.Min(m_floor, m_clip!.length);
        }
    }

    private void Seek(double value)
    {
        if (m_clip == null) return;
        var target = Math.Clamp(value, 0, m_clip.length);
        var voice = Voice();
        var playing = voice.IsPlaying;
        // The target is where the audio stands at this instant; the voice lives at the frame's end, which
        // a step early in the frame has not reached yet.
        var clock = host.TimeState;
        var instant = clock.instantUnscaledTime;
        var ahead = playing ? clock.unscaledTime - instant : 0;
        var voiceTarget = Math.Min(target + ahead, m_clip.length);
        if (playing && Math.Abs(voice.Position - voiceTarget) <= SeekTolerance) return;
        voice.Seek(voiceTarget);
        m_prevPos = target;
        m_prevAt = instant;
        m_pos = voice.Position;
        m_at = clock.unscaledTime;
        m_clock.Reset(m_pos, m_at);
        m_floor = target;
        m_readFrame = clock.frameCount;
    }

    /// <summary>The frame's one reading of the voice, at real time <paramref name="now"/>.</summary>
    internal void ReadFrame(double now)
    {
        if (m_voice == null) return;
        var playing = m_voice.IsPlaying;
        var p = playing ? m_clock.Read(m_voice.Position, now) : m_voice.Position;
        // The clock goes back only when a loop starts over; the song as read starts over with it.
        var wrapped = playing && p < m_pos;
        if (wrapped) m_floor = p;
        if (playing && m_readFrame >= 0 && !wrapped) (m_prevPos, m_prevAt) = (m_pos, m_at);
        else (m_prevPos, m_prevAt) = (p, now);
        (m_pos, m_at) = (p, now);
        m_readFrame = host.TimeState.frameCount;
    }

    /// <summary>Along the line between the two readings; past the last one it runs on in real time.</summary>
    private double PositionAt(double instant)
    {
        if (instant >= m_at) return m_pos + (instant - m_at);
        if (instant <= m_prevAt) return m_prevPos;
        return m_prevPos + (m_pos - m_prevPos) * ((instant - m_prevAt) / (m_at - m_prevAt));
    }

    /// <summary>
    /// After a transport change the voice's own position, as of now, is both readings. A pause and the
    /// resume after it hold the clock where it was read instead, so the song does not step back by the
    /// part of a device step the clock had run ahead.
    /// </summary>
    private void Anchor(bool hold = false)
    {
        if (m_voice == null) return;
        var clock = host.TimeState;
        var now = clock.unscaledTime;
        if (hold && m_readFrame >= 0) m_clock.Hold(m_voice.Position, now);
        else m_clock.Reset(m_voice.Position, now);
        m_pos = m_prevPos = m_floor = m_clock.Last;
        m_at = m_prevAt = now;
        m_readFrame = clock.frameCount;
    }

    public void Play()
    {
        if (m_clip == null) return;
        var v = Voice();
        // Already playing, the voice goes on as it is, and so does the clock: set again to the device's
        // block it would step back or on by part of one.
        if (v.IsPlaying) return;
        var resume = m_paused;
        if (m_paused) { v.Resume(); m_paused = false; }
        else v.Play();
        Anchor(resume);
    }

    /// <summary>
    /// Plays from the top so that at this instant the player hears the clip at <paramref name="position"/>;
    /// a negative one is heard that much later. The device starts early by the sound's latency, so a start
    /// meant for a moment on the clock is heard then.
    /// </summary>
    public void PlayFrom(double position)
    {
        if (m_clip == null) return;
        var v = Voice();
        v.PlayFrom(Math.Min(position, m_clip.length));
        m_paused = false;
        Anchor();
    }

    public void Pause()
    {
        if (m_voice == null || !m_voice.IsPlaying) return;
        // The clock is brought to this instant first (a pause on a change of focus comes before the
        // frame's reading), so the pause holds where the song is now.
        m_clock.Read(m_voice.Position, host.TimeState.unscaledTime);
        m_voice.Pause();
        m_paused = true;
        Anchor(true);
    }

    public void UnPause()
    {
        if (m_voice == null || !m_paused) return;
        m_voice.Resume();
        m_paused = false;
        Anchor(true);
    }

    public void Stop()
    {
        m_voice?.Stop();
        m_paused = false;
        Anchor();
    }

    private HeardVoice Voice()
    {
        if (m_voice != null) return m_voice;
        m_voice = host.Audio.CreateVoice(m_clip!);
        m_voice.Loop = m_loop;
        ApplyVolume();
        return m_voice;
    }

    private void ApplyVolume()
    {
        if (m_voice != null) m_voice.Volume = m_mute ? 0 : m_volume;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // A copy plays a voice and keeps a clock of its own: shared, each would move the other's song.
        m_voice = null;
        m_clock = new StreamPosition();
        m_paused = false;
        m_readFrame = -1;
    }

    internal override void Attach(GameHost host) => host.Audio.Add(this);

    /// <summary>A source that goes away stops its sound and frees its stream.</summary>
    internal override void Release(GameHost host)
    {
        host.Audio.Remove(this);
        m_voice?.Dispose();
        m_voice = null;
    }
}
