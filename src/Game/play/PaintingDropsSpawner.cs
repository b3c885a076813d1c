using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;

/// <summary>Creates one numbered drop per launch, in the lane of its chroma note, and clears them all.</summary>
public class PaintingDropsSpawner : MonoBehaviour
{
    [Inject] public PathManager? pathManager;
    public bool nothing;
    /// <summary>The drop template.</summary>
    public GameObject? paintDrop;
    /// <summary>Parent of every drop; the lanes lie along its local x axis.</summary>
    public Transform? paintDropsParent;
    public int numberOfSpawnedPaints;

    /// <summary>Told of each drop launched, once its flight is set up; for measuring, not part of the flight.</summary>
    public event Action<PaintDrop>? DropSpawned;

    public PaintDrop SpawnPaintDropAtSpawner(float spawnerId, float animationTime)
    {
        var drop = Instantiate(paintDrop!, paintDropsParent);
        drop.transform.localPosition = new Vector3((spawnerId - 6f) * 0.3f, 0, 0);
        var paint = drop.GetComponent<PaintDrop>()!;
        paint.SetupPaintDrop(spawnerId, numberOfSpawnedPaints, animationTime);
        numberOfSpawnedPaints++;
        DropSpawned?.Invoke(paint);
        return paint;
    }

    /// <summary>Removes every drop in flight; the id counter goes on.</summary>
    public void ClearAllTheBalls()
    {
        if (paintDropsParent == null) return;
        foreach (var child in paintDropsParent.children.ToArray()) Destroy(child.gameObject);
    }
}
