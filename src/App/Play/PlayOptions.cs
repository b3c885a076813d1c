using System.Globalization;
using Canvasbeat.App.Commands;
using Canvasbeat.Engine.Platform;

namespace Canvasbeat.App.Play;

/// <summary>The play command's options, read from its arguments.</summary>
public sealed record PlayOptions
{
    public string? DataDir { get; init; }
    /// <summary>A song's catalogue title to start at once, through the play state, instead of waiting on the home screen.</summary>
    public string? Song { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>The running platform's code, overriding the detected one.</summary>
    public RuntimePlatform? Platform { get; init; }
    /// <summary>fill, none or fail; null leaves it to ads.json in the data folder (else fill).</summary>
    public string? Ads { get; init; }
    public bool Autoplay { get; init; }
    public int? Songs { get; init; }
    public bool Headless { get; init; }
    /// <summary>The canvas's paint keys A, D, R and the strike key L work; without it A and D swing the paddle.</summary>
    public bool Debug { get; init; }
    /// <summary>A file to write each frame's show time and each drop's timing to, for measuring sync (off when null).</summary>
    public string? TimingLog { get; init; }
    /// <summary>--size was given: the window takes it rather than the remembered size.</summary>
    public bool SizeGiven { get; init; }

    public const int MaxSide = 8192;

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming what is wrong.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value.");
            o = arg switch
            {
                "--data-dir" => o with { DataDir = Value() is { } dir && !string.IsNullOrWhiteSpace(dir) ? dir : throw new UsageException("--data-dir needs a folder, not an empty name.", showUsage: false) },
                "--size" => ParseSize(o, Value()),
                "--frames" => o with { Frames = PositiveInt(arg, Value()) },
                "--screenshot" => o with { Screenshot = Value() is { Length: > 0 } shot ? shot : throw new UsageException("--screenshot needs a file name, not an empty one.", showUsage: false) },
                "--platform" => o with { Platform = PlatformCode(Value()) },
                "--song" => o with { Song = Value() is { Length: > 0 } song ? song : throw new UsageException("--song needs a title, not an empty name.", showUsage: false) },
                "--ads" => o with { Ads = AdsMode(Value()) },
                "--autoplay" => o with { Autoplay = true },
                "--songs" => o with { Songs = PositiveInt(arg, Value()) },
                "--headless" => o with { Headless = true },
                "--debug" => o with { Debug = true },
                "--timing-log" => o with { TimingLog = Value() is { Length: > 0 } log ? log : throw new UsageException("--timing-log needs a file name, not an empty one.", showUsage: false) },
                _ => throw new UsageException($"Unknown option '{arg}' for play."),
            };
        }
        if (o.Songs != null && !o.Autoplay) throw new UsageException("--songs counts the runs of --autoplay; add --autoplay.", showUsage: false);
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; it cannot be used with --headless.", showUsage: false);
        if (o.Screenshot != null && CommandFiles.OutputRefusal(o.Screenshot) is { } why) throw new UsageException($"--screenshot {o.Screenshot}: {why}.", showUsage: false);
        if (o.TimingLog != null && o.Headless) throw new UsageException("--timing-log times the frames shown in the window; it cannot be used with --headless.", showUsage: false);
        if (o.TimingLog != null && CommandFiles.OutputRefusal(o.TimingLog) is { } refusal) throw new UsageException($"--timing-log {o.TimingLog}: {refusal}.", showUsage: false);
        if (o.Screenshot != null && o.Frames == null) throw new UsageException("--screenshot needs --frames N (the frame to save).", showUsage: false);
        return o;
    }

    private static string AdsMode(string value) =>
        value is "fill" or "none" or "fail" ? value : throw new UsageException($"--ads takes fill, none or fail, not '{value}'.", showUsage: false);

    private static PlayOptions ParseSize(PlayOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
            return o with { Width = w, Height = h, SizeGiven = true };
        throw new UsageException($"--size takes WIDTHxHEIGHT in pixels (e.g. 540x960), not '{value}'.", showUsage: false);
    }

    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new UsageException($"{option} takes a whole number above 0, not '{value}'.", showUsage: false);

    private static RuntimePlatform PlatformCode(string value)
    {
        try { return PlatformInfo.Parse(value); }
        catch (FormatException e) { throw new UsageException($"--platform: {e.Message}", showUsage: false); }
    }
}
