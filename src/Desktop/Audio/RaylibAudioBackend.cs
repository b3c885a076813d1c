using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>The sound device through raylib's music streams, fed from a thread of their own.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<MusicVoice> m_voices = new();
    private readonly StreamFeeder m_feeder;
    private readonly CancellationTokenSource m_closing = new();
    private bool m_open = true;
    private double m_outputLatency;

    private readonly Log m_log;

    private RaylibAudioBackend(Log log)
    {
        m_log = log;
        m_feeder = new StreamFeeder(log);
        _ = WatchLatency(m_closing.Token);
    }

    /// <summary>The sound server's latency for this process's stream, asked every few seconds (it settles after the start).</summary>
    public double OutputLatency => Volatile.Read(ref m_outputLatency);

    private async Task WatchLatency(CancellationToken closing)
    {
        var follower = new LatencyFollower();
        try
        {
            while (!closing.IsCancellationRequested)
            {
                if (await Task.Run(ServerLatency.Ask, closing) is { } latency)
                {
                    follower.Take(latency);
                    Volatile.Write(ref m_outputLatency, Math.Clamp(follower.Latency, 0, AudioSystem.MaxOutputLatency));
                }
                await Task.Delay(follower.Interval, closing);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Opens the default sound device; null (with one warning) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        AlsaQuiet.Apply();
        // raylib's own failure lines are replaced by the one warning below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        SoundThreads.OpenRaised(Raylib.InitAudioDevice);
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
        if (voice.RanDry > 0) m_log.Warning($"The music ran dry {voice.RanDry} time(s) while '{voice.Name}' played: the sound feeder was kept from running.");
        m_feeder.Remove(voice);
        m_voices.Remove(voice);
    }

    public void Dispose()
    {
        if (!m_open) return;
        foreach (var v in m_voices.ToArray()) v.Dispose();
        m_open = false;
        m_closing.Cancel();
        m_feeder.Dispose();
        Raylib.CloseAudioDevice();
    }
}
