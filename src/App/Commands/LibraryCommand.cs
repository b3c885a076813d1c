using System.CommandLine;
using Canvasbeat.App.Library;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `library [DIR] [--data-dir DIR]`: names the player's music folder and brings its songs in step with it now,
/// as every launch of the game then does in the background; without DIR it shows the folder and catches up.
/// </summary>
public static class LibraryCommand
{
    public const string Synopsis = "canvasbeat library [DIR] [--data-dir DIR]";

    public static Command Create()
    {
        var folder = new Argument<string?>("DIR")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = "The music folder: its audio files become songs, and each launch picks up what was added, changed or removed there.",
        };
        var dataDir = CommandOptions.DataDir();
        var command = new Command("library", "Keep the songs of a music folder: new files are imported, changed ones analysed again, gone ones leave the list.") { folder, dataDir };
        command.SetAction(r => Run(r.GetValue(folder), r.GetValue(dataDir)));
        return command;
    }

    public static int Run(string? folder, string? dataDir)
    {
        var (data, assets) = AppFolders.Find(dataDir);
        var state = LibraryState.Read(data, Console.Error.WriteLine);
        if (folder != null)
        {
            var (full, problem) = MusicFolderRules.Check(folder, data);
            if (problem != null) return CommandLine.Fail($"library: {problem}");
            // Songs of an earlier folder are not found in this one: they leave the list, and come back with it.
            state = state with { Folder = full };
            state.Write(data);
        }
        if (state.Folder == null)
        {
            Console.WriteLine("No music folder is set: canvasbeat library DIR names one.");
            return 0;
        }
        var scan = new LibraryScan(data, assets, HostServices.NativeDecoder(), Console.Error.WriteLine);
        var plan = scan.Look(state);
        Console.WriteLine($"Music folder {state.Folder}: {plan.Unchanged.Count} songs in step, {plan.New.Count} new, {plan.Changed.Count} changed, "
            + $"{plan.Gone.Count} gone, {plan.Back.Count} back");
        if (plan.Work == 0) return 0;
        var last = -1;
        var added = scan.Run(plan, new Progress(p =>
        {
            if (p.Done == last || Console.IsOutputRedirected && p.Done != p.Total) return;
            last = p.Done;
            Console.WriteLine($"  {p.Done} of {p.Total}");
        }));
        Console.WriteLine($"Done: {added} songs added or back.");
        return 0;
    }

    private sealed class Progress(Action<LibraryProgress> report) : IProgress<LibraryProgress>
    {
        public void Report(LibraryProgress value) => report(value);
    }
}
