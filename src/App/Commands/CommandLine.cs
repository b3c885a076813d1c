using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Canvasbeat.App.Commands;

/// <summary>
/// The commands and their options. `play` is the default: arguments that start with an option go to it. A usage
/// error is one line on standard error and exit 2; `--help` works on its own and after every command.
/// </summary>
public static class CommandLine
{
    /// <summary>Every command, in the order the help lists them. A new command is one more entry here.</summary>
    private static readonly (string Synopsis, Func<Command> Create)[] Commands =
    [
        (PlayCommand.Synopsis, PlayCommand.Create),
        (SimulateCommand.Synopsis, SimulateCommand.Create),
        (CalibrateCommand.Synopsis, CalibrateCommand.Create),
        (AnalyzeCommand.Synopsis, AnalyzeCommand.Create),
        (ImportCommand.Synopsis, ImportCommand.Create),
        (SongsCommand.Synopsis, SongsCommand.Create),
        (GalleryCommand.Synopsis, GalleryCommand.Create),
        (LibraryCommand.Synopsis, LibraryCommand.Create),
    ];

    /// <summary>One synopsis per command, as `canvasbeat --help` starts.</summary>
    public static string Usage => string.Join('\n', Commands.Select(c => c.Synopsis).Append("canvasbeat COMMAND --help"));

    // A song or a file named "@x" is a name, not a file of further arguments.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    public static int Run(string[] args)
    {
        var root = Root();
        // `help` and `help COMMAND` read as --help and COMMAND --help.
        if (args is ["help", .. var asked]) args = [.. asked, "--help"];
        if (args.Length == 0 || args[0].StartsWith('-') && !IsHelp(args[0])) args = ["play", .. args];
        var result = root.Parse(args, Parsing);
        // Help is given even when the rest of the line is incomplete: that is when it is wanted.
        if ((result.Errors.Count > 0 || StrayOption(result) != null) && result.Action is not (HelpAction or SynopsisHelp)) return Fail(Describe(result));
        try
        {
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e) { return Fail(e.ShowUsage ? $"{e.Message} (see: {HelpHint(result)})" : e.Message); }
        // No place for the data (no usable home folder): one line, whichever command needed it.
        catch (Canvasbeat.Engine.Storage.DataFolderException e) { return Fail($"{result.CommandResult.Command.Name}: {e.Message}"); }
    }

    /// <summary>Parses <paramref name="args"/> for <paramref name="command"/> alone; throws <see cref="UsageException"/> on a usage error.</summary>
    public static ParseResult ParseOrThrow(Command command, IReadOnlyList<string> args)
    {
        var result = command.Parse(args, Parsing);
        return result.Errors.Count == 0 && StrayOption(result) == null ? result : throw new UsageException(Describe(result), showUsage: false);
    }

    /// <summary>
    /// Commands also return this directly for failures that are not usage errors, so exit code 2
    /// covers both.
    /// </summary>
    public static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static bool IsHelp(string arg) => arg is "--help" or "-h" or "-?" or "--version";

    private static RootCommand Root()
    {
        var root = new RootCommand("Canvasbeat: a music game that paints its songs. Without a command it plays.");
        foreach (var (_, create) in Commands) root.Subcommands.Add(create());
        // The root's help starts with every command's synopsis, then the generated list.
        if (root.Options.OfType<HelpOption>().FirstOrDefault() is { Action: HelpAction generated } help)
            help.Action = new SynopsisHelp(generated);
        return root;
    }

    /// <summary>The first error in one line, in the command's own words where the parser's are vague.</summary>
    private static string Describe(ParseResult result)
    {
        var command = result.CommandResult.Command;
        var name = command is RootCommand ? "canvasbeat" : command.Name;
        if (StrayOption(result) is { } stray) return UnknownOption(result, stray);
        // A value the command's own reader refused says it best; then an option without its value; then a stray word.
        // (The value's own refusal is found after the count of values is, so it is looked for first.)
        var refused = result.Errors.Where(e => e.SymbolResult is OptionResult { Tokens.Count: > 0 } or ArgumentResult { Tokens.Count: > 0 }).ToList();
        if (refused.FirstOrDefault(e => !TooMany(e.SymbolResult)) is { } own) return own.Message;
        if (refused.Select(e => e.SymbolResult).OfType<OptionResult>().FirstOrDefault() is { } repeated)
            return $"{repeated.Option.Name} is given {repeated.Tokens.Count} times; it takes one value.";
        if (result.Errors.Select(e => e.SymbolResult).OfType<OptionResult>().FirstOrDefault(o => o.Tokens.Count == 0) is { } bare)
            return $"{bare.Option.Name} needs a value.";
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            if (!token.StartsWith('-') || token.Length == 1)
                return command is RootCommand ? $"Unknown command '{token}' (see: canvasbeat --help)." : $"{name}: unexpected argument '{token}' (see: {HelpHint(result)})";
            return UnknownOption(result, token);
        }
        var first = result.Errors[0];
        return first.SymbolResult is ArgumentResult { Argument: var argument } ? $"{name}: name the {argument.HelpName ?? argument.Name} (see: {HelpHint(result)})" : first.Message;
    }

    private static string UnknownOption(ParseResult result, string token)
    {
        var command = result.CommandResult.Command;
        var known = command.Options.Where(o => !o.Hidden).SelectMany(o => o.Aliases.Prepend(o.Name));
        var near = Nearest(token.Split('=', 2)[0], known);
        return $"Unknown option '{token}' for {command.Name}{(near != null ? $"; did you mean {near}?" : ".")} (see: {HelpHint(result)})";
    }

    /// <summary>
    /// A word like an option that the parser took as the command's argument (a song title, a file): it is a mistyped
    /// option far more often than a name, and a name that starts with a dash can follow `--`.
    /// </summary>
    private static string? StrayOption(ParseResult result) =>
        result.Tokens.Any(t => t.Type == TokenType.DoubleDash) ? null
            : result.CommandResult.Children.OfType<ArgumentResult>().SelectMany(a => a.Tokens)
                .Select(t => t.Value).FirstOrDefault(v => v.Length > 1 && v.StartsWith('-'));

    private static bool TooMany(SymbolResult? symbol) =>
        symbol is OptionResult o && o.Tokens.Count > o.Option.Arity.MaximumNumberOfValues;

    private static string HelpHint(ParseResult result) =>
        result.CommandResult.Command is RootCommand ? "canvasbeat --help" : $"canvasbeat {result.CommandResult.Command.Name} --help";

    /// <summary>The known option closest to a mistyped one, when it is close enough to be what was meant.</summary>
    internal static string? Nearest(string typed, IEnumerable<string> known)
    {
        var best = known.Select(k => (k, d: Distance(typed, k))).OrderBy(p => p.d).FirstOrDefault();
        return best.k != null && best.d <= Math.Max(1, best.k.Length / 3) ? best.k : null;
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    private sealed class SynopsisHelp(HelpAction generated) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            if (parseResult.CommandResult.Command is RootCommand)
            {
                parseResult.InvocationConfiguration.Output.WriteLine(Usage);
                parseResult.InvocationConfiguration.Output.WriteLine();
                parseResult.InvocationConfiguration.Output.WriteLine(DataFolder.Where);
                parseResult.InvocationConfiguration.Output.WriteLine();
            }
            return generated.Invoke(parseResult);
        }
    }
}

/// <summary>A usage error found after parsing (a file that cannot be an input, options that do not go together).</summary>
public sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    /// <summary>The line ends by pointing at the command's help.</summary>
    public bool ShowUsage { get; } = showUsage;
}
