namespace Quorvel.Framework;

/// <summary>Declares a skin by name on a class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SkinAttribute : Attribute
{
    public string Name { get; set; } = "";
}
