using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Engine.Tests;

/// <summary>A host on a stepped clock, with a log a test can read.</summary>
internal static class TestHost
{
    public static GameHost Create() => new(new SteppedClock());
}

/// <summary>A script that writes each callback it gets into a shared journal.</summary>
internal class Recorder : MonoBehaviour
{
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add(label == "" ? what : $"{label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
