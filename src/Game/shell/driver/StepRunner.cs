using System.Collections;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// Runs a player's steps one frame at a time. A step is an iterator: yielding null waits a frame,
/// yielding another step runs it to its end first.
/// </summary>
public sealed class StepRunner(IEnumerator steps)
{
    private readonly Stack<IEnumerator> m_stack = new([steps]);

    public bool Done => m_stack.Count == 0;

    /// <summary>Runs until the steps wait for the next frame or end.</summary>
    public void Advance()
    {
        while (m_stack.Count > 0)
        {
            var top = m_stack.Peek();
            if (!top.MoveNext())
            {
                m_stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                m_stack.Push(nested);
                continue;
            }
            return;
        }
    }
}
