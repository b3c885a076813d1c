/*
 * Tests two scene decorations on a stepped clock: DecorateManager, which fills four areas with
 * wall and floor templates whenever it is enabled, and PaintingAnimationControler, which raises
 * animator flags and lets them fall one after the other. Room wires up the manager with scripted
 * draws in place of chance, and Placed reads back what landed in an area.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Game.Tests.Play;

public class DecorationTests
{
    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        return t;
    }

    private static (DecorateManager manager, Transform[] areas) Room(List<GameObject> walls, List<GameObject> floors, Queue<int> draws)
    {
        // The first two areas receive floors and the last two walls.
        var areas = Enumerable.Range(0, 4).Select(i => new GameObject("Area" + i).transform).ToArray();
        var go = new GameObject("Decor");
        // Activation triggers the placing, so the lists, areas and draws must be set before the
        // test switches the object on.
        go.SetActive(false);
        var m = go.AddComponent<DecorateManager>();
        m.Wall = walls;
        m.Floor = floors;
        m.Area = areas.ToList();
        // Walls always draw 0 (their ranges are [0,1) and [0,0)); the floors take the queued draws.
        m.draw = (min, max) => max == 4 || max == 3 ? draws.Dequeue() : min;
        return (m, areas);
    }

    private static string Placed(Transform area) => area.childCount == 1 ? area.GetChild(0).gameObject.name.Replace("(Clone)", "") : $"{area.childCount} children";

    [Fact]
    public void EachCreationPlacesTwoDifferentTemplatesAndRotatesTheList()
    {
        using var host = new GameHost(new SteppedClock());
        var walls = new List<GameObject> { Template("W0"), Template("W1"), Template("W2") };
        var floors = new List<GameObject> { Template("F0"), Template("F1"), Template("F2"), Template("F3") };
        // Two draws for each of two activations. Draw 2 of four takes F2 and moves it to the end;
        // draw 0 of the remaining three takes F0, which stays in front, leaving F0, F1, F3, F2.
        // The walls go the same way: W0 moves to the end, then W1 is taken.
        var (m, areas) = Room(walls, floors, new Queue<int>([2, 0, 0, 0]));
        m.gameObject.SetActive(true);
        Assert.Equal(["F2", "F0", "W0", "W1"], areas.Select(Placed));
        Assert.Equal(["W1", "W2", "W0"], walls.Select(w => w.name));
        Assert.Equal(["F0", "F1", "F3", "F2"], floors.Select(f => f.name));
        Assert.Empty(m.BackupWall);

        // Disabling clears every child of the four areas, also what others put there.
        new GameObject("Stray").transform.SetParent(areas[3]);
        m.gameObject.SetActive(false);
        host.Step();
        Assert.All(areas, a => Assert.Equal(0, a.childCount));

        m.gameObject.SetActive(true);
        // The second round starts from the rotated list W1, W2, W0, so its walls differ from the
        // first round's.
        Assert.Equal(["W1", "W2"], areas.Skip(2).Select(Placed));
    }

    [Fact]
    public void TheEndAnimationLeavesBothFlagsDownFourSecondsAfterItStarts()
    {
        using var host = new GameHost(new SteppedClock());
        var go = new GameObject("Picture");
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Rest", new AnimationClip("Rest", 1)).AddBool("A").AddBool("B");
        var end = go.AddComponent<PaintingAnimationControler>();
        end.EndAnimation = animator;
        end.stringEndAnimation = ["A", "B"];
        host.Step();
        end.StarEndAnimation();
        Assert.Equal((true, true), (animator.GetBool("A"), animator.GetBool("B")));
        // Both flags rise together but fall in turn: after 125 steps only A is down, after 120
        // more B is too.
        host.Step(125);
        Assert.Equal((false, true), (animator.GetBool("A"), animator.GetBool("B")));
        host.Step(120);
        Assert.Equal((false, false), (animator.GetBool("A"), animator.GetBool("B")));
    }
}
