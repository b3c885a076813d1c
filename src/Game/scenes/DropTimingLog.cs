using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Play;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Tells the host's <see cref="TimingLog"/>, when the run has one, the song's clock and each drop: its
/// onset, launch and due time as it is launched, its due time as flown (when its flight reaches the paddle
/// line, or the paddle takes it just before), and the frame the paddle takes it in.
/// </summary>
public static class DropTimingLog
{
    public static void Attach(TimingLog log, MusicManager music, RhytmizationManager scheduler, PaintingDropsSpawner spawner, PaddleLineWatcher watcher, GetPaletteColision? paddle)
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
        watcher.DropReachedPaddleLine += m =>
        {
            if (numbers.TryGetValue(m, out var n)) log.DropAtLine(n, host.TimeState.frameCount, m.launchTime + m.flightTime);
        };
        if (paddle != null)
            paddle.DropTaken += m =>
            {
                if (!numbers.TryGetValue(m, out var n)) return;
                // Taken just before the line: its due as it stood then, since it flies on to the canvas.
                log.DropAtLine(n, host.TimeState.frameCount, m.launchTime + m.flightTime);
                log.DropTaken(n, host.TimeState.frameCount);
            };
    }
}
