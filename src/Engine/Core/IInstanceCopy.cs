namespace Canvasbeat.Engine;

/// <summary>
/// A value held by a component that each copy of a template must own alone (a material whose colour
/// a drop changes, say). Instantiate copies it instead of sharing it.
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance();
}
