using Canvasbeat.Engine.Storage;

// Sets the keys given as KEY=VALUE, saves, says "saved" and waits to be killed: the parent test
// kills it at once and checks that the saved keys survive a process that never exits cleanly.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: CrashChild SETTINGS_FILE KEY=INT...");
    return 2;
}
var store = new SettingsStore(args[0], null);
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
