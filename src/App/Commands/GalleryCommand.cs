using System.Globalization;
using Canvasbeat.Content;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Paintings;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `gallery [--data-dir DIR]`: the player's kept paintings as the gallery shows them, newest first: when,
/// the stars, the score, the song and the file. A painting that cannot be read is left out and named once
/// on standard error, as the gallery names it in its log.
/// </summary>
public static class GalleryCommand
{
    public static int Run(string[] args)
    {
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir") dataDir = ImportCommand.DataDirValue(args, ref i);
            else throw new UsageException($"gallery: unexpected argument '{args[i]}'");
        }
        var shelf = new PaintingShelf(DataFolder.Resolve(dataDir), line => Console.Error.WriteLine(Printable.Escape(line)));
        var paintings = shelf.Readable();
        if (paintings.Count == 0)
        {
            Console.WriteLine($"No paintings in {shelf.Folder} yet: a song played to its end keeps one.");
            return 0;
        }
        Console.WriteLine($"{"finished",-16}  {"stars",-5} {"score",6}  {"song",-30} file");
        foreach (var (entry, _) in paintings)
        {
            var name = entry.Name;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name.FinishedUtc.ToLocalTime():yyyy-MM-dd HH:mm}  {new string('*', name.Stars),-5} {name.Score,6}  {Printable.Cut(name.Song, 30),-30} {Printable.Escape(Path.GetFileName(entry.Path))}"));
        }
        return 0;
    }
}
