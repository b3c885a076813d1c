using Canvasbeat.Engine.Audio;
using Canvasbeat.Game.Tests.Play;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>
/// The player's audio offset on the stepped clock: the sound is heard that long after the device plays it,
/// so every drop must reach the paddle line that much later on the device's own position.
/// </summary>
public class AudioOffsetTimingTests
{
    private const double FixedStep = 0.02;

    /// <summary>A device that plays on the host's clock and lets the test read its own (unheard) position.</summary>
    private sealed class ClockDevice(Func<double> now) : IAudioBackend
    {
        public readonly List<ClockVoice> voices = new();
        public IAudioVoice CreateVoice(AudioClip clip) { var v = new ClockVoice(clip, now); voices.Add(v); return v; }
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>Onsets inside the lead-in, around 4.6 s where the flight starts to be measured from the audio, and on.</summary>
    private static readonly float[] EarlyAndLate = [1.0f, 1.6f, 2.4f, 3.3f, 4.5f, 4.66f, 5.2f, 7.0f, 9.45f, 12.1f, 15.0f];

    /// <summary>A first onset after the audio has started: the scheduler pulls the audio into step until then.</summary>
    private static readonly float[] AfterTheStart = [3.0f, 3.6f, 4.4f, 4.7f, 6.3f, 9.0f, 12.5f, 15.0f];

    public static TheoryData<int, float[]> Offsets => new()
    {
        { 0, EarlyAndLate }, { 150, EarlyAndLate }, { 300, EarlyAndLate }, { 30, EarlyAndLate },
        { -120, EarlyAndLate }, { -300, EarlyAndLate }, { -120, AfterTheStart }, { 150, AfterTheStart },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void EveryDropArrivesWhenTheDevicePositionIsItsOnsetPlusTheOffset(int offsetMs, float[] onsets)
    {
        var song = FixtureSongs.Make("Offset", onsets.Select(t => (t, 1f)), length: 30);
        using var s = GameSceneFixture.WithSongs(song);
        var device = new ClockDevice(() => s.Host.TimeState.unscaledTime);
        s.Host.Audio.UseBackend(device);
        s.Host.Audio.OutputLatency = offsetMs / 1000.0;
        var arrivals = new List<(int id, double devicePosition, double late)>();
        s.Watcher.DropReachedPaddleLine += m =>
        {
            var id = m.GetComponent<PaintDrop>()!.paintId;
            // Back to the moment the flight ended: the frame that sees it comes up to a frame later.
            arrivals.Add((id, device.voices.Single().Position, s.Host.TimeState.time - (m.launchTime + m.flightTime)));
        };

        s.Start("Offset");
        s.StepSeconds(22);

        Assert.Empty(s.Host.Exceptions);
        Assert.Equal(onsets.Length, arrivals.Count);
        foreach (var (id, devicePosition, late) in arrivals)
        {
            var heardAt = devicePosition - late - offsetMs / 1000.0;
            Assert.True(Math.Abs(heardAt - onsets[id]) <= FixedStep + 1e-4,
                $"offset {offsetMs} ms, drop {id}: device at {devicePosition - late:F4} s when its flight ended, onset {onsets[id]:F4} s");
        }
    }
}
