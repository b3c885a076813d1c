/*
 * Runs a coroutine that raises two animator flags, then clears the first after 2 s and the second
 * 2 s later.
 */
using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Timing;

/// <summary>Plays the picture's end animation: two flags switched on together, then off 2 s apart.</summary>
public class PaintingAnimationControler : MonoBehaviour
{
    public Animator? EndAnimation;
    /// <summary>
    /// Needs at least two names once an animator is set; without one the indexes are never
    /// evaluated.
    /// </summary>
    public string[] stringEndAnimation = [];

    public void StarEndAnimation() => StartCoroutine(EndSequence());

    private IEnumerator EndSequence()
    {
        EndAnimation?.SetBool(stringEndAnimation[0], true);
        EndAnimation?.SetBool(stringEndAnimation[1], true);
        yield return new WaitForSeconds(2);
        EndAnimation?.SetBool(stringEndAnimation[0], false);
        yield return new WaitForSeconds(2);
        StopRestartEndAnimation();
    }

    /// <summary>
    /// Calling this early does not stop a running sequence.
    /// </summary>
    public void StopRestartEndAnimation() => EndAnimation?.SetBool(stringEndAnimation[1], false);
}
