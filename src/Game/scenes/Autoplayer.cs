using Canvasbeat.Game.Play;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Plays like a perfect player, through the pointer alone: holds a finger down and, before each frame,
/// drags it to where the paddle meets the next drop due at the line. Drops listed to pass are dodged.
/// </summary>
public sealed class Autoplayer
{
    private readonly InputState m_input;
    private readonly ScreenState m_screen;
    // A run lets a few drops pass at most: a list is enough, and its code is compiled ahead of time.
    private readonly List<int> m_letPass;
    private readonly HashSet<MoveToDestinationBasedOnPath> m_taken = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MoveToDestinationBasedOnPath, int> m_order = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MoveToDestinationBasedOnPath> m_resolved = new(ReferenceEqualityComparer.Instance);
    private int m_next = 1;
    private bool m_cleared;
    private PaddleController? m_paddle;
    private PaintingDropsSpawner? m_spawner;
    private float m_pressX;
    private float m_pressBase;
    private float m_lastTarget = 0.5f;

    public Autoplayer(InputState input, ScreenState screen, IEnumerable<int>? letPass = null)
    {
        m_input = input;
        m_screen = screen;
        m_letPass = new List<int>(letPass ?? []);
    }

    public bool Pressed { get; private set; }

    /// <summary>Finds the paddle and the spawner of the loaded game scene; false while they are not there.</summary>
    public bool Attach()
    {
        if (m_paddle != null) return true;
        m_paddle = EngineObject.FindObjectOfType<PaddleController>();
        m_spawner = EngineObject.FindObjectOfType<PaintingDropsSpawner>();
        if (m_paddle == null || m_spawner == null) return false;
        m_spawner.DropSpawned += d =>
        {
            if (d.movingLogic is not { } m) return;
            // A death clears the drops in flight: they never came to the paddle, so the count goes on
            // from the drops that did.
            if (m_cleared) m_next = m_resolved.Count + 1;
            m_cleared = false;
            m_order[m] = m_next++;
        };
        if (EngineObject.FindObjectOfType<GetPaletteColision>() is { } hit)
            hit.DropTaken += m =>
            {
                m_taken.Add(m);
                m_resolved.Add(m);
            };
        if (EngineObject.FindObjectOfType<PaddleLineWatcher>() is { } watcher) watcher.DropReachedPaddleLine += m => m_resolved.Add(m);
        if (EngineObject.FindObjectOfType<MissShotCather>() is { } miss) miss.DropMissed += _ => m_cleared = true;
        return true;
    }

    private Vector2 Centre => new(m_screen.width / 2f, m_screen.height * 0.6f);

    public void Press()
    {
        var at = Pressed ? m_input.PointerPosition : Centre;
        m_input.PressPointer(at);
        Pressed = true;
        m_pressX = at.X;
        m_pressBase = m_paddle?.savedLastTime ?? 0.5f;
        // The press is seen where it was made: the drag starts moving from the next frame.
        m_holdForPress = true;
    }

    private bool m_holdForPress;

    public void Release()
    {
        m_input.ReleasePointer(m_input.PointerPosition);
        Pressed = false;
    }

    /// <summary>Before a frame: the finger moves so that the paddle's clip time reaches the target.</summary>
    public void BeforeFrame()
    {
        if (!Pressed || m_paddle == null) return;
        if (m_holdForPress)
        {
            m_holdForPress = false;
            return;
        }
        var target = TargetClipTime();
        var x = m_pressX + (target - m_pressBase) * m_screen.width / m_paddle.paddleSpeed;
        m_input.MovePointer(new Vector2(x, Centre.Y));
    }

    private float TargetClipTime()
    {
        var now = Time.timeAsDouble;
        MoveToDestinationBasedOnPath? next = null;
        var nextDue = double.MaxValue;
        // By index: the children's read-only view would box an enumerator before every frame.
        var drops = m_spawner!.paintDropsParent!;
        for (var i = 0; i < drops.childCount; i++)
        {
            var child = drops.GetChild(i);
            if (child.gameObject.GetComponent<MoveToDestinationBasedOnPath>() is not { IsAlive: true } m || m_taken.Contains(m)) continue;
            var due = m.launchTime + m.flightTime;
            if (due < now - 0.03 || due >= nextDue) continue;
            next = m;
            nextDue = due;
        }
        if (next == null) return m_lastTarget;
        var lineX = LineX(next, now);
        if (m_order.TryGetValue(next, out var k) && m_letPass.Contains(k))
            return PaddleRig.ClipTimeAt(lineX > (L.PaddleLeft + L.PaddleRight) / 2 ? L.PaddleLeft : L.PaddleRight);
        m_lastTarget = PaddleRig.ClipTimeAt(lineX);
        return m_lastTarget;
    }

    /// <summary>Where the drop will cross the paddle line: on the rise its table point × 0.9, then its path's end.</summary>
    private static float LineX(MoveToDestinationBasedOnPath m, double now)
    {
        if (m.waypoints.Length == 0) return m.transform.position.X;
        var end = m.waypoints[^1].X;
        return now < m.launchTime + m.flightTime * 0.7 ? end * 0.9f : end;
    }
}
