using Canvasbeat.Engine.Net;

namespace Canvasbeat.Game.Data;

/// <summary>
/// A running download to a file. It is done once the downloader has finished, well or not; the
/// <see cref="completed"/> notification comes afterwards on the main thread.
/// </summary>
public sealed class DownloadRequest
{
    private readonly CancellationTokenSource m_abort = new();
    private Task<DownloadResult> m_task = Task.FromResult(new DownloadResult(DownloadStatus.Failed, "not started"));

    internal DownloadRequest(string url, string filename)
    {
        this.url = url;
        this.filename = filename;
    }

    public string url { get; }
    public string filename { get; }

    public bool isDone => m_task.IsCompleted;

    /// <summary>How it ended; null while it runs. A download that broke in an unforeseen way counts as failed.</summary>
    public DownloadResult? result
    {
        get
        {
            if (!m_task.IsCompleted) return null;
            if (m_task.IsCompletedSuccessfully) return m_task.Result;
            return new DownloadResult(DownloadStatus.Failed, m_task.Exception?.GetBaseException().Message ?? "cancelled");
        }
    }

    public event Action<DownloadRequest>? completed;

    /// <summary>Stops the download; its partial file is removed.</summary>
    public void Abort() => m_abort.Cancel();

    /// <summary>Holds the calling thread until done, looking every <paramref name="poll"/>; false when <paramref name="limit"/> ran out first.</summary>
    public bool WaitUntilDone(TimeSpan limit, TimeSpan poll)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!isDone)
        {
            if (waited.Elapsed >= limit) return false;
            // Waits on the handle, which does not throw for a download that broke.
            ((IAsyncResult)m_task).AsyncWaitHandle.WaitOne(poll);
        }
        return true;
    }

    internal void Begin(Downloader downloader, TimeSpan timeLimit)
    {
        // Off the caller's thread, so a caller that waits on it cannot hold up its continuations.
        m_task = Task.Run(() => downloader.DownloadFileAsync(url, filename, timeLimit, m_abort.Token));
    }

    internal void RaiseCompleted() => completed?.Invoke(this);
}
