/*
 * Assembles the splash template in code, pairing a particle burst with the timer that destroys its
 * object.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>The splash effect template: one burst of paint particles that removes itself.</summary>
public static class SplashTemplate
{
    public static GameObject Create()
    {
        var root = GameObject.CreateTemplate("Splash");
        var burst = root.AddComponent<ParticleSystem>();
        burst.burstCount = 24;
        burst.startSpeed = 3.5f;
        burst.startSize = 0.12f;
        burst.startLifetime = 0.55f;
        burst.gravity = 7f;
        burst.duration = 1f;
        // Outlasts both the 1 s duration and the 0.55 s particle life, so the object is not
        // destroyed with paint still in flight.
        root.AddComponent<SplashEffectEnd>().lifetime = 1.2f;
        return root;
    }
}
