namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A voice as the player hears it: the sound leaves the speakers <see cref="AudioSystem.OutputLatency"/>
/// after the device plays it, so the position reads that much earlier and a seek lands that much later
/// (a song started from 0 skips the first milliseconds, and is heard in step with the clock).
/// </summary>
internal sealed class HeardVoice(IAudioVoice device, AudioSystem audio) : IAudioVoice
{
    public double Position => Math.Max(0, device.Position - audio.OutputLatency);

    public void Seek(double seconds) => device.Seek(Math.Max(0, seconds + audio.OutputLatency));

    public void Play() => device.Play();
    public void Pause() => device.Pause();
    public void Resume() => device.Resume();
    public void Stop() => device.Stop();
    public bool IsPlaying => device.IsPlaying;
    public float Volume { set => device.Volume = value; }
    public bool Loop { set => device.Loop = value; }
    public void Dispose() => device.Dispose();
}
