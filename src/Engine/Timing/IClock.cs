using System.Diagnostics;

namespace Canvasbeat.Engine.Timing;

/// <summary>The source of real (unscaled) time, in seconds. Tests step it; the desktop reads the monotonic clock.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>A clock that only moves when told to, so tests control every frame exactly.</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go backwards.");
        Now += seconds;
    }
}

public sealed class MonotonicClock : IClock
{
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Now => m_watch.Elapsed.TotalSeconds;
}
