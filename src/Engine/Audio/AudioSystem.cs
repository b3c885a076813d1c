namespace Canvasbeat.Engine.Audio;

/// <summary>The host's sound: a device backend when there is one, else silent voices on the clock.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameHost m_host;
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

    internal void Update() => m_backend?.Update();

    public void Dispose()
    {
        m_backend?.Dispose();
        m_backend = null;
    }
}
