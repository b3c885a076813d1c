namespace Canvasbeat.Engine.Audio;

/// <summary>
/// The host's sound: a device backend when there is one, else silent voices on the clock. Once a frame,
/// after the device is fed, every live source reads its position, so all the frame's steps see one reading.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameHost m_host;
    private readonly List<AudioSource> m_sources = new();
    private IAudioBackend? m_backend;

    internal AudioSystem(GameHost host) => m_host = host;

    public bool HasDevice => m_backend != null;

    /// <summary>The largest lag (or lead) of the heard sound behind the device's position, in seconds.</summary>
    public const double MaxOutputLatency = 0.3;
    private double m_outputLatency;

    /// <summary>
    /// How long after the device reports a position the player hears it (the player's audio offset);
    /// every source's position reads as heard. Kept within ±<see cref="MaxOutputLatency"/>.
    /// </summary>
    public double OutputLatency
    {
        get => m_outputLatency;
        set => m_outputLatency = double.IsFinite(value) ? Math.Clamp(value, -MaxOutputLatency, MaxOutputLatency) : 0;
    }

    private double m_presentationLead;

    /// <summary>
    /// How long after a frame reads the clock its picture is shown (the window measures it); the song is
    /// read that much later, so what a frame shows meets what is heard while it is on screen.
    /// </summary>
    public double PresentationLead
    {
        get => m_presentationLead;
        set => m_presentationLead = double.IsFinite(value) ? Math.Clamp(value, 0, MaxOutputLatency) : 0;
    }

    /// <summary>How long after the device reports a position it is played, as the backend tells it; 0 without a device.</summary>
    public double DeviceLatency => m_backend?.OutputLatency ?? 0;

    /// <summary>All that lies between the device's position and what the player sees and hears at once.</summary>
    public double HeardLatency => Math.Clamp(m_outputLatency + DeviceLatency - m_presentationLead, -MaxOutputLatency, MaxOutputLatency);

    public void UseBackend(IAudioBackend? backend)
    {
        if (!ReferenceEquals(m_backend, backend)) m_backend?.Dispose();
        m_backend = backend;
    }

    internal HeardVoice CreateVoice(AudioClip clip) => new HeardVoice(CreateDeviceVoice(clip), this, () => m_host.TimeState.unscaledTime);

    // Voices waiting out a pre-roll before their device starts (a negative latency).
    private readonly List<HeardVoice> m_pending = new();
    internal void AddPending(HeardVoice voice) { if (!m_pending.Contains(voice)) m_pending.Add(voice); }
    internal void RemovePending(HeardVoice voice) => m_pending.Remove(voice);

    private IAudioVoice CreateDeviceVoice(AudioClip clip)
    {
        if (m_backend != null)
        {
            try { return m_backend.CreateVoice(clip); }
            catch (Exception e) { m_host.Log.Warning($"Cannot play '{clip.name}' on the sound device ({e.Message}); it plays silently."); }
        }
        return new ClockVoice(clip, () => m_host.TimeState.unscaledTime);
    }

    internal void Add(AudioSource source) => m_sources.Add(source);

    internal void Remove(AudioSource source) => m_sources.Remove(source);

    internal void Update()
    {
        for (var i = m_pending.Count - 1; i >= 0; i--)
            if (i < m_pending.Count) m_pending[i].StartIfDue();
        m_backend?.Update();
        var now = m_host.TimeState.unscaledTime;
        foreach (var s in m_sources) s.ReadFrame(now);
    }

    public void Dispose()
    {
        m_backend?.Dispose();
        m_backend = null;
    }
}
