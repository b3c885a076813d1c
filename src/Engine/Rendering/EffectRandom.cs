namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// An effect's random stream (splitmix64): a value held by its system rather than an object, so a drop's
/// first sparks allocate nothing. Seeded the same, it gives the same numbers on every machine.
/// </summary>
internal struct EffectRandom(int seed)
{
    private ulong m_state = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        var z = m_state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return ((z ^ (z >> 31)) >> 11) * (1.0 / (1ul << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => (float)(NextDouble() * 2 - 1);
}
