namespace Canvasbeat.Engine.Net;

public enum DownloadStatus { Success, Failed, TimedOut, Aborted }

/// <summary>How a download ended; <see cref="Error"/> says why when it did not succeed.</summary>
public sealed record DownloadResult(DownloadStatus Status, string? Error = null, long Bytes = 0)
{
    public bool Succeeded => Status == DownloadStatus.Success;
}
