namespace Canvasbeat.Engine.Injection;

/// <summary>
/// A host's services, one instance a type: what the app was launched with and the stand-ins the game talks
/// to. The launcher fills it before the first frame; a scene's single instances fall back to it, and a
/// component reaches it through its own host, so two hosts in one process never share a service.
/// A lookup takes the instance added under its exact type, else the first added that is of its type.
/// Safe from any thread: a stand-in's background work may look its host's services up.
/// </summary>
public sealed class ServiceContainer
{
    private readonly object m_lock = new();
    private readonly List<(Type Type, object? Instance, Func<object>? Create)> m_entries = new();

    /// <summary>Adds <paramref name="instance"/> as the service of <typeparamref name="T"/>, in place of any added before.</summary>
    public ServiceContainer Add<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        Put(typeof(T), instance, null);
        return this;
    }

    /// <summary>Adds a service made on its first lookup (one that needs the running scene, say), in place of any added before.</summary>
    public ServiceContainer AddLazy<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        Put(typeof(T), null, create);
        return this;
    }

    /// <summary>Takes the service of <typeparamref name="T"/> out, when it is <paramref name="instance"/>.</summary>
    public void Remove<T>(T instance) where T : class
    {
        lock (m_lock) m_entries.RemoveAll(e => e.Type == typeof(T) && ReferenceEquals(e.Instance, instance));
    }

    public T? TryGet<T>() where T : class => (T?)TryResolve(typeof(T));

    /// <exception cref="InvalidOperationException">Nothing of the type was added: the host was composed without it.</exception>
    public T Get<T>() where T : class => TryGet<T>() ?? throw new InvalidOperationException(
        $"The host has no {typeof(T).Name} service: the launcher (or the test) must add one when it composes the host.");

    public object? TryResolve(Type type)
    {
        lock (m_lock)
        {
            var index = m_entries.FindIndex(e => e.Type == type);
            if (index < 0) index = m_entries.FindIndex(e => e.Instance != null ? type.IsInstanceOfType(e.Instance) : type.IsAssignableFrom(e.Type));
            if (index < 0) return null;
            var entry = m_entries[index];
            if (entry.Instance != null) return entry.Instance;
            // Made once, under the lock, so two threads asking first get the same one.
            var made = entry.Create!();
            // Making it may have added services; find its place again.
            index = m_entries.FindIndex(e => e.Type == entry.Type && e.Create == entry.Create);
            if (index >= 0) m_entries[index] = (entry.Type, made, null);
            return made;
        }
    }

    private void Put(Type type, object? instance, Func<object>? create)
    {
        lock (m_lock)
        {
            var index = m_entries.FindIndex(e => e.Type == type);
            if (index >= 0) m_entries[index] = (type, instance, create);
            else m_entries.Add((type, instance, create));
        }
    }
}
