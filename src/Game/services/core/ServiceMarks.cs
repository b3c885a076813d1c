namespace Quorvel.Tessaro.Core;

/// <summary>A service the container creates at launch, in ascending <see cref="Order"/>, on <see cref="TargetPlatform"/> (-1: every one).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class InjectServiceAttribute : Attribute
{
    public int Order { get; set; }
    public bool IsMonobehavior { get; set; }
    public int TargetPlatform { get; set; } = -1;
    public bool SingleOnTop { get; set; }
    public bool Enable { get; set; } = true;
}

/// <summary>A service whose <see cref="IStartup.Startup"/> the container calls at launch; without <see cref="IStartup"/> it has no effect.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class StartupServiceAttribute : Attribute;

/// <summary>Names the configuration asset of a service.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class ServiceConfigurationAttribute : Attribute
{
    public string Name { get; set; } = "";
    public Type? Type { get; set; }
}
