using Canvasbeat.Analysis.Import;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App.Commands;

/// <summary>`songs [--data-dir DIR]`: the catalogue, built-in songs first, then the imported ones.</summary>
public static class SongsCommand
{
    public static int Run(string[] args)
    {
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir") dataDir = ImportCommand.DataDirValue(args, ref i);
            else throw new UsageException($"songs: unexpected argument '{args[i]}'");
        }
        List<CatalogueEntry> entries;
        try { entries = SongCatalogue.Load(AssetsFolder.Find(), DataFolder.Resolve(dataDir)); }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
        {
            return CommandLine.Fail($"songs: the song list cannot be read: {e.Message}");
        }
        Console.WriteLine($"{"id",-4} {"level",5}  {"unlock",-8} {"source",-9} name");
        foreach (var e in entries)
            Console.WriteLine($"{e.Id,-4} {e.Level,5}  {(e.Type == 2 ? "video" : e.Type == 0 ? "free" : $"type {e.Type}"),-8} {(e.Imported ? "imported" : "built-in"),-9} {e.Name}");
        return 0;
    }
}
