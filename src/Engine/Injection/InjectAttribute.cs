namespace Canvasbeat.Engine.Injection;

/// <summary>Marks a field (of any visibility, also in a base class) that the scene's single instance of its type fills.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the field as it is when nothing of its type is bound, instead of failing.</summary>
    public bool Optional { get; init; }
}

/// <summary>A field asked for an instance that nobody bound; the message names each such field and its type.</summary>
public sealed class InjectionException(string message) : Exception(message);
