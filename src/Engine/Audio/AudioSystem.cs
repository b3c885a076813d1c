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

    public void UseBackend(IAudioBackend? backend)
    {
        if (!ReferenceEquals(m_backend, backend)) m_backend?.Dispose();
        m_backend = backend;
    }

    internal IAudioVoice CreateVoice(AudioClip clip)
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
