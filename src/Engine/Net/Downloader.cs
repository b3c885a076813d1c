using Canvasbeat.Files;

namespace Canvasbeat.Engine.Net;

/// <summary>
/// Downloads an http, https or file address to a file. The body goes to a temporary file beside the
/// destination, which replaces the destination only once the whole body is in; on failure, time-out or
/// abort the temporary is removed and an earlier destination file is left as it was.
/// </summary>
public sealed class Downloader : IDisposable
{
    private const int BufferSize = 81920;
    private readonly HttpClient m_client;
    private readonly bool m_ownsClient;

    /// <param name="client">The client to send requests with; the downloader makes (and owns) one when null.</param>
    public Downloader(HttpClient? client = null)
    {
        m_ownsClient = client == null;
        // The time limit of each download governs, not the client's own.
        m_client = client ?? new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<DownloadResult> DownloadFileAsync(string url, string destinationPath, TimeSpan timeLimit, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(url)) return new(DownloadStatus.Failed, "No address given");
        if (string.IsNullOrWhiteSpace(destinationPath)) return new(DownloadStatus.Failed, "No destination given");
        if (!TryParseAddress(url, out var address)) return new(DownloadStatus.Failed, $"Unsupported address {url}");

        using var limit = new CancellationTokenSource();
        if (timeLimit != Timeout.InfiniteTimeSpan) limit.CancelAfter(timeLimit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, limit.Token);

        var destination = Path.GetFullPath(destinationPath);
        string temp;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            temp = AtomicFile.TempPathFor(destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DownloadStatus.Failed, $"Cannot write {destination}: {e.Message}");
        }

        try
        {
            long bytes;
            await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
            {
                bytes = address.IsFile
                    ? await CopyFileAsync(address.LocalPath, output, linked.Token)
                    : await CopyHttpAsync(address, output, linked.Token);
                await output.FlushAsync(linked.Token);
                output.Flush(flushToDisk: true);
            }
            linked.Token.ThrowIfCancellationRequested();
            File.Move(temp, destination, overwrite: true);
            AtomicFile.SyncFolder(Path.GetDirectoryName(destination)!);
            return new(DownloadStatus.Success, null, bytes);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Cleanup(temp, new(DownloadStatus.Aborted, $"Download of {url} was aborted"));
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return Cleanup(temp, new(DownloadStatus.TimedOut, $"Download of {url} took longer than {timeLimit.TotalSeconds:0.###} s"));
        }
        catch (OperationCanceledException e)
        {
            // A client handed in with its own time-out cancels on its own.
            return Cleanup(temp, new(DownloadStatus.TimedOut, $"Download of {url} timed out: {e.Message}"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or DownloadException)
        {
            // A cancelled request can surface as an I/O error on the socket; report it as what it was.
            var status = ct.IsCancellationRequested ? DownloadStatus.Aborted
                : limit.IsCancellationRequested ? DownloadStatus.TimedOut
                : DownloadStatus.Failed;
            return Cleanup(temp, new(status, $"Download of {url} failed: {e.Message}"));
        }
        catch
        {
            AtomicFile.TryDelete(temp);
            throw;
        }
    }

    public void Dispose()
    {
        if (m_ownsClient) m_client.Dispose();
    }

    private static DownloadResult Cleanup(string temp, DownloadResult result)
    {
        AtomicFile.TryDelete(temp);
        return result;
    }

    /// <summary>http and https URLs, file:// URIs and plain absolute paths.</summary>
    private static bool TryParseAddress(string url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
            (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile))
        {
            address = uri;
            return true;
        }
        if (Path.IsPathFullyQualified(url))
        {
            address = new Uri(Path.GetFullPath(url));
            return true;
        }
        address = null!;
        return false;
    }

    private static async Task<long> CopyFileAsync(string source, Stream output, CancellationToken ct)
    {
        if (!File.Exists(source)) throw new DownloadException($"no file {source}");
        await using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        return await CopyAsync(input, output, null, ct);
    }

    private async Task<long> CopyHttpAsync(Uri address, Stream output, CancellationToken ct)
    {
        using var response = await m_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, ct);
        if (!response.IsSuccessStatusCode)
            throw new DownloadException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        await using var body = await response.Content.ReadAsStreamAsync(ct);
        return await CopyAsync(body, output, response.Content.Headers.ContentLength, ct);
    }

    private static async Task<long> CopyAsync(Stream input, Stream output, long? expected, CancellationToken ct)
    {
        var buffer = new byte[BufferSize];
        long total = 0;
        int read;
        while ((read = await input.ReadAsync(buffer, ct)) > 0)
        {
            await output.WriteAsync(buffer.AsMemory(0, read), ct);
            total += read;
        }
        // A connection that closes early can look like a normal end of body; the length says otherwise.
        if (expected is { } length && total != length)
            throw new DownloadException($"the body ended after {total} of {length} bytes");
        return total;
    }
}

/// <summary>A download that ended without the whole body (bad status, short body, missing source).</summary>
internal sealed class DownloadException(string message) : Exception(message);
