namespace Canvasbeat.Engine.Timing;

/// <summary>The host's time values for the running frame; <see cref="Time"/> reads them.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;
    /// <summary>A frame longer than this (a stall, a debugger) is clamped so the game does not leap.</summary>
    public const float MaximumDeltaTime = 0.25f;

    private float m_timeScale = 1f;

    public double time;
    public double unscaledTime;
    public double fixedTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = DefaultFixedDeltaTime;
    public int frameCount;
    public bool inFixedStep;
    public int targetFrameRate = 60;

    /// <summary>Game and real time where the running frame began (the previous frame's end).</summary>
    public double frameStartTime;
    public double frameStartUnscaledTime;

    /// <summary>
    /// The real time of the running instant: inside a fixed step the step's own place along the frame,
    /// else the frame's end. The audio position a step reads is the one of this instant.
    /// </summary>
    public double instantUnscaledTime
    {
        get
        {
            if (!inFixedStep) return unscaledTime;
            var span = time - frameStartTime;
            if (span <= 0) return unscaledTime;
            var f = Math.Clamp((fixedTime - frameStartTime) / span, 0, 1);
            return frameStartUnscaledTime + f * (unscaledTime - frameStartUnscaledTime);
        }
    }

    public float timeScale
    {
        get => m_timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            m_timeScale = value;
        }
    }
}
