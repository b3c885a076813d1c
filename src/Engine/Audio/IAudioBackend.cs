namespace Canvasbeat.Engine.Audio;

/// <summary>A sound device; the desktop backend plays through it, tests run without one.</summary>
public interface IAudioBackend : IDisposable
{
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once a frame so streams can be fed.</summary>
    void Update();
    /// <summary>Seconds from a position the device reports to its sound being played; 0 when it cannot tell.</summary>
    double OutputLatency => 0;
}

/// <summary>One clip playing on a device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Seconds from the start of the clip.</summary>
    double Position { get; }
    void Seek(double seconds);
    bool IsPlaying { get; }
    float Volume { set; }
    bool Loop { set; }
}
