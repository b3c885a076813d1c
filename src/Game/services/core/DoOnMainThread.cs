using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// Runs callbacks queued from background threads on the main thread, in the order they came. The
/// queue is shared by every instance and is the one place other threads touch.
/// </summary>
[InjectService(Order = -10000)]
public class DoOnMainThread : MonoBehaviour
{
    public static readonly Queue<Action> tasks = new();

    public static void QueueOnMainThread(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (tasks) tasks.Enqueue(callback);
    }

    public void Initial() { }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        // Drain until empty, so callbacks queued by callbacks run this frame too. A callback that throws
        // ends the frame's drain; the ones behind it stay queued for the next frame.
        while (true)
        {
            Action? next;
            lock (tasks)
            {
                if (!tasks.TryDequeue(out next)) return;
            }
            next();
        }
    }
}
