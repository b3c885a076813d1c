/*
 * Checks the order and timing of script callbacks, what Instantiate copies, world rotation, how
 * failing scripts are logged and how the loss of the window is told. A TestHost is made first,
 * then objects with small scripts that note what they receive, most often a Recorder with its
 * journal. Adding a component or activating its object wakes it at once, while Start, the updates
 * and destruction wait for host.Step. Exceptions thrown by scripts do not come out of Step, so
 * tests look for them in host.Exceptions or the log.
 */
namespace Canvasbeat.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInTheirOrderAcrossAFrameAndTheWayOut()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both have run inside AddComponent, before any frame.
        Assert.Equal(["Awake", "OnEnable"], r.journal);

        // A frame of 0.02 s brings exactly one FixedUpdate, which the journal below counts on.
        host.Step(1, 0.02);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.journal);

        r.journal.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(r.journal); // takes effect at the end of the frame
        host.Step(1, 0.02);
        // No Update stands before these two: an object marked for destruction gets no further pass
        // in the step that removes it.
        Assert.Equal(["OnDisable", "OnDestroy"], r.journal);
        // The variable still holds the object. It is the engine's conversion to bool that turns
        // false once the object is destroyed.
        Assert.False(go);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void InactiveObjectsWaitForActivationAndDisablingStopsUpdates()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        // Has to come before AddComponent, which would otherwise wake the script at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.journal);

        go.SetActive(true);
        // Activation runs the two callbacks it held back straight away; Start still waits for the
        // next frame.
        Assert.Equal(["Awake", "OnEnable"], r.journal);
        host.Step();
        Assert.Contains("Start", r.journal);

        r.journal.Clear();
        r.enabled = false;
        host.Step();
        // OnDisable comes once and the frame adds no Update after it.
        Assert.Equal(["OnDisable"], r.journal);
    }

    [Fact]
    public void DestroyingAParentTakesItsChildrenAndIsDeferredToTheEndOfTheFrame()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("parent");
        var child = parent.CreateChild("child");
        var cr = child.AddComponent<Recorder>();
        host.Step();
        EngineObject.Destroy(parent);
        Assert.Equal(1, parent.transform.childCount); // still there until the frame ends
        host.Step();
        Assert.False(child);
        Assert.Contains("OnDestroy", cr.journal);
    }

    /// <summary>
    /// One field for each way a copy can treat a value: references to a child, to itself and to an
    /// object outside the hierarchy, and a list and a material that the copy must own.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public Transform? part;
        public Holder? self;
        public Transform? outside;
        public List<float> values = new();
        public Rendering.Material material = new(Rendering.Color.red);
    }

    [Fact]
    public void InstantiateCopiesTheHierarchyAndRemapsInnerReferences()
    {
        using var host = TestHost.Create();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("drop");
        var part = template.CreateChild("part");
        var holder = template.AddComponent<Holder>();
        holder.part = part.transform;
        holder.self = holder;
        holder.outside = outside.transform;
        holder.values.Add(1);

        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        // References into the template are turned to their counterparts in the copy, while the one
        // leading outside stays as it was.
        Assert.Same(copy.transform.GetChild(0), h.part);
        Assert.Same(h, h.self);
        Assert.Same(outside.transform, h.outside);
        // The copy is changed and the template checked: a shared list would hold two values there,
        // a shared material would be blue.
        h.values.Add(2);
        h.material.color = Rendering.Color.blue;
        Assert.Single(holder.values);
        Assert.Equal(Rendering.Color.red, holder.material.color);
        Assert.False(template.activeInHierarchy); // templates never come alive
    }

    private sealed class Keeper : MonoBehaviour
    {
        public Dictionary<string, int> counts = new();
        public HashSet<int> seen = new();
        public Action? toOutside;
        public Action? toSelf;
        public void Ping() { }
    }

    [Fact]
    public void CopiesOwnTheirSetsAndMapsAndKeepOnlyCallbacksThatLeadOutside()
    {
        using var host = TestHost.Create();
        var outside = new GameObject("manager").AddComponent<Keeper>();
        var template = GameObject.CreateTemplate("t");
        var k = template.AddComponent<Keeper>();
        k.counts["a"] = 1;
        k.seen.Add(1);
        k.toOutside = outside.Ping;
        // This delegate's target lies inside the copied object. Kept as it is, it would make the
        // copy call the template, so the copy gets null; toOutside has its target elsewhere and is
        // kept.
        k.toSelf = k.Ping;

        var copy = EngineObject.Instantiate(template).GetComponent<Keeper>()!;
        copy.counts["b"] = 2;
        copy.seen.Add(2);
        Assert.Single(k.counts);
        Assert.Single(k.seen);
        Assert.Equal(1, copy.counts["a"]);
        Assert.NotNull(copy.toOutside);
        Assert.Null(copy.toSelf);
    }

    /// <summary>
    /// The two turns are about different axes, so their order shows. The child's turn takes Z to
    /// -Y, which the parent's turn about Y leaves alone, giving (0, -1, 0); combined the other way
    /// round, forward would come out as (1, 0, 0).
    /// </summary>
    [Fact]
    public void WorldRotationAgreesWithTheWorldMatrixUnderARotatedParent()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("p");
        parent.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var child = parent.CreateChild("c");
        child.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, MathF.PI / 2);
        var m = child.transform.localToWorldMatrix;
        var fromMatrix = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.UnitZ, m));
        var f = child.transform.forward;
        Assert.True(System.Numerics.Vector3.Distance(fromMatrix, f) < 1e-5f, $"{f} vs {fromMatrix}");

        var want = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.3f);
        child.transform.rotation = want;
        var got = child.transform.rotation;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored. The value read back has passed through the parent's rotation, which the setter
        // must have undone.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(want, got)) > 0.99999f);
    }
}

public class FailureReportTests
{
    private sealed class Broken : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AScriptThatThrowsEveryFrameIsLoggedInFullOnceThenAtPowersOfTen()
    {
        using var host = TestHost.Create();
        new GameObject("b").AddComponent<Broken>();
        var other = new GameObject("fine").AddComponent<Recorder>();
        host.Step(120);
        var errors = host.Log.Lines.Where(l => l.Level == Canvasbeat.Engine.Logging.LogLevel.Error).ToList();
        // 120 frames mean 120 throws, and only the 1st, 10th and 100th are logged; the next would
        // be the 1000th. This keeps a script that fails every frame from flooding the log.
        Assert.Equal(3, errors.Count); // 1st, 10th, 100th
        Assert.Contains("boom", errors[0].Text);
        Assert.Contains("100 times", errors[2].Text);
        Assert.Equal(120, other.journal.Count(j => j == "Update")); // the frame goes on for everyone else
    }

    /// <summary>
    /// Guards the choice of which scripts get which pass: a type that declares no override itself
    /// must still count those of its base.
    /// </summary>
    [Fact]
    public void AnUpdatePassInheritedFromABaseScriptStillRuns()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        var r = go.AddComponent<InheritingRecorder>();
        host.Step(1, 0.02);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.journal);
    }

    /// <summary>Overrides nothing itself: every pass it gets comes from <see cref="Recorder"/>.</summary>
    private sealed class InheritingRecorder : Recorder;
}

/// <summary>
/// Being away means unfocused or minimised, and scripts are told only when that combined state
/// changes, not when one of the two does.
/// </summary>
public class ApplicationPauseTests
{
    private sealed class PauseListener : MonoBehaviour
    {
        public readonly List<bool> seen = new();
        private void OnApplicationPause(bool paused) => seen.Add(paused);
    }

    [Fact]
    public void LosingTheFocusOrBeingMinimisedPausesOnceAndComingBackResumes()
    {
        using var host = TestHost.Create();
        var listener = new GameObject("a").AddComponent<PauseListener>();
        var sleeping = new GameObject("b").AddComponent<PauseListener>();
        // A disabled script is told nothing, neither on leaving nor on coming back.
        sleeping.enabled = false;
        host.Step();
        Assert.Empty(listener.seen);

        host.Input.WindowFocused = false;
        host.Step(3);
        host.Input.WindowMinimized = true; // still away: nothing new
        host.Step();
        // Focus is back but the window is still minimised, so no resume is due until the next
        // change clears that as well.
        host.Input.WindowFocused = true;
        host.Step();
        host.Input.WindowMinimized = false;
        host.Step(2);

        Assert.Equal([true, false], listener.seen);
        Assert.Empty(sleeping.seen);
        Assert.Empty(host.Exceptions);
    }
}
