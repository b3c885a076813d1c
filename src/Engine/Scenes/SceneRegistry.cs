/*
 * Maps scene names to the delegates that build them, with the position in one list serving as the
 * build index. Entries are only ever appended, so an index stays valid once given out. SceneSystem
 * checks names here when a load is requested and fetches the builder when it runs.
 */
namespace Canvasbeat.Engine.Scenes;

/// <summary>The scenes a game can load, by name and build index, each built by code.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<Scene> Build)> m_scenes = new();

    public int Register(string name, Action<Scene> build)
    {
        if (m_scenes.Exists(s => s.Name == name)) throw new InvalidOperationException($"The scene '{name}' is registered twice.");
        m_scenes.Add((name, build));
        return m_scenes.Count - 1;
    }

    public int Count => m_scenes.Count;
    public bool Contains(string name) => m_scenes.Exists(s => s.Name == name);
    /// <summary>
    /// Gives -1 for an unknown name, which NameOf rejects.
    /// </summary>
    public int IndexOf(string name) => m_scenes.FindIndex(s => s.Name == name);
    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < m_scenes.Count
        ? m_scenes[buildIndex].Name
        : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has the build index {buildIndex}.");
    internal Action<Scene> BuilderOf(int buildIndex) => m_scenes[buildIndex].Build;
    public IEnumerable<string> Names => m_scenes.Select(s => s.Name);
}
