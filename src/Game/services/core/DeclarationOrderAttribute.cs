namespace Canvasbeat.Game.Services;

/// <summary>
/// Lists a module's marked types in the order they are declared. The runtime gives no order for the
/// types of a module, while creation and start-up order depend on it, so the module states it here;
/// attribute arguments keep their written order.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class DeclarationOrderAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
