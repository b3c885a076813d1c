/*
 * Checks how the player's data moves between memory, the settings store and the next launch.
 * UserData loads its values when constructed and holds changes in memory until Save, while
 * CustomUserData and PlayerData put theirs straight into the store. KitWorld supplies the
 * environment they all use, and its Reopen stands for a restart, after which a new UserData must
 * be made to see what was kept. Tests that need a particular stored value therefore write it to
 * the store before constructing UserData.
 */
using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Data;

public sealed class UserDataTests : IDisposable
{
    private readonly KitWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Looked up through the world on each use, so after Reopen it gives the store of the
    /// environment then in place.
    /// </summary>
    private Canvasbeat.Engine.Storage.SettingsStore Store => m_world.Environment.Settings;

    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        var user = new UserData();
        Assert.Equal((0, 0, true, true, "pack01", 0), (user.MaxLevel, user.CurrentLevel, user.IsSoundOn, user.IsMusicOn, user.Skin, user.TutorialStep));
        Assert.True(user.IsCompletedTutorial());
        Assert.Null(user.CurrentSong);
        // CheckIfTheSongIsUnlocked returns true for a song that is still locked, the reverse of
        // what its name suggests; the same holds in the tests below.
        Assert.Equal((0, "", true, 0), (CustomUserData.TutorialCompleted(), CustomUserData.GetAllSavedSongs(),
            CustomUserData.CheckIfTheSongIsUnlocked("Tundrel"), PlayerData.GetSavedSongId()));
        // Reading defaults must not store them, so a fresh install has no keys.
        Assert.Empty(Store.Keys);
        Assert.Same(user, UserData.getInstance());
    }

    [Fact]
    public void SaveWritesTheSixSettingsKeysAndTheNextLaunchReadsThemBack()
    {
        // MaxLevel is not set here; it becomes 4 because raising CurrentLevel raises it too.
        var user = new UserData { CurrentLevel = 4, IsSoundOn = false };
        user.SetSkin("pack02");
        user.SetTutorialStep(2);
        user.Save();

        // The switches are stored as 0 or 1 and only the skin is a string, which is why it is read
        // with GetString.
        Assert.Equal(
            new Dictionary<string, object> { ["max_level"] = 4, ["cur_level"] = 4, ["snd_on"] = 0, ["music_on"] = 1, ["skin"] = "pack02", ["tutorial"] = 2 },
            Store.Keys.ToDictionary(k => k, k => k == "skin" ? Store.GetString(k) : (object)Store.GetInt(k)));

        m_world.Reopen();
        var next = new UserData();
        Assert.Equal((4, 4, false, true, "pack02", 2), (next.MaxLevel, next.CurrentLevel, next.IsSoundOn, next.IsMusicOn, next.Skin, next.TutorialStep));
    }

    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void AStoredZeroLoadsAsOff(int sound, int music, bool soundOn, bool musicOn)
    {
        // A stored 0 has to be told apart from an absent key, which loads as on.
        Store.SetInt("snd_on", sound);
        Store.SetInt("music_on", music);
        var user = new UserData();
        Assert.Equal((soundOn, musicOn), (user.IsSoundOn, user.IsMusicOn));
    }

    [Fact]
    public void AnySwitchValueAboveZeroLoadsAsOnAndSavesAsOne()
    {
        // The test is "greater than zero": 5 loads as on and is saved back as 1, while -1 loads as
        // off and is saved as 0.
        Store.SetInt("snd_on", 5);
        Store.SetInt("music_on", -1);
        var user = new UserData();
        Assert.Equal((true, false), (user.IsSoundOn, user.IsMusicOn));
        user.Save();
        Assert.Equal((1, 0), (Store.GetInt("snd_on"), Store.GetInt("music_on")));
    }

    [Fact]
    public void TheCurrentLevelIsCappedAtSixteenAndRaisesTheMaximumOnly()
    {
        // 20 is cut to 16 before it raises the maximum, so both values read 16, and nothing
        // reaches the store until Save.
        var user = new UserData { CurrentLevel = 20 };
        Assert.Equal((16, 16), (user.CurrentLevel, user.MaxLevel));
        Assert.Empty(Store.Keys);
        user.Save();
        user.CurrentLevel = 3;
        user.Save();
        Assert.Equal((3, 16), (Store.GetInt("cur_level"), Store.GetInt("max_level")));
        // There is no lower bound: -2 is kept as it is, and the maximum stays at 16.
        user.CurrentLevel = -2;
        Assert.Equal((-2, 16), (user.CurrentLevel, user.MaxLevel));
    }

    [Fact]
    public void ResetDeletesTheStarsAndUnlockedSongsAndKeepsEveryOtherKey()
    {
        var user = new UserData { CurrentLevel = 7, IsMusicOn = false };
        user.SetSkin("pack03");
        user.Save();
        Store.SetInt("LEVEL_3", 2);
        Store.SetInt("LEVEL_12", 3);
        CustomUserData.SaveSongUnlocked("Rain");
        CustomUserData.AddPlayTimes();
        PlayerData.UpdateSavedSongId(4);
        Store.SetInt("songCount", 2);
        var song = new SongData { Id = "5", Name = "Rain" };
        user.SetCurrentSong(song);

        // Saving after the reset shows that the values still in memory do not bring the deleted
        // keys back.
        user.Reset();
        user.Save();

        // LEVEL_3, LEVEL_12 and the unlocked songs are gone and nine keys remain. Ordinal order
        // puts capitals before lower case, hence SavedSongId and TutComplete first.
        Assert.Equal(["SavedSongId", "TutComplete", "cur_level", "max_level", "music_on", "skin", "snd_on", "songCount", "tutorial"],
            Store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((7, 0, "pack03"), (Store.GetInt("max_level"), Store.GetInt("music_on"), Store.GetString("skin")));
        Assert.False(user.IsMusicOn);
        // Memory-only state stays.
        Assert.Same(song, user.CurrentSong);
        m_world.Reopen();
        // The same nine keys after a restart show that the deletions were saved too, not just made
        // in memory.
        Assert.Equal(9, m_world.Environment.Settings.Keys.Count);
    }

    [Theory]
    // Unlocked in this version: whole names only.
    [InlineData("", "Rain", false)]
    [InlineData("", "Rainbow", false)]
    [InlineData("", "nRa", true)]
    [InlineData("", "bow", true)]
    [InlineData("", "rain", true)]
    [InlineData("", "Snow", true)]
    // Stored by an older version, names run together: what it unlocked stays unlocked.
    [InlineData("RainRainbow", "Rain", false)]
    [InlineData("RainRainbow", "nRa", false)]
    [InlineData("RainRainbow", "Snow", true)]
    public void UnlockedNamesAreMatchedWholeAndAnOlderRecordStillUnlocks(string older, string name, bool locked)
    {
        // An older record has no line breaks between names, so it is written straight to the
        // store; SaveSongUnlocked would add them.
        if (older.Length > 0) Store.SetString(CustomUserData.unlockedSongs, older);
        else
        {
            // Each name is stored behind a line break, and saving Rain a second time adds nothing.
            // "nRa" spans the join in "RainRainbow", so it counts as unlocked there but stays
            // locked in this record.
            CustomUserData.SaveSongUnlocked("Rain");
            CustomUserData.SaveSongUnlocked("Rainbow");
            CustomUserData.SaveSongUnlocked("Rain");
            Assert.Equal("\nRain\nRainbow", CustomUserData.GetAllSavedSongs());
        }
        Assert.Equal(locked, CustomUserData.CheckIfTheSongIsUnlocked(name));
    }

    [Fact]
    public void ASongUnlockedAfterAnOlderRecordIsAddedBehindIt()
    {
        Store.SetString(CustomUserData.unlockedSongs, "RainRainbow");
        CustomUserData.SaveSongUnlocked("Snow");
        CustomUserData.SaveSongUnlocked("Rainbow");
        CustomUserData.SaveSongUnlocked("Line\nbreak");
        // Snow goes behind a line break. Rainbow is already found in the old text, so it is not
        // added again. The line break inside the last name becomes a space, since a line break
        // separates names.
        Assert.Equal("RainRainbow\nSnow\nLine break", CustomUserData.GetAllSavedSongs());
        // "now" is only part of Snow and stays locked, while the name with its line break still
        // finds the entry stored with a space.
        Assert.Equal((false, true, false), (CustomUserData.CheckIfTheSongIsUnlocked("Snow"), CustomUserData.CheckIfTheSongIsUnlocked("now"),
            CustomUserData.CheckIfTheSongIsUnlocked("Line\nbreak")));
    }

    [Fact]
    public void TheTutorialMarkAndTheSavedSongIdAreStoredWithoutAFlush()
    {
        // Calling it twice still leaves 1: the value is a mark, not a count.
        CustomUserData.AddPlayTimes();
        CustomUserData.AddPlayTimes();
        PlayerData.UpdateSavedSongId(12);
        Assert.Equal((1, 12), (CustomUserData.TutorialCompleted(), PlayerData.GetSavedSongId()));
        // The values can be read back from memory, yet no settings file exists because nothing has
        // called Save.
        Assert.False(File.Exists(Store.FilePath));
    }

    [Fact]
    public void AClaimShowsAfterTheRoutinesFirstStepAndIsGoneAfterARestart()
    {
        var user = new UserData();
        var song = new SongData { Id = "3", Name = "Mirefall" };
        var runner = new GameObject("runner").AddComponent<Runner>();

        // StartCoroutine runs the routine up to its first yield at once, so the claim is visible
        // before the host takes a step.
        runner.StartCoroutine(user.ClaimSongAdsReward(song, "unlock", 1));
        Assert.Equal(1, user.GetClaim("3"));
        // A second claim for the same song replaces the amount, giving 2 rather than 3.
        runner.StartCoroutine(user.ClaimSongAdsReward(song, "unlock", 2));
        m_world.Host.Step(2);
        Assert.Equal(2, user.GetClaim("3"));
        Assert.Null(user.GetClaim("4"));
        user.Save();

        m_world.Reopen();
        // Save ran before the restart, so this shows that claims are not among the saved values.
        Assert.Null(new UserData().GetClaim("3"));
        Assert.Empty(m_world.Host.Exceptions);
    }

    [Fact]
    public void TheClaimRoutineEndsAfterOneFrame()
    {
        // Driven by hand without a host: the first MoveNext stops at a null yield, which waits one
        // frame, and the second ends the routine.
        var routine = new UserData().ClaimSongAdsReward(new SongData { Id = "1" }, "r", 1);
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsLoggedAndTheGameGoesOn()
    {
        // A folder standing at the settings file's path makes the write fail.
        Directory.CreateDirectory(Store.FilePath);
        var user = new UserData { CurrentLevel = 2 };
        user.Save();
        Assert.Equal(2, Store.GetInt("cur_level"));
        // Distinct allows the same error to be logged more than once, but there may be no second,
        // different one.
        var error = Assert.Single(m_world.Lines(Canvasbeat.Engine.Logging.LogLevel.Error).Distinct());
        Assert.Contains(Store.FilePath, error);
    }

    /// <summary>
    /// Exists only to give the coroutines a component to run on.
    /// </summary>
    private sealed class Runner : MonoBehaviour;

    [Fact]
    public void ANullSkinOrClaimIdFallsBackInsteadOfBreakingTheSave()
    {
        var user = new UserData();
        // A null skin ends up stored as the default "pack01", and a null claim id finds nothing
        // instead of throwing.
        user.SetSkin(null);
        Assert.Null(user.GetClaim(null));
        user.Save();
        Assert.Equal("pack01", Store.GetString("skin"));
    }
}
