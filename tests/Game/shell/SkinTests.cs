/*
 * Boots the whole shell on a temporary data folder and checks how SkinManager picks a skin and
 * finds its views. SkinTests shares one app between its constructor, test body and Dispose, while
 * UnknownSkinTests boots inside the test because the odd skin name has to be stored before the
 * skin is chosen. Both seed a play count of 1 and drive the app through its driver's steps, which
 * run only when handed to Do.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Screens;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>Skins: views found by tag, the next-skin button, and placeholders that rebuild their view.</summary>
public sealed class SkinTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-skins").FullName;
    private readonly ShellApp m_app;

    public SkinTests() => m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(), s => s.SetInt(CustomUserData.playTimes, 1));

    public void Dispose()
    {
        // The app was booted on this folder, so it has to close before the folder is deleted.
        m_app.Dispose();
        Directory.Delete(m_data, true);
    }

    private static SkinManager Skins => Bootstrap.GetService<SkinManager>()!;

    [Fact]
    public void Pack01IsDeclaredAndHasAViewForEveryScreenScene()
    {
        Assert.Equal(["pack01"], Skins.m_skins);
        Assert.Equal("pack01", Skins.m_Skin);
        foreach (var tag in new[] { "home", "result", "revive", "settings", "tutorial", "ads", "preview" })
            Assert.NotNull(Skins.GetData(tag)?.view);
    }

    [Fact]
    public void TagsMatchIgnoringCaseAndTheFirstOfTwoRecordsWins()
    {
        // Both tags differ from the lookup "HOME" only in case, so comparing with this instance
        // shows which of the two records is returned.
        var first = GameObject.CreateTemplate("First");
        SkinTemplates.Register("twin", () => new TemplateData
        {
            Name = "twin",
            Data = [new ScreenData { Tag = "Home", view = first }, new ScreenData { Tag = "home", view = GameObject.CreateTemplate("Second") }],
        });
        Skins.LoadTemplate("twin");
        Assert.Same(first, Skins.GetData("HOME")!.view);
        Assert.Null(Skins.GetData("missing"));
        // A name nobody registered leaves the loaded skin in place, so the name is still "twin"
        // afterwards.
        Skins.LoadTemplate("no such skin");
        Assert.Equal("twin", Skins.m_Skin);
    }

    [Fact]
    public void TheSkinButtonRebuildsTheHomeViewOnceAndKeepsOneHandlerOfEachKind()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        // A skin name an older version stored: the next skin is the first declared one.
        Skins.m_Skin = "pack00";
        // The first tap goes from the unlisted "pack00" to "pack01"; the second starts at the only
        // declared skin and wraps round to it again.
        m_app.Do(d.Tap("NextSkinButton"));
        m_app.Do(d.Wait(0.1));
        m_app.Do(d.Tap("NextSkinButton"));
        m_app.Do(d.Wait(0.1));

        Assert.Equal("pack01", Skins.m_Skin);
        var homes = EngineObject.FindObjectsOfType<HomeUI>();
        var home = Assert.Single(homes);
        // A handler added again without removing the old one would make this list longer, and one
        // tap would then act twice.
        Assert.Single(home.OnSettingClick!.GetInvocationList());
        Assert.Single(home.OnNextSkinClick!.GetInvocationList());
        // The home state's handler and the click listener's.
        Assert.Equal(2, home.OnSongItemClick!.GetInvocationList().Length);
        Assert.Equal("pack01", m_app.Environment.Settings.GetString("skin", ""));
        m_app.Do(d.Tap("SettingsButton"));
        m_app.Do(d.WaitForState<StateSetting>());
    }
}

/// <summary>A skin name the settings hold but no skin answers to: an older or newer version's, or an edited file's.</summary>
public sealed class UnknownSkinTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-skin").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    /// <summary>
    /// A name shaped like a path, one of 100,000 characters, and a plausible one that no skin
    /// declares.
    /// </summary>
    public static TheoryData<string> UnknownSkins => new() { "../x", new string('k', 100_000), "pack02" };

    [Theory]
    [MemberData(nameof(UnknownSkins))]
    public void AnUnknownSkinFallsBackToPack01WithOneWarning(string stored)
    {
        using var app = ShellApp.Boot(m_data, ScriptedGame.Scene(), s =>
        {
            s.SetInt(CustomUserData.playTimes, 1);
            s.SetString("skin", stored);
        });
        app.Do(app.Driver.WaitForScreen<StateHome>());

        var skins = Bootstrap.GetService<SkinManager>()!;
        Assert.Equal("pack01", skins.m_Skin);
        Assert.Single(EngineObject.FindObjectsOfType<HomeUI>());
        var warning = Assert.Single(app.Host.Log.Lines, l => l.Level == Canvasbeat.Engine.Logging.LogLevel.Warning);
        Assert.Contains("skin", warning.Text);
        // With the 100,000 character name this holds only if the warning shortens it.
        Assert.True(warning.Text.Length < 300, "the warning holds the whole stored name");
    }
}
