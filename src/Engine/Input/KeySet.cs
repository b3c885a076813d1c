namespace Canvasbeat.Engine.InputSystem;

/// <summary>
/// A set of keys as one flag per key of <see cref="KeyCode"/>: read every frame, and unlike a set of
/// keys from the framework, compiled ahead of time. A number that names no key is never in it.
/// </summary>
internal sealed class KeySet
{
    private static readonly int s_size = MaxKey() + 1;
    private readonly bool[] m_flags = new bool[s_size];

    private static int MaxKey()
    {
        var max = 0;
        foreach (var value in Enum.GetValuesAsUnderlyingType(typeof(KeyCode)))
            max = Math.Max(max, (int)value);
        return max;
    }

    private static bool Named(KeyCode key) => (uint)key < (uint)s_size;

    public bool Contains(KeyCode key) => Named(key) && m_flags[(int)key];

    /// <summary>True when the key was not in the set.</summary>
    public bool Add(KeyCode key)
    {
        if (!Named(key) || m_flags[(int)key]) return false;
        m_flags[(int)key] = true;
        return true;
    }

    /// <summary>True when the key was in the set.</summary>
    public bool Remove(KeyCode key)
    {
        if (!Contains(key)) return false;
        m_flags[(int)key] = false;
        return true;
    }

    public void Clear() => Array.Clear(m_flags);

    public void CopyFrom(KeySet other) => Array.Copy(other.m_flags, m_flags, m_flags.Length);
}
