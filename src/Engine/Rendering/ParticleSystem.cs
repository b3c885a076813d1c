using System.Numerics;

namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// Simple particles: a burst when played and a steady emission while emitting, each particle a small
/// coloured dot with a velocity, gravity and a lifetime. The frame's render step advances them on game
/// time, or on real time for an effect that plays while the game stands still; their randomness is seeded
/// from the scene's seed, so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    public Color startColor = Color.white;
    public float startLifetime = 0.6f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public float gravity = 6f;
    public int burstCount = 20;
    public float emissionRate;
    public bool emissionEnabled = true;
    public bool playOnAwake = true;
    /// <summary>Seconds after which a one-shot system counts as finished; 0 never.</summary>
    public float duration = 1f;
    /// <summary>Advance on real time, so the particles still move while the time scale is 0.</summary>
    public bool useUnscaledTime;

    // An array and a count rather than a list: a list of particles would be compiled at the first burst
    // of every run, code over an array is compiled ahead of time.
    internal Particle[] m_particles = new Particle[32];
    internal int m_particleCount;
    private bool m_playing;
    private bool m_pendingBurst;
    private double m_lastSimulated = double.NaN;
    private float m_emitCarry;
    /// <summary>Seeded on first use, from the scene the system is in by then.</summary>
    private EffectRandom m_random;
    private bool m_seeded;

    /// <summary>The live particles now.</summary>
    public IReadOnlyList<Particle> particles => new ArraySegment<Particle>(m_particles, 0, m_particleCount);
    public bool isPlaying => m_playing;

    public void Play()
    {
        m_playing = true;
        m_pendingBurst = true;
    }

    public void Stop() => m_playing = false;

    public void Emit(int count) => Spawn(count);

    /// <summary>Advances the particles to <paramref name="now"/> (seconds on the system's own clock).</summary>
    internal void Simulate(double now)
    {
        if (double.IsNaN(m_lastSimulated))
        {
            m_lastSimulated = now;
            if (playOnAwake && !m_playing) Play();
        }
        var dt = (float)Math.Clamp(now - m_lastSimulated, 0, 0.1);
        m_lastSimulated = now;
        if (m_pendingBurst)
        {
            m_pendingBurst = false;
            Spawn(burstCount);
        }
        if (m_playing && emissionEnabled && emissionRate > 0)
        {
            m_emitCarry += emissionRate * dt;
            var n = (int)m_emitCarry;
            m_emitCarry -= n;
            Spawn(n);
        }
        // Expired particles are dropped in one pass, keeping the order of the rest.
        var kept = 0;
        for (var i = 0; i < m_particleCount; i++)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            m_particles[kept++] = p;
        }
        m_particleCount = kept;
    }

    private void Spawn(int count)
    {
        if (m_gameObject == null) return;
        var origin = transform.position;
        if (!m_seeded)
        {
            m_random = new EffectRandom(EffectSeed.Next(m_gameObject.scene));
            m_seeded = true;
        }
        ref var random = ref m_random;
        for (var i = 0; i < count; i++)
        {
            var dir = new Vector3(random.Signed(), random.Signed() * 0.5f + 0.5f, random.Signed());
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            if (m_particleCount == m_particles.Length)
            {
                var grown = new Particle[m_particleCount * 2];
                Array.Copy(m_particles, grown, m_particleCount);
                m_particles = grown;
            }
            m_particles[m_particleCount++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(dir) * startSpeed * (0.5f + 0.5f * (float)random.NextDouble()),
                Lifetime = startLifetime * (0.7f + 0.3f * (float)random.NextDouble()),
                Size = startSize,
                Color = startColor,
            };
        }
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        m_particles = new Particle[32];
        m_particleCount = 0;
        m_playing = false;
        m_pendingBurst = false;
        m_lastSimulated = double.NaN;
        // A copy draws its own random stream once it is in a scene.
        m_seeded = false;
    }
}
