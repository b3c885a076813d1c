using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// Seeds for the random streams of a scene's effects: the scene's seed mixed with how many streams the
/// scene has handed out, so every particle system (a template's copies too) gets its own stream and a
/// run of the same scene repeats exactly.
/// </summary>
internal static class EffectSeed
{
    /// <summary>The next stream's seed in <paramref name="scene"/>; outside a scene a fixed one.</summary>
    public static int Next(Scene? scene) => scene == null ? Mix(0, 0) : Mix(scene.seed, scene.m_effectStreams++);

    /// <summary>A seed from a scene's name that is the same in every run (string hashes are not).</summary>
    public static int OfName(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return (int)h;
    }

    private static int Mix(int seed, int index)
    {
        // splitmix64's finaliser spreads neighbouring indices over the whole range.
        var z = ((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return (int)(z ^ (z >> 31));
    }
}
