namespace Quorvel.Framework.Driving;

/// <summary>What plays a run while the play state is current: called once a frame, it moves the pointer as a finger would.</summary>
public interface IRunPlayer
{
    void Frame(ShellDriver driver);
}
