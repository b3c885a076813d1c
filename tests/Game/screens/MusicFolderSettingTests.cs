/*
 * Exercises the music folder setting from the settings screen down to the library state on disk.
 * The constructor boots the app with its data in a subfolder of a temporary root and walks to the
 * settings, where each test begins. Key and Type send input and let a moment pass, so the card has
 * reacted before a check reads it. LibraryWatcher works in the background, so tests wait for its
 * Idle task before they read the stored state.
 */
using Canvasbeat.App.Library;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Screens;

/// <summary>The settings screen's music folder: typed, pasted or dropped; a folder that cannot be one is said on the card.</summary>
public sealed class MusicFolderSettingTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("canvasbeat-folder-setting").FullName;
    private readonly ShellApp m_app;

    /// <summary>
    /// Lies inside the root, which lets a test offer both a parent and a child of the data folder
    /// as music folder.
    /// </summary>
    private string Data => Path.Combine(m_root, "data");

    public MusicFolderSettingTests()
    {
        m_app = ShellApp.Boot(Data, seed: s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        m_app.Do(m_app.Driver.WaitForScreen<StateHome>());
        m_app.Do(m_app.Driver.Tap("SettingsButton"));
        m_app.Do(m_app.Driver.WaitForScreen<StateSetting>());
    }

    public void Dispose()
    {
        // Waits for the watcher to finish its work, for up to 30 seconds, before the app goes and
        // its files are deleted.
        m_app.Host.Services.Get<LibraryWatcher>().Idle.Wait(TimeSpan.FromSeconds(30));
        m_app.Dispose();
        Directory.Delete(m_root, true);
    }

    private MusicFolderSetting Setting => EngineObject.FindObjectOfType<MusicFolderSetting>()!;

    private void Key(KeyCode key)
    {
        m_app.Host.Input.TapKey(key);
        m_app.Do(m_app.Driver.Wait(0.05));
    }

    private void Type(string text)
    {
        foreach (var c in text) m_app.Host.Input.TypeChar(c);
        m_app.Do(m_app.Driver.Wait(0.05));
    }

    [Fact]
    public void AFolderTypedOnTheSettingsScreenIsTakenAndABadOneIsSaidOnTheCard()
    {
        var d = m_app.Driver;
        Assert.Equal(("none", "Set"), (d.TextOf("MusicFolderPath"), Setting.changeCaption!.text));
        m_app.Do(d.Tap("MusicFolderButton"));
        Assert.True(Setting.IsEditing);

        // Typed here, the letters name a folder and do not filter the home list underneath.
        Type("music");
        Assert.Equal("music", Setting.Typed);
        Assert.Equal("", EngineObject.FindObjectOfType<SongFinder>()!.Query);
        // "music" is a relative path, so it is refused and the card stays open with the text still
        // in it.
        Key(KeyCode.Return);
        Assert.True(Setting.IsEditing);
        Assert.Contains("type the folder's whole path", Setting.Problem);

        var file = Path.Combine(m_root, "song.mp3");
        File.WriteAllText(file, "");
        // The root contains the data folder and songs lies within it, so both are refused for
        // overlapping, one from each side. Blanks alone count as an empty name.
        foreach (var (typed, said) in new[]
        {
            (Path.Combine(m_root, "nowhere"), "no such folder"),
            (file, "is a file, not a folder"),
            (m_root, "lie inside one another"),
            (Directory.CreateDirectory(Path.Combine(Data, "songs")).FullName, "lie inside one another"),
            ("   ", "empty name"),
        })
        {
            // A refused text stays in the field, so it is erased one character per key press. The
            // count is taken once, at the start, because Typed shrinks with each press.
            for (var i = Setting.Typed.Length; i > 0; i--) Key(KeyCode.Backspace);
            Type(typed);
            Key(KeyCode.Return);
            Assert.True(Setting.IsEditing, typed);
            Assert.Contains(said, Setting.Problem);
            Assert.Null(m_app.Host.Services.Get<IMusicFolder>().Folder);
        }
        // A line about a folder is mended by typing: the old problem goes with the first letter.
        Type("x");
        Assert.Equal("", Setting.Problem);

        // A good folder, pasted with quotes and a trailing slash as a file manager gives it, is taken.
        var music = Directory.CreateDirectory(Path.Combine(m_root, "music")).FullName;
        for (var i = Setting.Typed.Length; i > 0; i--) Key(KeyCode.Backspace);
        // The quotes and the last slash are stripped, and what is stored equals the plain path.
        Type($"\"{music}/\"");
        m_app.Do(d.Tap("MusicFolderSave"));
        Assert.False(Setting.IsEditing);
        Assert.Equal(music, m_app.Host.Services.Get<IMusicFolder>().Folder);
        Assert.EndsWith("music", d.TextOf("MusicFolderPath"));
        Assert.Equal("Change", Setting.changeCaption!.text);
        // The folder in use changes at once, but the stored state is read only after the watcher
        // has come to rest.
        m_app.Host.Services.Get<LibraryWatcher>().Idle.Wait(TimeSpan.FromSeconds(30));
        Assert.Equal(music, LibraryState.Read(Data, _ => { }).Folder);

        // Esc closes the card first, and only then leaves the settings.
        m_app.Do(d.Tap("MusicFolderButton"));
        // The card opens with the current folder filled in, ready to be changed.
        Assert.Equal(music, Setting.Typed);
        Key(KeyCode.Escape);
        Assert.False(Setting.IsEditing);
        Assert.IsType<StateSetting>(d.CurrentState);

        // No folder: nothing is imported from now on, and the setting says none.
        m_app.Do(d.Tap("MusicFolderButton"));
        m_app.Do(d.Tap("MusicFolderClear"));
        m_app.Host.Services.Get<LibraryWatcher>().Idle.Wait(TimeSpan.FromSeconds(30));
        m_app.Do(d.Wait(0.05));
        Assert.Null(LibraryState.Read(Data, _ => { }).Folder);
        Assert.Equal(("none", "Set"), (d.TextOf("MusicFolderPath"), Setting.changeCaption!.text));
        // With no card open, the same key now leaves the settings for the home screen.
        Key(KeyCode.Escape);
        Assert.IsType<StateHome>(d.CurrentState);
    }

    [Fact]
    public void TheFocusRingReachesTheFolderAndItsCardWithKeysAlone()
    {
        var navigator = EngineObject.FindObjectOfType<FocusNavigator>()!;
        // Presses Down until the button has the focus, at most 12 times, so a ring that misses it
        // fails the check below and does not loop forever.
        for (var i = 0; i < 12 && navigator.Focused?.gameObject.name != "MusicFolderButton"; i++) Key(KeyCode.DownArrow);
        Assert.Equal("MusicFolderButton", navigator.Focused?.gameObject.name);
        Key(KeyCode.Return);
        Assert.True(Setting.IsEditing);
        // The ring leaves the covered settings and moves between the card's buttons.
        Key(KeyCode.DownArrow);
        Assert.StartsWith("MusicFolder", navigator.Focused?.gameObject.name);
        // Cancel should be within four steps to the right, wherever on the card the ring came in.
        for (var i = 0; i < 4 && navigator.Focused?.gameObject.name != "MusicFolderCancel"; i++) Key(KeyCode.RightArrow);
        Assert.Equal("MusicFolderCancel", navigator.Focused?.gameObject.name);
        Key(KeyCode.Return);
        Assert.False(Setting.IsEditing);
    }

    [Fact]
    public void AFolderDroppedOnTheCardIsTakenAndABadOneKeepsTheCardOpenSayingWhy()
    {
        var music = Directory.CreateDirectory(Path.Combine(m_root, "dropped")).FullName;
        // Hands the path straight to the setting, without a real drop. The card is closed at this
        // point, so a refused folder has to open it to show the reason.
        Setting.Take(Path.Combine(m_root, "gone"));
        Assert.True(Setting.IsEditing);
        Assert.Contains("no such folder", Setting.Problem);
        Setting.Take(music);
        Assert.False(Setting.IsEditing);
        Assert.Equal(music, m_app.Host.Services.Get<IMusicFolder>().Folder);
    }
}
