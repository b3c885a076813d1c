using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

/// <summary>
/// Owns the song's audio: picks the song asset by title, prepares the scene for it and starts it, the
/// scheduler 0.1 s after the start and the music 2.3 s after that; pauses and resumes the music.
/// </summary>
public class MusicManager : MonoBehaviour
{
    private const float SchedulerDelay = 0.1f;

    public RhytmizationManager? rhytmizationManager;
    /// <summary>Plays the song 2.3 s behind the scheduler's clock.</summary>
    public AudioSource? delayedAudioSource;
    public SongsData? songsData;
    public SongsData[] songDatas = [];
    [Inject] public PaintOnCanvas? paintOnCanvas;
    [Inject] public PaintingDropsSpawner? paintingDropsSpawner;
    [Inject] public GameStateManager? gameStateManager;
    public float musicPausedTime;
    /// <summary>Shows the song's picture behind the cover.</summary>
    public MeshRenderer? paintingImage;
    public bool musicStart;
    /// <summary>Where the assets came from, when the scene carries the host's songs: it reads a song's picture and tracks when it is used.</summary>
    public SongLibrary? library;

    /// <summary>The last asset whose title matches exactly; the first asset, with a warning naming the title, when none does.</summary>
    public SongsData? GetSongDataBySongTitle(string songTitle)
    {
        var result = songDatas.Length > 0 ? songDatas[0] : null;
        var found = false;
        foreach (var s in songDatas)
            if (s.title == songTitle)
            {
                result = s;
                found = true;
            }
        if (!found) host.Log.Warning($"No song is titled \"{songTitle}\"; {(result == null ? "there is none to play" : $"\"{result.title}\" plays instead")}.");
        return result;
    }

    /// <summary>
    /// Makes the asset's picture and tracks ready, reading them on its first use; the asset used before is let go.
    /// A song that cannot be read gives way to the first that can, as a title that matches nothing does.
    /// </summary>
    private SongsData? Ready(SongsData? song)
    {
        if (library == null || song == null) return song;
        if (!library.Use(song)) song = songDatas.FirstOrDefault(library.Use);
        if (songsData != null && songsData != song) library.Release(songsData);
        return song;
    }

    protected override void OnDestroy()
    {
        if (library != null && songsData != null) library.Release(songsData);
    }

    /// <summary>Makes the asset current: blank canvas, no drops, its picture and clip in place. The catalogue entry is not used.</summary>
    public void UpdateSongDatas(SongsData? songData, SongData? catalogueEntry = null)
    {
        if (songData == null)
        {
            host.Log.Error("The game scene carries no song asset; nothing to play.");
            return;
        }
        songData = Ready(songData);
        if (songData == null)
        {
            host.Log.Error("No song of the game scene can be read; nothing to play.");
            return;
        }
        songsData = songData;
        paintOnCanvas?.ClearTheCanvas();
        paintingDropsSpawner?.ClearAllTheBalls();
        if (paintingImage != null) paintingImage.material.mainTexture = songsData.texture?.texture;
        if (delayedAudioSource != null) delayedAudioSource.clip = songData.audioClip;
    }

    public void StartMusic()
    {
        if (songsData == null)
        {
            host.Log.Error("No song asset is set; the music cannot start.");
            return;
        }
        // Started without a song chosen (the tutorial), the scene's own first song is read now and shown.
        if (library?.Of(songsData) is { IsLoaded: false })
        {
            var ready = Ready(songsData);
            if (ready == null) return;
            songsData = ready;
            if (paintingImage != null) paintingImage.material.mainTexture = songsData.texture?.texture;
        }
        StartCoroutine(DelayedInitialisation());
    }

    private IEnumerator DelayedInitialisation()
    {
        yield return new WaitForSeconds(SchedulerDelay);
        if (delayedAudioSource != null)
        {
            delayedAudioSource.clip = songsData!.audioClip;
            delayedAudioSource.Stop();
            delayedAudioSource.time = 0;
        }
        rhytmizationManager?.SetupSongTrack(songsData!);
        // The drops of the first seconds are launched before the music plays, on the promise that it is
        // heard exactly AudioLead after this: the device starts early by the sound's latency, and a frame
        // that comes late starts the song as far on as the clock has gone.
        var setupAt = Time.time;
        var early = Math.Clamp(host.Audio.HeardLatency, 0, RhytmizationManager.AudioLead);
        yield return new WaitForSeconds(RhytmizationManager.AudioLead - (float)early);
        musicStart = true;
        delayedAudioSource?.PlayFrom(Time.time - setupAt - RhytmizationManager.AudioLead);
    }

    public void PauseMusic()
    {
        if (!musicStart || delayedAudioSource == null) return;
        musicPausedTime = delayedAudioSource.time;
        delayedAudioSource.Pause();
    }

    public void UnpauseMusic()
    {
        if (!musicStart || delayedAudioSource == null) return;
        delayedAudioSource.Play();
        delayedAudioSource.time = musicPausedTime;
    }

    public int GetSongsLength() => songDatas.Length;
}
