/*
 * Runs two apps with different ads modes and data folders in one process and looks for anything
 * one leaks into the other. Their services are compared directly first, then through the static
 * Bootstrap lookup, and last by what they write to settings and event files. The static lookup
 * depends on which host was made current last, so the order of the MakeCurrent calls matters.
 */
using Canvasbeat.Game.Sdk;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>Two whole apps booted in one process, stepped in turn: each keeps its own services, settings and files.</summary>
public sealed class TwoHostsTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("canvasbeat-two-hosts-").FullName;

    public void Dispose() => Directory.Delete(m_root, true);

    [Fact]
    public void TwoHostsShareNoServiceAdsModeDataFolderOrContainer()
    {
        using var none = ShellApp.Boot(Path.Combine(m_root, "none"), adsMode: "none");
        using var fill = ShellApp.Boot(Path.Combine(m_root, "fill"), adsMode: "fill");
        // One frame each in turn, so state kept in a static by one host would be met by the other
        // on its next step.
        for (var i = 0; i < 30; i++)
        {
            none.Host.Step();
            fill.Host.Step();
        }

        var apps = new[] { none, fill };
        Assert.Equal([AdsMode.None, AdsMode.Fill], apps.Select(a => a.Host.Services.Get<AdMediationAgent>().Mode));
        Assert.Equal([Path.Combine(m_root, "none"), Path.Combine(m_root, "fill")], apps.Select(a => a.Host.Environment!.DataFolder));
        // Two nulls count as the same object, so this also fails when neither host has the
        // service.
        foreach (var service in new[] { typeof(AdMediationAgent), typeof(BackendSdk), typeof(AttributionSdk), typeof(Bootstrap), typeof(Canvasbeat.Engine.AppEnvironment) })
            Assert.NotSame(none.Host.Services.TryResolve(service), fill.Host.Services.TryResolve(service));

        // The container's static lookup answers with the container of the host whose frame runs.
        none.Host.MakeCurrent();
        Assert.Same(none.Host.Services.Get<Bootstrap>(), Bootstrap.Instance);
        // Held while the first host is current; once the second takes over, the same lookup gives
        // another object.
        var noneUser = Bootstrap.GetService<UserData>();
        fill.Host.MakeCurrent();
        Assert.Same(fill.Host.Services.Get<Bootstrap>(), Bootstrap.Instance);
        Assert.NotSame(noneUser, Bootstrap.GetService<UserData>());

        // What each host's stand-ins and player data write lands in its own data folder only.
        none.Host.Services.Get<BackendSdk>().LogEvent("only_in_none");
        fill.Host.Services.Get<BackendSdk>().LogEvent("only_in_fill");
        // The second host is current here, yet a write through the held object has to reach the
        // first host's settings.
        noneUser!.SetSkin("pack02");
        noneUser.Save();
        // The prefix leaves out events the apps log on their own.
        Assert.Equal(["only_in_none"], Events("none").Where(e => e.StartsWith("only_in_")));
        Assert.Equal(["only_in_fill"], Events("fill").Where(e => e.StartsWith("only_in_")));
        Assert.Equal("pack02", none.Environment.Settings.GetString(UserData.KEY_SKIN));
        Assert.Equal(UserData.DefaultSkin, fill.Environment.Settings.GetString(UserData.KEY_SKIN, UserData.DefaultSkin));
    }

    /// <summary>
    /// Reads the file when enumerated, not when called. A missing file gives no events, and lines
    /// without an "event" property are skipped.
    /// </summary>
    private IEnumerable<string> Events(string app)
    {
        var path = EventsFile.PathIn(Path.Combine(m_root, app));
        if (!File.Exists(path)) yield break;
        foreach (var line in File.ReadAllLines(path))
            if (System.Text.Json.JsonDocument.Parse(line).RootElement.TryGetProperty("event", out var name)) yield return name.GetString()!;
    }
}
