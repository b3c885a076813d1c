using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Bench;

/// <summary>
/// A home screen: 20 plain widgets over a song list of 1,000 items (cells of an image, two labels and a button).
/// Targets: laying out its draw list at most 0.1 ms; a frame that drags the list (recycling cells) at most 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameHost m_host = null!;
    private SteppedClock m_clock = null!;
    private UiSystem m_ui = null!;
    private float m_direction = -40;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new SteppedClock();
        m_host = new GameHost(m_clock);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            var w = canvas.CreateChild("w" + i);
            w.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(0, -i * 10));
            if (i % 2 == 0) w.AddComponent<Image>().raycastTarget = false;
            else w.AddComponent<Text>().text = "label";
        }
        var template = GameObject.CreateTemplate("Cell");
        template.AddComponent<Image>();
        foreach (var n in new[] { "Title", "Order" })
        {
            var t = template.CreateChild(n);
            t.AddComponent<RectTransform>().Stretch(left: 20);
            t.AddComponent<Text>().text = n;
        }
        template.CreateChild("Play").AddComponent<Button>();
        var listObject = canvas.CreateChild("Songs");
        listObject.AddComponent<RectTransform>().Stretch(top: 200, bottom: 200);
        var list = listObject.AddComponent<ScrollList>();
        list.cellTemplate = template;
        list.cellSize = 180;
        list.onCellUpdate = (cell, i, _) => cell.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text = "Song";
        list.itemCount = 1000;
        m_ui = UiSystem.Of(m_host);
        m_host.Input.PressPointer(new Vector2(270, 480));
        m_host.Frame();
    }

    [Benchmark]
    public int BuildDrawList() => m_ui.BuildDrawList(m_host.Scenes.ActiveScene).Commands.Count;

    [Benchmark]
    public void FrameDraggingTheList()
    {
        // Back and forth, so the list never reaches its end.
        var p = m_host.Input.PointerPosition + new Vector2(0, m_direction);
        if (p.Y < 100 || p.Y > 860) m_direction = -m_direction;
        m_host.Input.MovePointer(p);
        m_clock.Advance(0.001);
        m_host.Frame();
    }
}
