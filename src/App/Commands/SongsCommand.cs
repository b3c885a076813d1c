using System.CommandLine;
using Canvasbeat.Content;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `songs [--data-dir DIR]`: the catalogue exactly as the game builds it, built-in songs first, then the
/// imported ones. What was refused goes to standard error, one line each; titles are printed escaped.
/// </summary>
public static class SongsCommand
{
    /// <summary>Longer titles are cut so that a row stays a row.</summary>
    public const int TitleWidth = 60;
    public const int ArtistWidth = 40;

    /// <summary>Pads to the title column by what a terminal shows, so the artists line up under escaped titles too.</summary>
    static string Pad(string text) => text + new string(' ', Math.Max(0, TitleWidth - new System.Globalization.StringInfo(text).LengthInTextElements));

    public const string Synopsis = "canvasbeat songs [--data-dir DIR]";

    public static Command Create()
    {
        var dataDir = CommandOptions.DataDir();
        var command = new Command("songs", "The catalogue as the game builds it: built-in songs first, then the imported ones.") { dataDir };
        command.SetAction(r => Run(r.GetValue(dataDir)));
        return command;
    }

    public static int Run(string? dataDir)
    {
        var (data, assets) = AppFolders.Find(dataDir);
        var catalogue = SongCatalogue.Load(assets, data);
        if (catalogue.List.Problem != null)
            Console.Error.WriteLine(Printable.Escape($"Song list {Path.Combine(assets, SongListFile.Name)}: {catalogue.List.Problem}"));
        foreach (var warning in catalogue.Warnings) Console.Error.WriteLine(Printable.Escape(warning));
        Console.WriteLine($"{"id",-4} {"level",5}  {"unlock",-8} {"source",-9} {"name",-TitleWidth} artist");
        foreach (var e in catalogue.Entries)
            Console.WriteLine(($"{Printable.Cut(e.Id, 12),-4} {e.Level,5}  {(e.Type == 2 ? "video" : e.Type == 0 ? "free" : $"type {e.Type}"),-8} "
                + $"{(e.Imported ? "imported" : "built-in"),-9} {Pad(Printable.Cut(e.Name, TitleWidth))} {Printable.Cut(e.Artist ?? "", ArtistWidth)}").TrimEnd());
        return catalogue.List.Problem != null && catalogue.Entries.Count == 0 ? 1 : 0;
    }
}
