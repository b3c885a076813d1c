using System.Runtime.InteropServices;
using Canvasbeat.Engine.Audio;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// One clip on the sound device as a raylib music stream, kept filled by the <see cref="StreamFeeder"/>'s
/// thread. Its position is the device's own, as raylib reports it (in steps of the device's period); the
/// source that plays it smooths that on the host's clock.
/// </summary>
public sealed unsafe class MusicVoice : IAudioVoice, IFedStream
{
    /// <summary>
    /// Frames in each half of a stream's buffer (about 0.37 s at 44.1 kHz): the feeder refills a half as it
    /// is played, so only a feeder kept from running this long by a busy machine could leave a gap. The
    /// position and a move are unaffected by the size; a move drops what was buffered.
    /// </summary>
    public const int HalfBufferFrames = 16384;

    private readonly RaylibAudioBackend m_owner;
    private readonly AudioClip m_clip;
    private readonly object m_gate;
    private Music m_music;
    // A FLAC or Opus song, which raylib has no decoder for, is decoded into the stream here.
    private StreamedMusic? m_streamed;
    private IntPtr m_memory;
    private bool m_playing;
    private bool m_paused;
    private bool m_disposed;
    // Set by the feeder when the stream has played out; the game thread sees it on its next look.
    private volatile bool m_ended;
    // Where a voice that is not playing stands; a paused voice that was moved restarts from there.
    private double m_held;
    private bool m_movedWhilePaused;
    // The last of the clip is buffered: the feeder refills no more and waits for it to play out.
    private bool m_drained;
    private double m_lastFed;
    // Frames the decoder has handed to the stream, counted from the clip's start.
    private long m_decoded;

    internal MusicVoice(RaylibAudioBackend owner, AudioClip clip, object gate)
    {
        m_owner = owner;
        m_clip = clip;
        m_gate = gate;
        lock (m_gate)
        {
            Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
            if (clip.filePath != null)
            {
                if (!File.Exists(clip.filePath)) throw new FileNotFoundException($"No audio file at {clip.filePath}.");
                m_music = Raylib.LoadMusicStream(clip.filePath);
            }
            if (!Raylib.IsMusicValid(m_music) && clip.filePath != null) m_streamed = StreamedMusic.Open(clip.filePath, HalfBufferFrames, out m_music);
            // Other formats raylib cannot stream play from the clip's own decoded samples.
            if (!Raylib.IsMusicValid(m_music)) m_music = FromSamples(clip);
            if (!Raylib.IsMusicValid(m_music))
            {
                FreeMemory();
                throw new InvalidDataException($"The sound device cannot decode '{clip.name}'.");
            }
            m_music.Looping = false;
        }
    }

    private Music FromSamples(AudioClip clip)
    {
        var (samples, frequency, channels) = (clip.GetSamples(), clip.frequency, clip.channels);
        // A song file raylib has no decoder for that cannot be streamed (a FLAC file of unknown length, a chained Opus file) is decoded here, with the analysis's own decoder.
        if (samples.Length == 0 && clip.filePath != null) (samples, frequency, channels) = DecodedFile.Read(clip.filePath);
        if (samples.Length == 0) return default;
        // raylib reads a memory stream in place, so the bytes live in unmanaged memory until unload.
        var wav = WavBytes.FromSamples(samples, frequency, channels);
        m_memory = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, m_memory, wav.Length);
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)m_memory, wav.Length);
    }

    /// <summary>How often the device found the stream empty (the feeder was kept from running too long).</summary>
    public int RanDry { get; private set; }

    public string Name => m_clip.name;

    public bool IsPlaying
    {
        get
        {
            if (m_ended) Ended();
            return m_playing && !m_disposed;
        }
    }

    public double Position
    {
        get
        {
            if (m_disposed) return 0;
            if (!IsPlaying) return m_held;
            lock (m_gate) return Math.Min(Raylib.GetMusicTimePlayed(m_music), m_clip.length);
        }
    }

    public float Volume
    {
        set
        {
            if (m_disposed) return;
            lock (m_gate) Raylib.SetMusicVolume(m_music, value);
        }
    }

    public bool Loop { set { lock (m_gate) m_music.Looping = value; } }

    public void Play()
    {
        if (m_disposed || IsPlaying) return;
        if (m_paused) { Resume(); return; }
        // A position set while stopped is where playing starts; raylib would start from the top.
        lock (m_gate)
        {
            Raylib.PlayMusicStream(m_music);
            if (m_held > 0) Raylib.SeekMusicStream(m_music, (float)m_held);
            m_streamed?.Seek(m_held);
            m_decoded = (long)(m_held * m_music.Stream.SampleRate);
            m_drained = false;
            Refill(2);
            m_ended = false;
            m_playing = true;
        }
    }

    public void Pause()
    {
        if (m_disposed || !IsPlaying) return;
        lock (m_gate)
        {
            m_held = Math.Min(Raylib.GetMusicTimePlayed(m_music), m_clip.length);
            Raylib.PauseMusicStream(m_music);
            m_playing = false;
            m_paused = true;
        }
    }

    public void Resume()
    {
        if (m_disposed || !m_paused) return;
        lock (m_gate)
        {
            Raylib.ResumeMusicStream(m_music);
            if (m_movedWhilePaused) Restart(m_held);
            m_movedWhilePaused = false;
            m_paused = false;
            m_ended = false;
            m_playing = true;
        }
    }

    public void Stop()
    {
        if (m_disposed) return;
        lock (m_gate)
        {
            Raylib.StopMusicStream(m_music);
            m_playing = false;
            m_paused = false;
            m_drained = false;
            m_movedWhilePaused = false;
            m_held = 0;
        }
    }

    public void Seek(double seconds)
    {
        if (m_disposed) return;
        var target = Math.Clamp(seconds, 0, m_clip.length);
        lock (m_gate)
        {
            if (IsPlaying) Restart(target);
            else if (m_paused) m_movedWhilePaused = true;
            m_held = target;
        }
    }

    /// <summary>
    /// Moves a playing stream: what it had buffered is dropped and it refills from the new place, so the
    /// old place is not heard after the move and the position reads the new one at once.
    /// </summary>
    private void Restart(double target)
    {
        Raylib.StopAudioStream(m_music.Stream);
        Raylib.SeekMusicStream(m_music, (float)target);
        m_streamed?.Seek(target);
        Raylib.PlayMusicStream(m_music);
        m_decoded = (long)(target * m_music.Stream.SampleRate);
        m_drained = false;
        Refill(2);
    }

    /// <summary>On the feeder's thread: refills what the device has played; notices the end of a clip that does not loop.</summary>
    void IFedStream.Feed()
    {
        if (m_disposed || !m_playing) return;
        var rate = (double)m_music.Stream.SampleRate;
        var played = (double)Raylib.GetMusicTimePlayed(m_music);
        if (m_drained)
        {
            // Past the last frame the buffer holds silence and raylib's count starts over from 0.
            if (played * rate >= m_music.FrameCount - 1 || played < m_lastFed - 0.25) End();
            else m_lastFed = played;
            return;
        }
        // The device reads the stream a block at a time; a position that moved means it has just read one.
        var deviceJustRead = played != m_lastFed;
        m_lastFed = played;
        if (!Raylib.IsAudioStreamProcessed(m_music.Stream)) return;
        // Both halves are free only when the stream has played all it was given: it ran dry.
        var dry = m_decoded - played * rate < 32;
        if (dry) RanDry++;
        var halves = dry ? 2 : 1;
        // The last refill holds the stream paused for a moment (see Refill): it waits for the device to have
        // just read a block, so that the pause falls between two of its reads and none of them finds it paused.
        if (IsLastRefill(halves) && !deviceJustRead && !dry) return;
        Refill(halves);
        if (!Raylib.IsMusicStreamPlaying(m_music)) m_ended = true;
    }

    /// <summary>Refills the free halves of the buffer (both after a start or a move) from where the decoder stands.</summary>
    private void Refill(int halves)
    {
        if (m_streamed != null)
        {
            // Filled here, the stream never stops by itself: it plays out what it holds and the feeder ends it.
            if (!m_streamed.Fill(m_music, halves))
            {
                m_drained = true;
                // A file whose readable part stops short of the length its header gave (damaged, cut) ends there.
                m_music.FrameCount = (uint)Math.Clamp(m_streamed.Next, 1, m_music.FrameCount);
            }
            m_decoded += (long)halves * HalfBufferFrames;
            return;
        }
        if (!IsLastRefill(halves))
        {
            Raylib.UpdateMusicStream(m_music);
            m_decoded += (long)halves * HalfBufferFrames;
            return;
        }
        // raylib stops a stream that does not loop as soon as its last frames are queued, dropping what
        // it still had to play, but leaves a paused one alone: the last refill runs paused, and the stream
        // then plays out to its end. (The refill is quick; the feeder runs it just after a device read.)
        Raylib.PauseMusicStream(m_music);
        Raylib.UpdateMusicStream(m_music);
        Raylib.ResumeMusicStream(m_music);
        m_drained = true;
    }

    private bool IsLastRefill(int halves) => m_streamed == null && !m_music.Looping && m_music.FrameCount - m_decoded <= (long)halves * HalfBufferFrames;

    private void End()
    {
        Raylib.StopAudioStream(m_music.Stream);
        Raylib.StopMusicStream(m_music);
        m_drained = false;
        m_ended = true;
    }

    private void Ended()
    {
        lock (m_gate)
        {
            if (!m_ended) return;
            m_ended = false;
            m_playing = false;
            m_held = 0;
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_owner.Forget(this);
        lock (m_gate)
        {
            m_disposed = true;
            Raylib.StopMusicStream(m_music);
            Raylib.UnloadMusicStream(m_music);
            m_streamed?.Dispose();
            FreeMemory();
        }
    }

    private void FreeMemory()
    {
        if (m_memory == IntPtr.Zero) return;
        Marshal.FreeHGlobal(m_memory);
        m_memory = IntPtr.Zero;
    }
}
