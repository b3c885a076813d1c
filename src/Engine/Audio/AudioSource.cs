namespace Canvasbeat.Engine.Audio;

/// <summary>
/// Plays a clip; its position is readable and settable. Setting a playing source to within 5 ms of
/// where it is does nothing, so repeated pulls into step do not make the stream stutter.
/// </summary>
public sealed class AudioSource : Component
{
    public const double SeekTolerance = 0.005;

    private AudioClip? m_clip;
    private IAudioVoice? m_voice;
    private float m_volume = 1f;
    private bool m_mute;
    private bool m_paused;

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

    /// <summary>Seconds from the start of the clip. Negative targets count as 0.</summary>
    public float time
    {
        get => (float)(m_voice?.Position ?? 0);
        set
        {
            if (m_clip == null) return;
            var target = Math.Clamp((double)value, 0, m_clip.length);
            var voice = Voice();
            if (voice.IsPlaying && Math.Abs(voice.Position - target) <= SeekTolerance) return;
            voice.Seek(target);
        }
    }

    public double timeAsDouble => m_voice?.Position ?? 0;

    public void Play()
    {
        if (m_clip == null) return;
        var v = Voice();
        if (m_paused) { v.Resume(); m_paused = false; return; }
        v.Play();
    }

    public void Pause()
    {
        if (m_voice == null || !m_voice.IsPlaying) return;
        m_voice.Pause();
        m_paused = true;
    }

    public void UnPause()
    {
        if (m_voice == null || !m_paused) return;
        m_voice.Resume();
        m_paused = false;
    }

    public void Stop()
    {
        m_voice?.Stop();
        m_paused = false;
    }

    private IAudioVoice Voice()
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
        m_voice = null;
        m_paused = false;
    }

    /// <summary>A source that goes away stops its sound and frees its stream.</summary>
    internal override void Release(GameHost host)
    {
        m_voice?.Dispose();
        m_voice = null;
    }
}
