using Canvasbeat.Game.Play;
using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Quorvel.Framework;

/// <summary>
/// The drop scheduler. Keeps the song clock, 2.3 s ahead of the audio, and on every fixed step consumes
/// at most one due onset; a strong one, not too close to the previous, launches a drop whose flight
/// ends at the paddle line as the audio reaches the onset. When the onsets run out the picture is
/// uncovered and the run is told to finish 8 s later.
/// </summary>
public class RhytmizationManager : MonoBehaviour
{
    /// <summary>The song clock's lead over the audio.</summary>
    public const float AudioLead = 2.3f;
    private const float MinimumSpacing = 0.1f;
    private const float StrengthWindow = 2.5f;

    [Inject] public PaintingDropsSpawner? paintingDropsSpawner;
    [Inject] public PaintOnCanvas? paintOnCanvas;
    [Inject] public MusicManager? musicManager;
    [Inject] public GameStateManager? gameStateManager;
    /// <summary>A debug text display; nothing writes to it.</summary>
    public Canvasbeat.Engine.UI.Text? debugTexts;
    /// <summary>The end-of-song picture animation; the scheduler does not drive it.</summary>
    public MonoBehaviour? paintingAnimation;
    public SongsData? songsData;
    /// <summary>Runs the clock and consumes nothing.</summary>
    public bool recording;
    /// <summary>Factor on the recent mean strength that an onset must reach to launch a drop.</summary>
    public float strengthThreshold = 0.5f;
    public float currentTime;
    public float lastSavedSpawnTime;
    public int onsetsId;
    public int chromasId;
    public int beatsId;
    public int segmentsId;
    public int volumeId;
    public float ballOffsetCooldown;
    public float timeAtStart;
    public bool initialized;
    public int songsDataLenght;
    public float finishTime;
    public float pausedTimer;
    public bool pause;
    public List<float> savedStrengths = new();
    public float averageStrength;

    /// <summary>Game time with pauses of the time scale divided out; the song clock counts from it.</summary>
    private static float GameClock() => Time.timeScale > 0 ? Time.time / Time.timeScale : Time.time;

    public void SetupSongTrack(SongsData songData)
    {
        songsData = songData;
        onsetsId = 0;
        chromasId = 0;
        timeAtStart = GameClock();
        initialized = true;
        pause = false;
    }

    protected override void FixedUpdate() => SpawnBalls();

    public void SpawnBalls()
    {
        if (!initialized || pause || songsData == null) return;
        currentTime = GameClock() - timeAtStart;
        if (recording) return;

        var onsets = songsData.onsets;
        if (onsetsId < onsets.count)
            HandleNextOnset(onsets.features[onsetsId]);
        else
            EndOfOnsets();

        AdvanceOtherIndices();
    }

    private void HandleNextOnset(OnsetFeature onset)
    {
        var audio = musicManager?.delayedAudioSource;
        var a = audio?.time ?? 0f;
        // The audio's place now: once it has played past the lead its own position, before that where the
        // clock holds it. The flight is what it still needs to reach the onset: an onset is taken on the
        // first step at or after it, and aiming at the step instead would bring the drop up to a step late.
        float heard;
        if (a > AudioLead)
        {
            heard = a;
        }
        else
        {
            // Until the first onset is consumed, hold the audio in step with the clock.
            if (onsetsId == 0 && audio != null) audio.time = currentTime - AudioLead;
            heard = currentTime - AudioLead;
        }

        if (currentTime < onset.time) return;

        if (onset.strength >= averageStrength * strengthThreshold && currentTime - lastSavedSpawnTime > MinimumSpacing)
        {
            var drop = paintingDropsSpawner?.SpawnPaintDropAtSpawner(CurrentNote(), onset.time - heard);
            drop?.movingLogic?.AimAt(onset.time, audio);
        }

        StartCoroutine(AverageStrength(onset.strength));
        onsetsId++;
        lastSavedSpawnTime = GameClock() - timeAtStart;
        var chromas = songsData!.chromas;
        if (chromasId < chromas.count && currentTime >= chromas.features[chromasId].time) chromasId++;
    }

    /// <summary>The note of the current chroma feature; past the track's end the last one holds, and with none the middle lane.</summary>
    private float CurrentNote()
    {
        var chromas = songsData!.chromas;
        if (chromas.count == 0) return 6f;
        return chromas.features[Math.Min(chromasId, chromas.count - 1)].note;
    }

    private void EndOfOnsets()
    {
        finishTime = 8f;
        paintOnCanvas?.FillWholeImage();
        Invoke(nameof(FinishingGame), finishTime);
    }

    private void AdvanceOtherIndices()
    {
        var s = songsData!;
        if (volumeId < s.volumes.count && currentTime >= s.volumes.features[volumeId].time) volumeId++;
        if (segmentsId < s.segments.count && currentTime >= s.segments.features[segmentsId].time) segmentsId++;
        if (beatsId < s.beats.count && currentTime >= s.beats.features[beatsId].time) beatsId++;
    }

    private IEnumerator AverageStrength(float strength)
    {
        savedStrengths.Add(strength);
        yield return new WaitForSeconds(StrengthWindow);
        var sum = 0f;
        foreach (var s in savedStrengths) sum += s;
        averageStrength = sum / savedStrengths.Count;
        savedStrengths.RemoveAt(0);
    }

    public void PauseSpawner()
    {
        pause = true;
        pausedTimer = Time.time;
    }

    /// <summary>The pause is cut out of the song clock, so it goes on where it stopped.</summary>
    public void UnpauseSpawner()
    {
        timeAtStart += Time.time - pausedTimer;
        pause = false;
    }

    public int GetSongDateLenght() => musicManager?.songsData?.onsets.count ?? 0;

    public void FinishingGame() => gameStateManager?.GameFinish();

    public void FinishingGameAfterTime() => Invoke(nameof(FinishingGame), finishTime);
}
