/*
 * Checks the JSON lines events file at three levels: the text of one line, appending after a line
 * that was cut off, and writing when something other than a regular file sits at the path. The
 * first class goes through Format, Append and Read; the second calls AppendLine in a folder of its
 * own, which Dispose removes with whatever was set aside in it.
 */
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
        // Raw text is compared because a parsed number would not tell 3 from 3.0. The string 7
        // keeps its quotes, and NaN, for which JSON has no number, is written as a string.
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
        // The second line stops in mid-value and has no newline, so plain appending would glue the
        // next event onto it.
        File.WriteAllText(path, "{\"time\": \"2026-01-01T00:00:00.000Z\", \"sdk\": \"analytics\", \"event\": \"whole\"}\n{\"time\": \"2026-01-0");

        EventsFile.Append(world.DataFolder, null, "analytics", [new("event", "next")]);
        EventsFile.Append(world.DataFolder, null, "analytics", [new("event", "after")]);

        var lines = File.ReadAllLines(path);
        // The four lines are whole, the fragment, next and after; Read returns the three that
        // parse.
        Assert.Equal(4, lines.Length);
        Assert.Equal(["whole", "next", "after"], EventsFile.Read(path).Select(e => e.GetProperty("event").GetString()));
    }
}

public sealed partial class EventsFileOpeningTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-events").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    public static TheoryData<string> BadFiles => new() { "fifo", "folder", "link to a device" };

    // Nothing waits on what sits in the events file's place: it is moved aside with one warning and the lines go on.
    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task ABadEventsFileIsSetAsideWithOneWarningAndWritingGoesOn(string kind)
    {
        var path = Path.Combine(m_folder, "events.jsonl");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, MkFifo(path, 0b110_100_100)); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        var warnings = new List<string>();

        // Opening a FIFO for writing can block until a reader appears, so the writes run on
        // another task and a 5 s limit turns a hang into a failure.
        var write = Task.Run(() =>
        {
            EventsFile.AppendLine(path, "{\"n\":1}", warnings.Add);
            EventsFile.AppendLine(path, "{\"n\":2}", warnings.Add);
        });

        Assert.True(await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(5))) == write, "the write waited on the file");
        await write;
        // Two writes give one warning, because the first moves the obstacle away and the second
        // finds a regular file.
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.True(warning.Contains("kept as"), warning);
        var kept = Assert.Single(Directory.GetFileSystemEntries(m_folder), e => e.Contains(".corrupt-"));
        Assert.Contains(Path.GetFileName(kept), warning);
        Assert.Equal(["{\"n\":1}", "{\"n\":2}"], File.ReadAllLines(path));
    }
}
