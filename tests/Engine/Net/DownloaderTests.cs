/*
 * Exercises the downloader against local files and a LocalHttpServer, covering success, bad
 * addresses, HTTP errors, dropped connections, timeouts and cancellation. The rule behind the
 * tests is that the destination changes only on success: a failed download leaves an old file as
 * it was and creates none where there was none. Tests therefore either put "old" at the
 * destination first or check that nothing appears there. They finish by looking for leftover
 * temporary files in the shared folder.
 */
using System.Net;
using System.Text;
using Canvasbeat.Engine.Net;
using Canvasbeat.Engine.Tests.Storage;

namespace Canvasbeat.Engine.Tests.Net;

public sealed class DownloaderTests : IDisposable
{
    /// <summary>
    /// Long enough that the time limit plays no part in tests that are about something else.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private static readonly byte[] Body = Encoding.UTF8.GetBytes("{\"songs\": [], \"version\": 2}");
    private readonly TempFolder m_folder = new();
    private readonly Downloader m_downloader = new();

    public void Dispose()
    {
        m_downloader.Dispose();
        m_folder.Dispose();
    }

    private string Destination => m_folder.File("songlist.json");

    [Fact]
    public async Task FileAddressesCopyTheFile()
    {
        var source = m_folder.File("source.json");
        File.WriteAllBytes(source, Body);
        foreach (var address in new[] { source, new Uri(source).AbsoluteUri })
        {
            // Without this, the second round could pass on the copy left by the first.
            File.Delete(Destination);
            var result = await m_downloader.DownloadFileAsync(address, Destination, Generous);
            // The result is compared as a whole: no error text, and a byte count equal to the
            // body's length.
            Assert.Equal(new DownloadResult(DownloadStatus.Success, null, Body.Length), result);
            Assert.Equal(Body, File.ReadAllBytes(Destination));
        }
        AssertNoTemporariesLeft();
    }

    /// <summary>
    /// In order: an empty address, a relative one, a scheme that is not supported, and an absolute
    /// path to a file that does not exist. They come back as a Failed result with an error text,
    /// not as an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("songlist.json")]
    [InlineData("ftp://example.org/songlist.json")]
    [InlineData("/no/such/folder/songlist.json")]
    public async Task BadAddressesFailAndKeepTheOldFile(string address)
    {
        File.WriteAllText(Destination, "old");
        var result = await m_downloader.DownloadFileAsync(address, Destination, Generous);
        Assert.Equal(DownloadStatus.Failed, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Error));
        Assert.Equal("old", File.ReadAllText(Destination));
        AssertNoTemporariesLeft();
    }

    [Fact]
    public async Task HttpBodyReplacesTheOldFile()
    {
        await using var server = new LocalHttpServer(async (c, _) =>
        {
            c.Response.ContentLength64 = Body.Length;
            await c.Response.OutputStream.WriteAsync(Body);
            c.Response.Close();
        });
        File.WriteAllText(Destination, "old");
        var result = await m_downloader.DownloadFileAsync(server.Url + "songlist.json", Destination, Generous);
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(Body, File.ReadAllBytes(Destination));
        AssertNoTemporariesLeft();
    }

    [Fact]
    public async Task AnErrorStatusFailsWithoutAFile()
    {
        await using var server = new LocalHttpServer((c, _) =>
        {
            c.Response.StatusCode = 404;
            c.Response.Close();
            return Task.CompletedTask;
        });
        var result = await m_downloader.DownloadFileAsync(server.Url + "missing.json", Destination, Generous);
        Assert.Equal(DownloadStatus.Failed, result.Status);
        Assert.Contains("404", result.Error);
        Assert.False(File.Exists(Destination));
        AssertNoTemporariesLeft();
    }

    [Fact]
    public async Task AServerThatDropsMidBodyLeavesNoPartialFile()
    {
        await using var server = new LocalHttpServer(async (c, _) =>
        {
            // The header promises 1000 bytes but 100 are sent before the connection is cut, so the
            // client can tell that the body is incomplete.
            c.Response.ContentLength64 = 1000;
            await c.Response.OutputStream.WriteAsync(new byte[100]);
            // Flushing pushes the partial body out before the abort, so the failure comes in the
            // middle of the body rather than before it.
            await c.Response.OutputStream.FlushAsync();
            c.Response.Abort();
        });
        File.WriteAllText(Destination, "old");
        var result = await m_downloader.DownloadFileAsync(server.Url, Destination, Generous);
        Assert.Equal(DownloadStatus.Failed, result.Status);
        Assert.Equal("old", File.ReadAllText(Destination));
        AssertNoTemporariesLeft();
    }

    [Fact]
    public async Task ASlowServerRunsIntoTheTimeLimit()
    {
        await using var server = SlowServer();
        File.WriteAllText(Destination, "old");
        // The server stalls for up to 20 seconds after 10 bytes, so the 300 ms limit runs out
        // while the body is still being read.
        var result = await m_downloader.DownloadFileAsync(server.Url, Destination, TimeSpan.FromMilliseconds(300));
        Assert.Equal(DownloadStatus.TimedOut, result.Status);
        Assert.Equal("old", File.ReadAllText(Destination));
        AssertNoTemporariesLeft();
    }

    [Fact]
    public async Task CancellingAbortsAndLeavesNoPartialFile()
    {
        await using var server = SlowServer();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        // The limit is 30 seconds and the token fires after 300 ms, so the token ends the
        // download, and that must be reported as Aborted, not TimedOut.
        var result = await m_downloader.DownloadFileAsync(server.Url, Destination, Generous, cancel.Token);
        Assert.Equal(DownloadStatus.Aborted, result.Status);
        Assert.False(File.Exists(Destination));
        AssertNoTemporariesLeft();
    }

    /// <summary>Sends the start of the body, then nothing until the test ends.</summary>
    private static LocalHttpServer SlowServer() => new(async (c, stop) =>
    {
        c.Response.ContentLength64 = 1000;
        await c.Response.OutputStream.WriteAsync(new byte[10], stop);
        await c.Response.OutputStream.FlushAsync(stop);
        // The stop token ends this wait when the test disposes the server, so a finished test does
        // not leave the handler waiting for the full 20 seconds.
        await Task.Delay(TimeSpan.FromSeconds(20), stop);
        c.Response.Abort();
    });

    /// <summary>
    /// Recognises temporaries by ".tmp-" in their names; if the downloader named them differently,
    /// this check would pass without testing anything.
    /// </summary>
    private void AssertNoTemporariesLeft() =>
        Assert.DoesNotContain(m_folder.Names(), name => name.Contains(".tmp-"));
}
