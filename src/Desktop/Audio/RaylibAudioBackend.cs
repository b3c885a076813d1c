using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>The sound device through raylib's music streams, fed from a thread of their own.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<MusicVoice> m_voices = new();
    private readonly StreamFeeder m_feeder;
    private bool m_open = true;

    private RaylibAudioBackend(Log log) => m_feeder = new StreamFeeder(log);

    /// <summary>Opens the default sound device; null (with one warning) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        AlsaQuiet.Apply();
        // raylib's own failure lines are replaced by the one warning below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(log);
        log.Warning("No sound device could be opened; the game runs silent on the clock.");
        return null;
    }

    public IReadOnlyList<MusicVoice> Voices => m_voices;

    /// <summary>The thread that keeps the streams filled; another kind of stream can be fed there too.</summary>
    public StreamFeeder Feeder => m_feeder;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!m_open) throw new InvalidOperationException("The sound device is closed.");
        var voice = new MusicVoice(this, clip, m_feeder.Gate);
        m_voices.Add(voice);
        m_feeder.Add(voice);
        return voice;
    }

    /// <summary>Nothing to do once a frame: the feeder's thread keeps the streams filled.</summary>
    public void Update() { }

    internal void Forget(MusicVoice voice)
    {
        m_feeder.Remove(voice);
        m_voices.Remove(voice);
    }

    public void Dispose()
    {
        if (!m_open) return;
        foreach (var v in m_voices.ToArray()) v.Dispose();
        m_open = false;
        m_feeder.Dispose();
        Raylib.CloseAudioDevice();
    }
}
