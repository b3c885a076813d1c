using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Canvasbeat.App.Commands;

/// <summary>The options several commands share, each with the one-line refusal of a bad value.</summary>
public static class CommandOptions
{
    /// <summary>An empty --data-dir would quietly mean the default folder; it is refused instead.</summary>
    public static Option<string?> DataDir() => new("--data-dir")
    {
        HelpName = "DIR",
        Description = "The player's data folder (else $CANVASBEAT_DATA, else $XDG_DATA_HOME/canvasbeat, else ~/.local/share/canvasbeat).",
        CustomParser = r => NonBlank(r, "--data-dir needs a folder, not an empty name."),
    };

    public const int MaxSide = 8192;

    public static Option<(int Width, int Height)?> Size() => new("--size")
    {
        HelpName = "WxH",
        Description = "The window's size in pixels (default 540x960, else the size the window last had).",
        CustomParser = r =>
        {
            var value = r.Tokens[0].Value;
            var parts = value.Split('x', 'X');
            if (parts.Length == 2 &&
                int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
                w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
                return (w, h);
            r.AddError($"--size takes WIDTHxHEIGHT in pixels (e.g. 540x960), not '{value}'.");
            return null;
        },
    };

    /// <summary>A whole number above 0.</summary>
    public static Option<int?> Count(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var value = r.Tokens[0].Value;
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
            r.AddError($"{name} takes a whole number above 0, not '{value}'.");
            return null;
        },
    };

    /// <summary>The value itself, or an error when it is empty or blank.</summary>
    public static string? NonBlank(ArgumentResult r, string refusal)
    {
        if (r.Tokens.All(t => !string.IsNullOrWhiteSpace(t.Value))) return r.Tokens[0].Value;
        r.AddError(refusal);
        return null;
    }
}
