namespace Canvasbeat.Game.Sdk;

/// <summary>One parameter of a backend event: a name with an integer, floating or text value.</summary>
public sealed class BackendParameter
{
    public BackendParameter(string name, long value) => (Name, Value) = (name, value);
    public BackendParameter(string name, double value) => (Name, Value) = (name, value);
    public BackendParameter(string name, string value) => (Name, Value) = (name, value);
    private BackendParameter(string name, object value) => (Name, Value) = (name, value);

    /// <summary>The same value under another name.</summary>
    public BackendParameter WithName(string name) => name == Name ? this : new BackendParameter(name, Value);

    public string Name { get; }

    /// <summary>A <see cref="long"/>, a <see cref="double"/> or a <see cref="string"/>.</summary>
    public object Value { get; }
}
