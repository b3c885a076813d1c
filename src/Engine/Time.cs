/*
 * Forwards each read and write to the TimeState of the current GameHost, looked up anew on every
 * access, so no value is held here.
 */
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Engine;

/// <summary>The running host's time. Inside a fixed step <see cref="time"/> reads the fixed-step time.</summary>
public static class Time
{
    private static TimeState State => GameHost.Current.TimeState;

    public static float time => (float)(State.inFixedStep ? State.fixedTime : State.time);
    public static double timeAsDouble => State.inFixedStep ? State.fixedTime : State.time;
    public static float unscaledTime => (float)State.unscaledTime;
    public static double unscaledTimeAsDouble => State.unscaledTime;
    /// <summary>
    /// Inside a fixed step this is the step length, so movement code works in both loops;
    /// unscaledDeltaTime does not switch.
    /// </summary>
    public static float deltaTime => State.inFixedStep ? State.fixedDeltaTime : State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float fixedDeltaTime { get => State.fixedDeltaTime; set => State.fixedDeltaTime = value; }
    public static float fixedTime => (float)State.fixedTime;
    public static int frameCount => State.frameCount;
    /// <summary>
    /// The setter throws on NaN or a negative scale; 0 is accepted.
    /// </summary>
    public static float timeScale { get => State.timeScale; set => State.timeScale = value; }
}
