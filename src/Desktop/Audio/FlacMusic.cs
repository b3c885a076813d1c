using System.Runtime.InteropServices;
using Canvasbeat.Audio.Flac;
using Raylib_cs;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// A FLAC song played as a raylib music stream that raylib has no decoder for: the stream's buffer is filled
/// here, a half at a time, from the file read frame by frame, so the song is never held whole. raylib's
/// music calls that do not decode (play, pause, the position played, a move's new position) work on it as on
/// any other; the decoding ones are this class's <see cref="Fill"/> and <see cref="Seek"/>.
/// </summary>
internal sealed unsafe class FlacMusic : IDisposable
{
    readonly FlacFileStream m_file;
    readonly float[] m_half;
    // raylib counts a music stream valid only with a decoder context; this one is never read.
    IntPtr m_context;

    FlacMusic(FlacFileStream file, int halfFrames)
    {
        m_file = file;
        m_half = new float[halfFrames * file.Channels];
        m_context = Marshal.AllocHGlobal(1);
    }

    /// <summary>The stream for a FLAC file, or null when the file cannot be read as one.</summary>
    public static FlacMusic? Open(string path, int halfFrames, out Music music)
    {
        music = default;
        FlacFileStream file;
        try { file = new FlacFileStream(path); }
        catch (Exception e) when (e is Canvasbeat.Audio.AudioFormatException or IOException or UnauthorizedAccessException) { return null; }
        if (file.Channels > 8 || file.Length is not > 0 and < uint.MaxValue)
        {
            file.Dispose();
            return null;
        }
        var flac = new FlacMusic(file, halfFrames);
        music = new Music
        {
            Stream = Raylib.LoadAudioStream((uint)file.SampleRate, 32, (uint)file.Channels),
            FrameCount = (uint)file.Length.Value,
            Looping = false,
            CtxData = (void*)flac.m_context,
        };
        return flac;
    }

    /// <summary>Where the next frames handed to the stream come from; raylib's own seek moves the position played.</summary>
    public void Seek(double seconds) => m_file.Seek((long)Math.Round(seconds * m_file.SampleRate));

    /// <summary>
    /// Fills the stream's free halves (at most <paramref name="halves"/>) from the file; false once the song's
    /// last frames are handed over. A looping song goes on from its start.
    /// </summary>
    public bool Fill(Music music, int halves)
    {
        var frames = m_half.Length / m_file.Channels;
        for (var h = 0; h < halves && Raylib.IsAudioStreamProcessed(music.Stream); h++)
        {
            var filled = m_file.Read(m_half) / m_file.Channels;
            if (filled < frames && music.Looping)
            {
                m_file.Seek(0);
                filled += m_file.Read(m_half.AsSpan(filled * m_file.Channels)) / m_file.Channels;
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
