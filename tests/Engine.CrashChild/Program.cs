using Canvasbeat.Engine.Storage;

// Sets the keys given as KEY=VALUE, saves, says "saved" and waits to be killed: the parent test
// kills it at once and checks that the saved keys survive a process that never exits cleanly.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: CrashChild SETTINGS_FILE KEY=INT...");
    return 2;
}
var store = new SettingsStore(args[0], null);
if (args.Length == 2 && args[1] == "--churn")
{
    // Changes the settings and saves, over and over, saying "saved N" after each save, until killed:
    // a and b always change together, so a file that mixes two saves shows.
    var start = store.GetInt("a");
    for (var n = start + 1; n < start + 100_000; n++)
    {
        store.SetInt("a", n);
        store.SetInt("b", -n);
        store.SetString("skin", $"pack{n:00}");
        if (n % 2 == 0) store.SetString("odd", "yes"); else store.DeleteKey("odd");
        store.Save();
        Console.Out.WriteLine($"saved {n}");
        Console.Out.Flush();
    }
    return 1;
}
foreach (var pair in args.Skip(1))
{
    var parts = pair.Split('=', 2);
    store.SetInt(parts[0], int.Parse(parts[1]));
}
store.Save();
Console.Out.WriteLine("saved");
Console.Out.Flush();
// Keep writing in memory after the save, as a running game would, until the kill arrives
// (or a minute has gone, so a broken test never leaves it running).
for (var i = 0; i < 6000; i++)
{
    store.SetInt("unsaved", i);
    Thread.Sleep(10);
}
return 1;
