using System.Buffers.Text;
using System.Diagnostics;

namespace Canvasbeat.Engine.Logging;

/// <summary>
/// A record of when each frame was shown and what it showed, for measuring the game's sync against the
/// sound recorded from the device. Lines of text, one a record, times in seconds:
/// <c>F frame wall game audio latency lead took</c> for a frame shown (the monotonic clock right after its
/// buffer swap, the game time and the song's audio clock it was drawn for, the device latency and the
/// presentation lead that clock allowed for, and how long this frame took from its clock read to its
/// swap), <c>D drop frame onset launch due</c> for a
/// drop launched (its onset in the song, its launch and the game time it is due at the paddle line),
/// <c>L drop frame due</c> for a drop's flight reaching the line or taken just before it (the game time it
/// is due there as flown, which a flight kept on the song may have moved from the launch's), and <c>T drop frame</c> for a drop taken by the paddle.
/// Writing a record allocates nothing.
/// </summary>
public sealed class TimingLog : IDisposable
{
    private readonly FileStream m_file;
    private readonly byte[] m_buffer = new byte[64 * 1024];
    private int m_used;
    private static readonly System.Buffers.StandardFormat Seconds = new('F', 6);

    /// <summary>Why the log stopped being written (a full disk, say), or null while it is written.</summary>
    public string? Failure { get; private set; }

    /// <summary>The clock the running song is heard on, set by the game while a song plays.</summary>
    public Func<double>? SongClock { get; set; }

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public TimingLog(string path)
    {
        m_file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Text("# canvasbeat timing log: F frame wall game audio latency lead took | D drop frame onset launch due | L drop frame due | T drop frame\n"u8);
    }

    /// <summary>The monotonic clock the log's wall times are on, in seconds (the same in every process).</summary>
    public static double Wall => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <param name="took">Seconds from the frame's clock read to its swap.</param>
    public void FrameShown(GameHost host, double wall, double took)
    {
        Text("F "u8);
        Number(host.TimeState.frameCount);
        Number(wall);
        Number(host.TimeState.time);
        Number(SongClock?.Invoke() ?? double.NaN);
        Number(host.Audio.DeviceLatency);
        Number(host.Audio.PresentationLead);
        Number(took, last: true);
    }

    public void DropLaunched(int drop, int frame, double onset, double launch, double due)
    {
        Text("D "u8);
        Number(drop);
        Number(frame);
        Number(onset);
        Number(launch);
        Number(due, last: true);
    }

    public void DropAtLine(int drop, int frame, double due)
    {
        Text("L "u8);
        Number(drop);
        Number(frame);
        Number(due, last: true);
    }

    public void DropTaken(int drop, int frame)
    {
        Text("T "u8);
        Number(drop);
        Number(frame, last: true);
    }

    private void Text(ReadOnlySpan<byte> text)
    {
        Room(text.Length);
        text.CopyTo(m_buffer.AsSpan(m_used));
        m_used += text.Length;
    }

    private void Number(double value, bool last = false)
    {
        Room(40);
        if (double.IsFinite(value))
        {
            Utf8Formatter.TryFormat(value, m_buffer.AsSpan(m_used), out var written, Seconds);
            m_used += written;
        }
        else
        {
            "nan"u8.CopyTo(m_buffer.AsSpan(m_used));
            m_used += 3;
        }
        m_buffer[m_used++] = last ? (byte)'\n' : (byte)' ';
    }

    private void Number(long value, bool last = false)
    {
        Room(24);
        Utf8Formatter.TryFormat(value, m_buffer.AsSpan(m_used), out var written);
        m_used += written;
        m_buffer[m_used++] = last ? (byte)'\n' : (byte)' ';
    }

    private void Room(int bytes)
    {
        if (m_used + bytes > m_buffer.Length) Flush();
    }

    /// <summary>Writes what is held; a failure stops the log (see <see cref="Failure"/>) rather than the game.</summary>
    public void Flush()
    {
        var used = m_used;
        m_used = 0;
        if (Failure != null) return;
        try
        {
            m_file.Write(m_buffer, 0, used);
            m_file.Flush();
        }
        catch (IOException e) { Failure = e.Message; }
    }

    public void Dispose()
    {
        Flush();
        try { m_file.Dispose(); }
        catch (IOException e) { Failure ??= e.Message; }
    }
}
