namespace Canvasbeat.Engine.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>Order of loading; later scenes draw on top.</summary>
    public long loadOrder { get; internal set; }
    /// <summary>The host that loaded the scene; its objects reach their systems through it.</summary>
    public GameHost host { get; }

    internal Scene(GameHost host, string name, int buildIndex)
    {
        this.host = host;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    private int? m_seed;
    internal int m_effectStreams;

    /// <summary>Seeds the scene's random effects (particles); by default from its name, so runs repeat.</summary>
    public int seed
    {
        get => m_seed ??= Rendering.EffectSeed.OfName(name);
        set => m_seed = value;
    }

    public GameObject[] GetRootGameObjects() => m_roots.Where(r => !r.m_destroyed).ToArray();

    public int rootCount => m_roots.Count;

    /// <summary>Sends a named message to every root object; roots without a receiver are skipped.</summary>
    public void SendMessageToRoots(string methodName, object? value = null)
    {
        foreach (var root in GetRootGameObjects()) root.SendMessage(methodName, value);
    }

    public override string ToString() => name;
}
