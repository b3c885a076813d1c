/*
 * Checks how the song repository downloads its list and what is left on disk when a download fails
 * or is aborted. The constructor builds a boot object with a SongRepository and a Bootstrap and
 * runs one frame; the tests then point the repository at a URL or call the DownloadService
 * directly. The song entries come from the JSON text set on the repository, so the list does not
 * depend on the download. The KitWorld supplies the host, log and folders, and is disposed after
 * each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Net;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Data;

public sealed class DownloadServiceTests : IDisposable
{
    private readonly KitWorld m_world = new();
    private readonly SongRepository m_repository;

    public DownloadServiceTests()
    {
        var boot = new GameObject("Boot");
        m_repository = boot.CreateChild("Songs").AddComponent<SongRepository>();
        // Set before Bootstrap is added and the first frame runs. Its single song is what the
        // Assert.Single checks find.
        m_repository.songListJson = """{"songs": [{"name": "Tundrel", "level": 1, "id": "0", "type": 0, "dataSource": 0, "songLink": "", "fileName": "tundrel"}]}""";
        boot.AddComponent<Bootstrap>();
        m_world.Host.Step();
        // The launch's own lines (no ad configuration in this assets folder) are not what these tests look at.
        m_world.Log.Clear();
    }

    public void Dispose() => m_world.Dispose();

    private string[] DataFiles() => Directory.GetFiles(m_world.DataFolder);

    [Fact]
    public void AFetchDownloadsTheListAndListenersHearOfItTwice()
    {
        var source = Path.Combine(m_world.Root, "remote.json");
        File.WriteAllText(source, """{"songs": []}""");
        m_repository.SongListUrl = source;
        var told = 0;
        m_repository.OnRefreshSongList = _ => told++;

        // The source is a local path, and the returned task is already complete, so the file can
        // be compared without running a frame.
        var songs = m_repository.FetchSongs();
        Assert.True(songs.IsCompletedSuccessfully);
        Assert.Equal(File.ReadAllText(source), File.ReadAllText(m_repository.LocalSongListFile));
        // The first call comes from the fetch itself, the second from the next frame, when the
        // completed download is reported.
        Assert.Equal(1, told);
        m_world.Host.Step();
        Assert.Equal(2, told);
        // The completed download is reported once, not on every later frame.
        m_world.Host.Step(30);
        Assert.Equal(2, told);
        // The entries come from the scene's text, not from the downloaded copy.
        Assert.Single(m_repository.m_songList);
        Assert.Empty(m_world.Host.Exceptions);
    }

    /// <summary>
    /// Three ways to fail: no address, a file that does not exist, and a local port where a refused
    /// connection is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/nowhere/songlist.json")]
    [InlineData("http://127.0.0.1:1/songlist.json")]
    public void AFailedDownloadLeavesNoFileAndTheListIsStillBuilt(string url)
    {
        m_repository.SongListUrl = url;
        Assert.Single(m_repository.GetEntities());
        Assert.Empty(DataFiles());
        // A failed download is not logged as an error. The constructor cleared the log, so launch
        // lines cannot affect this.
        Assert.Empty(m_world.Lines(Canvasbeat.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void AnAbortedDownloadLeavesNoPartialFile()
    {
        // Port 0 lets the system pick a free port, which is read back below.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var port = ((IPEndPoint)server.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            // Half a body, then silence until the client gives up.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n" + new string('x', 5000)));
            await stream.FlushAsync();
            await Task.Delay(TimeSpan.FromSeconds(20));
        });
        var destination = Path.Combine(m_world.DataFolder, "songlist.json");

        var request = Bootstrap.GetService<DownloadService>()!.DownloadFile($"http://127.0.0.1:{port}/songlist.json", destination);
        // Waits for a file to appear in the data folder, so the abort hits a transfer that is
        // already writing. Aborting earlier would leave nothing to clean up and prove nothing.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(m_world.DataFolder).Length > 0, TimeSpan.FromSeconds(10)), "the download never started writing");
        Assert.False(request.isDone);
        request.Abort();

        // The server stays silent for 20 s, so finishing within 10 s shows that the abort ended
        // the request, not the server.
        Assert.True(request.WaitUntilDone(TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(100)));
        Assert.Equal(DownloadStatus.Aborted, request.result!.Status);
        Assert.Empty(DataFiles());
    }
}
