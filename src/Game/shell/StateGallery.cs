/*
 * Looks up the gallery's controller after its scene loads, pops this state on its back click, and
 * drops that subscription before the base class starts the unload.
 */
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Paintings;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The gallery of the player's paintings, over home; back returns there.</summary>
public class StateGallery : SceneBaseState
{
    protected GalleryController? m_gallery;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        m_gallery = FindObjectOfType<GalleryController>();
        if (m_gallery != null) m_gallery.OnBackClick += Back;
    }

    public override void Exit()
    {
        // Must come before the field is cleared, which loses the reference to unsubscribe through.
        if (m_gallery != null) m_gallery.OnBackClick -= Back;
        m_gallery = null;
        base.Exit();
    }

    public virtual void Back() => StateMachine?.Pop(null);
}
