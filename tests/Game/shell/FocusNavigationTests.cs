using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Game.Play;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>Every screen with the keys or a gamepad alone: the focus ring moves between the buttons in front, Enter or A presses, B goes back.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-focus").FullName;
    private ShellApp? m_app;

    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    private ShellApp Boot()
    {
        m_app = ShellApp.Boot(m_data, seed: s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        m_app.Do(m_app.Driver.WaitForScreen<StateHome>());
        return m_app;
    }

    private FocusNavigator Navigator => EngineObject.FindObjectOfType<FocusNavigator>()!;

    private string? FocusedName => Navigator.Focused?.gameObject.name;

    private void Key(KeyCode key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            m_app!.Host.Input.TapKey(key);
            m_app.Do(m_app.Driver.Wait(0.05));
        }
    }

    /// <summary>The pad as the window would read it before each frame, through the engine's pad reading.</summary>
    private void PadState(GamepadButtons held, float stickX = 0, double seconds = 0.05)
    {
        m_app!.Host.Input.ReadGamepad(new GamepadReading(true, held, stickX));
        m_app.Do(m_app.Driver.Wait(seconds));
    }

    /// <summary>Presses a pad button for a few frames and lets go.</summary>
    private void Pad(GamepadButtons button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            PadState(button);
            PadState(GamepadButtons.None);
        }
    }

    /// <summary>Presses <paramref name="key"/> until the named button has the focus; fails after <paramref name="most"/> presses.</summary>
    private void MoveTo(string name, KeyCode key, int most = 12)
    {
        for (var i = 0; i < most && FocusedName != name; i++) Key(key);
        Assert.Equal(name, FocusedName);
    }

    private void MoveTo(string name, GamepadButtons button, int most = 12)
    {
        for (var i = 0; i < most && FocusedName != name; i++) Pad(button);
        Assert.Equal(name, FocusedName);
    }

    [Fact]
    public void TheRingCrossesTheHomeScreenIntoSettingsAndBackWithKeysAndPadAlone()
    {
        var app = Boot();
        var d = app.Driver;
        Assert.Null(Navigator.Focused);

        Key(KeyCode.DownArrow);
        Assert.True(Navigator.RingShown);
        Key(KeyCode.UpArrow, 8);
        Assert.Contains(FocusedName, new[] { "NextSkinButton", "GalleryButton", "SettingsButton" });
        MoveTo("SettingsButton", GamepadButtons.Right, 3);
        Key(KeyCode.Return);
        app.Do(d.WaitForScreen<StateSetting>());

        // Only the settings card is in reach now: the home screen's buttons lie under it.
        Pad(GamepadButtons.Down);
        Assert.Equal("SettingsView", Navigator.Focused!.transform.root.gameObject.name.Replace("(Clone)", ""));
        MoveTo("ReduceMotionSwitch", GamepadButtons.Down, 14);
        Pad(GamepadButtons.A);
        Assert.Equal("On", d.Find("ReduceMotionSwitch").GetComponentInChildren<Canvasbeat.Engine.UI.Text>()!.text);
        Pad(GamepadButtons.B);
        app.Do(d.WaitForScreen<StateHome>());

        // The mouse takes over again: the ring goes.
        Key(KeyCode.DownArrow);
        Assert.True(Navigator.RingShown);
        app.Host.Input.PressPointer(d.ScreenCentre);
        app.Do(d.Wait(0.05));
        app.Host.Input.ReleasePointer(new System.Numerics.Vector2(2, 2));
        Assert.False(Navigator.RingShown);
    }

    [Fact]
    public void DownTheSongListTheListScrollsAlongAndEnterStartsTheSongInFocus()
    {
        var app = Boot();
        var d = app.Driver;
        var list = EngineObject.FindObjectOfType<SongList>()!;
        Key(KeyCode.DownArrow);
        // From wherever it starts, up to the first card, then card by card to the last one.
        for (var i = 0; i < 10 && list.IndexOf(CellOf(Navigator.Focused)) != 0; i++) Key(KeyCode.UpArrow);
        Assert.Equal(0, list.IndexOf(CellOf(Navigator.Focused)));
        Pad(GamepadButtons.Down, list.itemCount - 1);
        app.Do(d.Wait(0.3));
        var last = list.itemCount - 1;
        Assert.Equal(last, list.IndexOf(CellOf(Navigator.Focused)));
        Assert.True(d.Touchable(Navigator.Focused!.gameObject), "the focused card is scrolled into view");

        // And back up to the first, which is free to play: Enter starts it.
        Key(KeyCode.UpArrow, last);
        app.Do(d.Wait(0.3));
        Assert.Equal(0, list.IndexOf(CellOf(Navigator.Focused)));
        Key(KeyCode.Return);
        app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal(list.Items[0].Name, Bootstrap_CurrentSong());
    }

    [Fact]
    public void StartPausesARunWhoseCardTheRingMovesThroughAndAResumes()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        app.Do(d.TapScreen());
        app.Do(d.Wait(1));
        // The arrows swing the paddle during the run: no ring.
        Key(KeyCode.DownArrow);
        Assert.False(Navigator.RingShown);

        Pad(GamepadButtons.Start);
        var pause = EngineObject.FindObjectOfType<PauseController>()!;
        Assert.True(pause.IsPaused);
        MoveTo("ResumeButton", GamepadButtons.Up, 4);
        Pad(GamepadButtons.A);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void APadAloneHoldsARunGoingAndSwingsThePaddleOnlyWithTheStickPastItsDeadZone()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        var hint = EngineObject.FindObjectOfType<TutManager>()!;
        var paddle = EngineObject.FindObjectOfType<PaddleController>()!;
        Assert.True(hint.IsShowing);

        // A held is the finger that holds the game going.
        PadState(GamepadButtons.A, seconds: 0.3);
        Assert.False(hint.IsShowing);
        Assert.Equal(1, Time.timeScale);
        var rest = paddle.time;
        PadState(GamepadButtons.A, stickX: 0.15f, seconds: 0.3);
        Assert.Equal(rest, paddle.time);
        PadState(GamepadButtons.A, stickX: 0.8f, seconds: 0.1);
        Assert.True(paddle.time > rest, $"pushed right, the paddle went from {rest} to {paddle.time}");
        var right = paddle.time;
        PadState(GamepadButtons.A, stickX: -0.8f, seconds: 0.1);
        Assert.True(paddle.time < right);
        // The d-pad swings it too, at the keys' speed.
        var before = paddle.time;
        PadState(GamepadButtons.A | GamepadButtons.Right, seconds: 0.1);
        Assert.True(paddle.time > before);
    }

    private static GameObject? CellOf(Canvasbeat.Engine.UI.Button? button)
    {
        for (var t = button?.transform; t != null; t = t.parent)
            if (t.parent?.gameObject.GetComponent<SongList>() != null) return t.gameObject;
        return null;
    }

    private static string? Bootstrap_CurrentSong() => Quorvel.Tessaro.Core.Bootstrap.GetService<IUserData>()?.CurrentSong?.Name;
}
