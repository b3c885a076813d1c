/*
 * Builds single screen components in a small scene and checks them without the rest of the app.
 * Load registers a build callback as a scene, loads it and steps the host once; the callback
 * stores the component in a local of the test, which then drives it directly or by further steps.
 * Time moves by m_host.Step, and the countdown test counts 60 steps as a second.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>The screens' small parts on their own, on the stepped clock.</summary>
public sealed class ScreenControllerTests : IDisposable
{
    private readonly GameHost m_host = new(new SteppedClock());

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The build callback has run by the time this returns, so locals it assigns can be used from
    /// then on.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        m_host.Scenes.Registry.Register("Screen", build);
        m_host.Scenes.LoadSceneAsync("Screen");
        m_host.Step();
    }

    /// <summary>
    /// The countdown drops by 1 a second and stops at the first value that is 0 or less: 2.5 goes
    /// through 1.5 and 0.5 to -0.5, while 0 shows a single text.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { "2", "1", "0" })]
    [InlineData(2.5f, new[] { "2.5", "1.5", "0.5", "-0.5" })]
    [InlineData(0f, new[] { "0" })]
    public void TheReviveCountdownTicksEachRealSecondAndThenOffersNoThanks(float duration, string[] shown)
    {
        ReviveController? revive = null;
        Load(_ =>
        {
            var go = new GameObject("Revive");
            revive = go.AddComponent<ReviveController>();
            revive.m_CountDownDuration = duration;
            revive.m_countDownText = go.CreateChild("CountDown").AddComponent<Text>();
            revive.m_noThanks = go.CreateChild("NoThanks").AddComponent<Button>();
        });
        // The game beneath is paused; the countdown runs on real time.
        Time.timeScale = 0;
        var seen = new List<string>();
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            // Notes a text when it differs from the last one, so 300 frames shrink to the sequence
            // of values shown.
            if (seen.Count == 0 || seen[^1] != revive!.m_countDownText!.text) seen.Add(revive!.m_countDownText!.text);
            // With three texts the button must stay hidden for frames 0 to 117, since 60 * 2 - 2
            // is 118; the 2 frames are tolerance around the last tick. With one text the limit is
            // -2 and nothing is checked here.
            if (frame < 60 * (shown.Length - 1) - 2) Assert.False(revive.m_noThanks!.gameObject.activeSelf);
            m_host.Step();
        }
        // The loop covers 5 s and the longest countdown ends after 3, so a tick too many would
        // show up as an extra entry.
        Assert.Equal(shown, seen);
        Assert.True(revive!.m_noThanks!.gameObject.activeSelf);
        // The time scale is static, so it is put back for the tests that follow.
        Time.timeScale = 1;
    }

    /// <summary>
    /// Counts outside the row are clamped: -1 lights none and 7 lights the three there are.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void AStarRowLightsTheFirstStars(int stars, int lit)
    {
        StarList? row = null;
        Load(_ =>
        {
            row = new GameObject("Stars").AddComponent<StarList>();
            row.m_stars = Enumerable.Range(0, 3).Select(i =>
            {
                var star = row.gameObject.CreateChild("Star" + i).AddComponent<Star>();
                star.m_Image = star.gameObject.AddComponent<Image>();
                return star;
            }).ToArray();
        });
        row!.SetStar(stars);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < lit), row.m_stars.Select(s => s.IsOn));
        // A star that has no image reads as off.
        Assert.False(new Star().IsOn);
    }

    [Fact]
    public void ButtonsWithoutABoundCallbackDoNothingAndTheDetailPanelShowsItsOffset()
    {
        SongDetail? detail = null;
        Load(_ =>
        {
            var go = new GameObject("Detail");
            detail = go.AddComponent<SongDetail>();
            detail.offsetSlider = go.CreateChild("Slider").AddComponent<Slider>();
            detail.offsetText = go.CreateChild("Offset").AddComponent<Text>();
            go.AddComponent<SettingController>();
        });
        // No callback is bound to either component, so the four calls below pass by not throwing.
        var settings = EngineObject.FindObjectOfType<SettingController>()!;
        settings.Reset();
        settings.Back();
        detail!.OnHome();
        detail.OnStart();
        detail.NoteOffset = 0.5f;
        Assert.Equal(("0.5", 0.5f), (detail.offsetText!.text, detail.NoteOffset));
    }
}
