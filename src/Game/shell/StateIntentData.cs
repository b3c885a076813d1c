namespace Quorvel.Framework;

/// <summary>What one state hands to the next: string-keyed values and, for a pop, a result code.</summary>
public class StateIntentData
{
    private Dictionary<string, object?>? m_data;

    public int Code { get; set; }

    public void putData(string key, object? data)
    {
        m_data ??= new Dictionary<string, object?>();
        m_data[key] = data;
    }

    public object? getData(string key) =>
        m_data != null && m_data.TryGetValue(key, out var value) ? value : null;

    public string? getString(string key) => getData(key) as string;

    /// <summary>The stored value, or <paramref name="defaultValue"/> when it is missing or null.</summary>
    public object? getData(string key, object? defaultValue) => getData(key) ?? defaultValue;
}
