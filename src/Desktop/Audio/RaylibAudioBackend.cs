/*
 * Owns the raylib sound device and the voices on it. TryOpen is the only way to get an instance;
 * CreateVoice registers each voice, Update feeds them while they play, and a voice disposed on its
 * own leaves the list through Forget.
 */
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>The sound device through raylib's music streams; every voice is fed once a frame.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<MusicVoice> m_voices = new();
    private bool m_open = true;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; null (with one warning) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        log.Warning("No sound device could be opened; the game runs silent on the clock.");
        return null;
    }

    public IReadOnlyList<MusicVoice> Voices => m_voices;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!m_open) throw new InvalidOperationException("The sound device is closed.");
        // A clip that cannot be loaded throws in this constructor, so it never enters the list.
        var voice = new MusicVoice(this, clip);
        m_voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = m_voices.Count - 1; i >= 0; i--) m_voices[i].Update();
    }

    internal void Forget(MusicVoice voice) => m_voices.Remove(voice);

    public void Dispose()
    {
        if (!m_open) return;
        // Walks a copy, because each voice's Dispose calls Forget, which changes the list. Streams
        // are unloaded before the device closes.
        foreach (var v in m_voices.ToArray()) v.Dispose();
        m_open = false;
        Raylib.CloseAudioDevice();
    }
}
