using Canvasbeat.Engine;
using Canvasbeat.Engine.Net;
using Canvasbeat.Game.Data;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>Downloads files in the background and tells of each finished one on the main thread.</summary>
[InjectService]
public class DownloadService : MonoBehaviour
{
    /// <summary>Nothing the game downloads is worth holding a launch longer than this.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    private readonly List<DownloadRequest> m_running = new();
    private Downloader? m_downloader;

    /// <summary>Starts a GET of <paramref name="url"/> straight into <paramref name="filename"/>; a failed or aborted download leaves no partial file.</summary>
    public DownloadRequest DownloadFile(string url, string filename)
    {
        m_downloader ??= new Downloader();
        var request = new DownloadRequest(url, filename);
        request.Begin(m_downloader, TimeLimit);
        m_running.Add(request);
        return request;
    }

    protected override void Update()
    {
        for (var i = 0; i < m_running.Count; i++)
        {
            var request = m_running[i];
            if (!request.isDone) continue;
            m_running.RemoveAt(i--);
            request.RaiseCompleted();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var request in m_running) request.Abort();
        m_running.Clear();
    }
}
