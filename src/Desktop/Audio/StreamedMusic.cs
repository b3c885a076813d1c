using System.Runtime.InteropServices;
using Canvasbeat.Audio;
using Canvasbeat.Audio.Flac;
using Canvasbeat.Audio.Streams;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// A song in a format raylib has no decoder for (FLAC, Opus) played as a raylib music stream: the stream's buffer
/// is filled here, a half at a time, from the file read frame by frame, so the song is never held whole. raylib's
/// music calls that do not decode (play, pause, the position played, a move's new position) work on it as on
/// any other; the decoding ones are this class's <see cref="Fill"/> and <see cref="Seek"/>.
/// </summary>
internal sealed unsafe class StreamedMusic : IDisposable
{
    readonly ISeekableAudio m_file;
    readonly float[] m_half;
    // raylib counts a music stream valid only with a decoder context; this one is never read.
    IntPtr m_context;
    bool m_broken;
    long m_next;

    StreamedMusic(ISeekableAudio file, int halfFrames)
    {
        m_file = file;
        m_half = new float[halfFrames * file.Channels];
        m_context = Marshal.AllocHGlobal(1);
    }

    /// <summary>The stream for a FLAC or Opus file, or null when the file cannot be read as one (it is then decoded whole).</summary>
    public static StreamedMusic? Open(string path, int halfFrames, out Music music)
    {
        music = default;
        ISeekableAudio? file;
        try
        {
            file = AudioDecoder.Detect(path) switch
            {
                AudioKind.Flac => new FlacFileStream(path),
                AudioKind.Opus => OpusFileStream.Open(path),
                _ => null,
            };
        }
        catch (Exception e) when (IsReadError(e)) { return null; }
        if (file == null) return null;
        if (file.Channels > 8 || file.Length is not > 0 and < uint.MaxValue)
        {
            file.Dispose();
            return null;
        }
        var streamed = new StreamedMusic(file, halfFrames);
        music = new Music
        {
            Stream = Raylib.LoadAudioStream((uint)file.SampleRate, 32, (uint)file.Channels),
            FrameCount = (uint)file.Length.Value,
            Looping = false,
            CtxData = (void*)streamed.m_context,
        };
        return streamed;
    }

    /// <summary>Where the next frames handed to the stream come from; raylib's own seek moves the position played.</summary>
    public void Seek(double seconds)
    {
        m_next = Math.Clamp((long)Math.Round(seconds * m_file.SampleRate), 0, m_file.Length ?? long.MaxValue);
        try
        {
            m_file.Seek(m_next);
            m_broken = false;
        }
        catch (Exception e) when (IsReadError(e)) { m_broken = true; }
    }

    /// <summary>The frame of the song the next one handed to the stream is: once the file has run out, where the song ends.</summary>
    public long Next => m_next;

    // A file damaged past its headers, or gone: the song ends where its readable part does, rather than the game.
    static bool IsReadError(Exception e) => e is AudioFormatException or IOException or UnauthorizedAccessException or InvalidDataException;

    int ReadHalf(Span<float> half)
    {
        if (m_broken) return 0;
        try
        {
            var frames = m_file.Read(half) / m_file.Channels;
            m_next += frames;
            return frames;
        }
        catch (Exception e) when (IsReadError(e))
        {
            m_broken = true;
            return 0;
        }
    }

    /// <summary>
    /// Fills the stream's free halves (at most <paramref name="halves"/>) from the file; false once the song's
    /// last frames are handed over. A looping song goes on from its start.
    /// </summary>
    public bool Fill(Music music, int halves)
    {
        var frames = m_half.Length / m_file.Channels;
        for (var h = 0; h < halves && Raylib.IsAudioStreamProcessed(music.Stream); h++)
        {
            var filled = ReadHalf(m_half);
            if (filled < frames && music.Looping)
            {
                Seek(0);
                filled += ReadHalf(m_half.AsSpan(filled * m_file.Channels));
            }
            fixed (float* data = m_half) Raylib.UpdateAudioStream(music.Stream, data, filled);
            if (filled < frames) return false;
        }
        return true;
    }

    public void Dispose()
    {
        m_file.Dispose();
        if (m_context == IntPtr.Zero) return;
        Marshal.FreeHGlobal(m_context);
        m_context = IntPtr.Zero;
    }
}
