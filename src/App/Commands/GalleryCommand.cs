using System.CommandLine;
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
    public const string Synopsis = "canvasbeat gallery [--data-dir DIR]";

    public static Command Create()
    {
        var dataDir = CommandOptions.DataDir();
        var command = new Command("gallery", "The paintings kept from songs played to their end, newest first.") { dataDir };
        command.SetAction(r => Run(r.GetValue(dataDir)));
        return command;
    }

    public static int Run(string? dataDir)
    {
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
