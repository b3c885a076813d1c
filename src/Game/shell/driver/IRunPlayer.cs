namespace Canvasbeat.Game.Driving;

/// <summary>What plays a run while the play state is current: called once a frame, it moves the pointer as a finger would.</summary>
public interface IRunPlayer
{
    void Frame(ShellDriver driver);

    /// <summary>Called when the play state gives way (to the revive or result screen): a finger still down must lift, or the next screen never sees a new touch.</summary>
    void Lift() { }
}
