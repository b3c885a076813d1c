using Canvasbeat.Engine;
using Quorvel.Framework;
using System.Collections;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Driving;

/// <summary>Starts a song by its title as soon as the home screen is reached, through the play state as a tap would.</summary>
public static class SongLaunch
{
    /// <summary><paramref name="missing"/> is told when no song has the title (in any case); the error line names the songs there are.</summary>
    public static IEnumerator Steps(ShellDriver driver, string title, Action? missing = null)
    {
        yield return driver.WaitFor(() => driver.CurrentState is StateHome, 60, "the home screen");
        yield return driver.WaitForAnalytics();
        var songs = Bootstrap.GetService<ISongRepository>()?.GetEntities().ToList() ?? [];
        var song = songs.FirstOrDefault(s => s.Name == title)
                   ?? songs.FirstOrDefault(s => string.Equals(s.Name, title, StringComparison.OrdinalIgnoreCase));
        if (song == null)
        {
            Debug.LogError($"No song titled \"{title}\"; the songs are: {string.Join(", ", songs.Select(s => s.Name))}.");
            missing?.Invoke();
            yield break;
        }
        Bootstrap.GetService<IUserData>()?.SetCurrentSong(song);
        var intent = new StateIntentData();
        intent.putData(StatePlay.SONG_DATA, song);
        driver.Machine?.ChangeState<StatePlay>(intent);
    }
}
