using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Tells the host's <see cref="TimingLog"/>, when the run has one, the song's clock and each drop: its
/// onset, launch and due time as it is launched, and the frame the paddle takes it in.
/// </summary>
public static class DropTimingLog
{
    public static void Attach(TimingLog log, MusicManager music, RhytmizationManager scheduler, PaintingDropsSpawner spawner, GetPaletteColision? paddle)
    {
        var host = music.host;
        log.SongClock = () => music.delayedAudioSource is { } source && source.isPlaying ? source.timeAsDouble : double.NaN;
        // Each launch gets a number, so the frame a drop is taken in can be told against its launch.
        var numbers = new Dictionary<MoveToDestinationBasedOnPath, int>(ReferenceEqualityComparer.Instance);
        var launched = 0;
        spawner.DropSpawned += d =>
        {
            if (d.movingLogic is not { } m || scheduler.songsData is not { } s || scheduler.onsetsId >= s.onsets.count) return;
            numbers[m] = ++launched;
            log.DropLaunched(launched, host.TimeState.frameCount, s.onsets.features[scheduler.onsetsId].time, m.launchTime, m.launchTime + m.flightTime);
        };
        if (paddle != null)
            paddle.DropTaken += m =>
            {
                if (numbers.TryGetValue(m, out var n)) log.DropTaken(n, host.TimeState.frameCount);
            };
    }
}
