using System.Diagnostics;
using System.Runtime.InteropServices;
using Canvasbeat.Engine.Audio;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>One clip on the sound device as a raylib music stream, its position smoothed on the monotonic clock.</summary>
public sealed unsafe class MusicVoice : IAudioVoice
{
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    private readonly RaylibAudioBackend m_owner;
    private readonly AudioClip m_clip;
    private readonly StreamPosition m_position = new();
    private Music m_music;
    private IntPtr m_memory;
    private bool m_playing;
    private bool m_paused;
    private bool m_disposed;

    internal MusicVoice(RaylibAudioBackend owner, AudioClip clip)
    {
        m_owner = owner;
        m_clip = clip;
        if (clip.filePath != null)
        {
            if (!File.Exists(clip.filePath)) throw new FileNotFoundException($"No audio file at {clip.filePath}.");
            m_music = Raylib.LoadMusicStream(clip.filePath);
        }
        // Formats raylib cannot stream (FLAC) play from the clip's own decoded samples.
        if (!Raylib.IsMusicValid(m_music)) m_music = FromSamples(clip);
        if (!Raylib.IsMusicValid(m_music))
        {
            FreeMemory();
            throw new InvalidDataException($"The sound device cannot decode '{clip.name}'.");
        }
        m_music.Looping = false;
        m_position.Reset(0, Now);
    }

    private Music FromSamples(AudioClip clip)
    {
        var (samples, frequency, channels) = (clip.GetSamples(), clip.frequency, clip.channels);
        // A song file raylib has no decoder for (FLAC) is decoded here, with the analysis's own decoder.
        if (samples.Length == 0 && clip.filePath != null) (samples, frequency, channels) = DecodedFile.Read(clip.filePath);
        if (samples.Length == 0) return default;
        // raylib reads a memory stream in place, so the bytes live in unmanaged memory until unload.
        var wav = WavBytes.FromSamples(samples, frequency, channels);
        m_memory = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, m_memory, wav.Length);
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)m_memory, wav.Length);
    }

    private static double Now => s_clock.Elapsed.TotalSeconds;

    public bool IsPlaying => m_playing && !m_disposed;

    public double Position
    {
        get
        {
            if (m_disposed) return 0;
            if (!m_playing) return m_position.Last;
            return Math.Min(m_position.Read(Raylib.GetMusicTimePlayed(m_music), Now), m_clip.length);
        }
    }

    public float Volume { set { if (!m_disposed) Raylib.SetMusicVolume(m_music, value); } }

    public bool Loop { set => m_music.Looping = value; }

    public void Play()
    {
        if (m_disposed || m_playing) return;
        if (m_paused) { Resume(); return; }
        // A position set while stopped is where playing starts; raylib would start from the top.
        var start = m_position.Last;
        Raylib.PlayMusicStream(m_music);
        if (start > 0) Raylib.SeekMusicStream(m_music, (float)start);
        m_playing = true;
        m_position.Reset(start > 0 ? start : Raylib.GetMusicTimePlayed(m_music), Now);
    }

    public void Pause()
    {
        if (m_disposed || !m_playing) return;
        _ = Position;
        Raylib.PauseMusicStream(m_music);
        m_playing = false;
        m_paused = true;
        m_position.Hold(Raylib.GetMusicTimePlayed(m_music), Now);
    }

    public void Resume()
    {
        if (m_disposed || !m_paused) return;
        Raylib.ResumeMusicStream(m_music);
        m_paused = false;
        m_playing = true;
        m_position.Hold(Raylib.GetMusicTimePlayed(m_music), Now);
    }

    public void Stop()
    {
        if (m_disposed) return;
        Raylib.StopMusicStream(m_music);
        m_playing = false;
        m_paused = false;
        m_position.Reset(0, Now);
    }

    public void Seek(double seconds)
    {
        if (m_disposed) return;
        var target = Math.Clamp(seconds, 0, m_clip.length);
        Raylib.SeekMusicStream(m_music, (float)target);
        m_position.Reset(target, Now);
    }

    /// <summary>Feeds the stream; notices the end of a clip that does not loop.</summary>
    internal void Update()
    {
        if (m_disposed || !m_playing) return;
        Raylib.UpdateMusicStream(m_music);
        if (!Raylib.IsMusicStreamPlaying(m_music))
        {
            m_playing = false;
            m_position.Reset(0, Now);
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        Raylib.StopMusicStream(m_music);
        Raylib.UnloadMusicStream(m_music);
        FreeMemory();
        m_owner.Forget(this);
    }

    private void FreeMemory()
    {
        if (m_memory == IntPtr.Zero) return;
        Marshal.FreeHGlobal(m_memory);
        m_memory = IntPtr.Zero;
    }
}
