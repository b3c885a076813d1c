using System.Text.Json;
using Canvasbeat.Game.Sdk;

namespace Canvasbeat.Game.Tests.Sdk;

public sealed class EventsFileTests
{
    [Fact]
    public void EachValueKeepsItsJsonTypeAndFloatingValuesTheirPoint()
    {
        var line = EventsFile.Format("analytics", [
            new("event", "e"),
            new("params", new List<KeyValuePair<string, object?>> { new("i", 7L), new("f", 3.0), new("g", 0.25), new("s", "7"), new("n", double.NaN) }),
        ]);

        var root = JsonDocument.Parse(line).RootElement;
        var p = root.GetProperty("params");
        Assert.Equal(["7", "3.0", "0.25", "\"7\"", "\"NaN\""], p.EnumerateObject().Select(e => e.Value.GetRawText()));
        Assert.Equal("analytics", root.GetProperty("sdk").GetString());
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void AnEventAfterATornLineStartsOnALineOfItsOwnAndReadersSkipTheFragment()
    {
        using var world = new Canvasbeat.Game.Tests.Services.Core.KitWorld();
        var path = EventsFile.PathIn(world.DataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"time\": \"2026-01-01T00:00:00.000Z\", \"sdk\": \"analytics\", \"event\": \"whole\"}\n{\"time\": \"2026-01-0");

        EventsFile.Append(world.DataFolder, null, "analytics", [new("event", "next")]);
        EventsFile.Append(world.DataFolder, null, "analytics", [new("event", "after")]);

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal(["whole", "next", "after"], EventsFile.Read(path).Select(e => e.GetProperty("event").GetString()));
    }
}
