namespace Canvasbeat.Engine;

/// <summary>
/// A value that each copy of a template must own and whose references into the template must point
/// at the copies (a button's listener bound to a cell's own script, say). Instantiate hands it the
/// mapping from originals to copies; objects outside the copied hierarchy map to themselves.
/// </summary>
public interface IInstanceRemap
{
    object CopyForInstance(Func<EngineObject, EngineObject> map);
}
