/*
 * Exercises the ad agent on a host stepped by hand: where its mode comes from, when its
 * notifications arrive, what its video draws and how a show without a load fails. Each test has
 * its own KitWorld with a 540 x 960 screen and takes the initialised agent from Started. What the
 * agent announces arrives in a later frame, so the tests subscribe first, then act, step and
 * assert.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;

namespace Canvasbeat.Game.Tests.Sdk;

public sealed class AdMediationAgentTests : IDisposable
{
    private readonly KitWorld m_world = new();

    public AdMediationAgentTests()
    {
        m_world.Host.Screen.width = 540;
        m_world.Host.Screen.height = 960;
    }

    public void Dispose() => m_world.Dispose();

    private AdMediationAgent Started()
    {
        var agent = m_world.Ads;
        agent.Init("key", MediationAdUnits.RewardedVideo, MediationAdUnits.Interstitial, MediationAdUnits.Banner);
        return agent;
    }

    private void WriteAds(string json) => File.WriteAllText(Path.Combine(m_world.DataFolder, AdsSettings.FileName), json);

    [Theory]
    [InlineData(null, null, AdsMode.Fill, 0)]
    [InlineData("{\"mode\": \"none\"}", null, AdsMode.None, 0)]
    [InlineData("{\"mode\": \"none\"}", "fill", AdsMode.Fill, 0)]
    [InlineData("{\"mode\": ", null, AdsMode.Fill, 1)]
    [InlineData("{\"mode\": \"fail\", \"videoSeconds\": -3}", null, AdsMode.Fail, 0)]
    public void TheModeComesFromTheCommandLineElseAdsJsonElseFill(string? file, string? commandLine, AdsMode mode, int warnings)
    {
        // The file is written and the world composed before Started takes the agent. A command
        // line mode wins over the file, so none in the file with fill on the command line gives
        // Fill.
        if (file != null) WriteAds(file);
        m_world.Compose(adsMode: commandLine);

        var agent = Started();

        Assert.Equal(mode, agent.Mode);
        // Only the cut-off JSON earns a warning and falls back to Fill; a videoSeconds of -3 is
        // brought into 0.5 to 120 silently.
        Assert.Equal(warnings, m_world.Lines(LogLevel.Warning).Count(l => l.StartsWith("ads.json")));
        Assert.InRange(agent.Settings.videoSeconds, 0.5, 120);
    }

    [Fact]
    public void NotificationsComeInALaterFrameOnTheMainThread()
    {
        var agent = Started();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();
        agent.RewardedVideoAvailabilityChanged += b => seen.Add(("available " + b, Environment.CurrentManagedThreadId));
        agent.RewardedVideoOpened += () => seen.Add(("opened", Environment.CurrentManagedThreadId));

        // The ad loads after 1 s, which is 60 frames: 59 are too few, 61 are enough.
        m_world.Host.Step(59);
        Assert.Empty(seen);
        m_world.Host.Step(2);
        agent.ShowRewardedVideo();
        // The show has been called, but its own notifications wait for the next step, so only the
        // availability is listed yet.
        Assert.Equal(["available True"], seen.Select(s => s.What));
        m_world.Host.Step();

        Assert.Equal([("available True", main), ("available False", main), ("opened", main)], seen);
    }

    [Fact]
    public void TheVideoCoversTheScreenWithItsCountdownAndTakesThePointer()
    {
        var agent = Started();
        var canvas = new GameObject("Screen").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        var button = canvas.gameObject.CreateChild("Beneath").AddComponent<Button>();
        button.rectTransform.Stretch();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        m_world.Host.Step(61);

        agent.ShowRewardedVideo();
        // 120 frames are 2 s of a 5 s video, which leaves the 3 s in the countdown text.
        m_world.Host.Step(60 * 2);
        var texts = UiOverlays.BuildDrawList(m_world.Host).Commands.OfType<UiText>().Select(t => t.Text).ToList();
        var backdrop = Assert.IsType<UiRect>(UiOverlays.BuildDrawList(m_world.Host).Commands[0]);
        // A press and a release in separate frames make a full click, here in the middle of the
        // stretched button under the video.
        m_world.Host.Input.PressPointer(new Vector2(270, 480));
        m_world.Host.Step();
        m_world.Host.Input.ReleasePointer(new Vector2(270, 480));
        m_world.Host.Step();

        Assert.Equal((Vector2.Zero, new Vector2(540, 960)), (backdrop.Position, backdrop.Size));
        Assert.Contains("Reward in 3 s", texts);
        Assert.Contains("X", texts);
        Assert.Equal(0, clicks);
        Assert.NotNull(agent.Playing); // a tap on the video itself does not close it
    }

    [Fact]
    public void AnInterstitialShownBeforeItLoadedFailsWith509()
    {
        var agent = Started();
        var errors = new List<MediationError>();
        agent.InterstitialShowFailed += errors.Add;

        // No load was requested, so the show ends in a single error, read after one frame.
        agent.ShowInterstitial();
        m_world.Host.Step();

        Assert.Equal(509, Assert.Single(errors).Code);
    }
}
