/*
 * Puts two labels on the HUD object, each a Text driven by a CountUpLabel that holds a delegate
 * for its number. Build finds the progress bar on that same object and captures it and the tally
 * in the delegates, so the labels pull their values and nothing here pushes them.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Scenes;

/// <summary>The score and the current streak, under the two ends of the progress bar.</summary>
public static class RunCounters
{
    public const string ScoreName = "RunScore";
    public const string StreakName = "RunStreak";

    public static void Build(GameObject hudCanvas, RunTally tally)
    {
        var progress = hudCanvas.GetComponent<ProgresBar>();
        // Without a progress bar on the HUD object the delegate gives 0, so the label still has a
        // number to show.
        Counter(hudCanvas, ScoreName, "Score ", new Vector2(-210, -128), TextAnchor.MiddleLeft, () => progress?.CurrentValue ?? 0);
        Counter(hudCanvas, StreakName, "Streak ", new Vector2(170, -128), TextAnchor.MiddleRight, () => tally.streak);
    }

    private static void Counter(GameObject canvas, string name, string prefix, Vector2 at, TextAnchor alignment, Func<int> read)
    {
        var go = canvas.CreateChild(name);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(360, 46), at);
        var text = go.AddComponent<Text>();
        text.fontSize = 32;
        text.alignment = alignment;
        text.color = new Color(1, 1, 1, 0.9f);
        var counter = go.AddComponent<CountUpLabel>();
        counter.label = text;
        counter.prefix = prefix;
        counter.read = read;
    }
}
