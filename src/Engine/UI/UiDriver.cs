using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// Plays a screen the way a finger would, for headless tests: finds widgets by object name, presses,
/// drags and releases the pointer on the host's stepped clock, one frame per step, and reads state back.
/// </summary>
public sealed class UiDriver(GameHost host)
{
    public GameHost Host { get; } = host;

    /// <summary>The active object of that name in any loaded scene (later scenes first), or an error listing what is there.</summary>
    public GameObject FindObject(string name) =>
        TryFindObject(name) ?? throw new InvalidOperationException($"No active object named '{name}' in the loaded scenes ({string.Join(", ", Host.Scenes.Loaded.Select(s => s.name))}).");

    public GameObject? TryFindObject(string name)
    {
        var scenes = Host.Scenes.Loaded;
        for (var s = scenes.Count - 1; s >= 0; s--)
            foreach (var root in scenes[s].GetRootGameObjects())
                if (FindIn(root, name) is { } found) return found;
        return null;
    }

    public T Find<T>(string name) where T : class =>
        FindObject(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public string TextOf(string name) => Find<Text>(name).text;

    public Vector2 CenterOf(string name) => UiLayout.Resolve(FindObject(name)).Rect.Center;

    /// <summary>Presses and releases on the widget's centre, a frame each; fails when something else covers it.</summary>
    public void Click(string name)
    {
        var at = CenterOf(name);
        ExpectOnTop(name, at);
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.ReleasePointer(at);
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/> (screen pixels), moves to <paramref name="to"/> over some frames and releases there.</summary>
    public void Drag(string name, Vector2 from, Vector2 to, int steps = 5)
    {
        ExpectOnTop(name, from);
        Host.Input.PressPointer(from);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.Input.ReleasePointer(to);
        Host.Step();
    }

    /// <summary>Drags from the widget's centre by <paramref name="delta"/> screen pixels.</summary>
    public void DragBy(string name, Vector2 delta, int steps = 5)
    {
        var from = CenterOf(name);
        Drag(name, from, from + delta, steps);
    }

    private void ExpectOnTop(string name, Vector2 at)
    {
        var target = FindObject(name);
        var hit = Host.UI.Raycast(at);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == target) return;
        throw new InvalidOperationException($"'{name}' does not take the pointer at {at}: " + (hit == null ? "nothing is there." : $"'{hit.name}' is on top."));
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
            if (FindIn(c.gameObject, name) is { } f) return f;
        return null;
    }
}
