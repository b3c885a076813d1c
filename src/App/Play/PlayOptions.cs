using System.CommandLine;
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

    public const int MaxSide = CommandOptions.MaxSide;

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming what is wrong.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayOptionSet();
        var command = new Command("play");
        options.AddTo(command);
        return options.Read(CommandLine.ParseOrThrow(command, args));
    }
}

/// <summary>The play command's options as the parser knows them, and the checks across them.</summary>
public sealed class PlayOptionSet
{
    private readonly Option<string?> m_dataDir = CommandOptions.DataDir();
    private readonly Option<string?> m_song = new("--song")
    {
        HelpName = "TITLE",
        Description = "Start this song at once (its title, in any case) instead of waiting on the home screen.",
        CustomParser = r => r.Tokens[0].Value is { Length: > 0 } song ? song : Refuse(r, "--song needs a title, not an empty name."),
    };
    private readonly Option<(int Width, int Height)?> m_size = CommandOptions.Size();
    private readonly Option<int?> m_frames = CommandOptions.Count("--frames", "N", "Quit after N frames.");
    private readonly Option<string?> m_screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save the last frame as a PNG (needs --frames and the window).",
        CustomParser = r => r.Tokens[0].Value is { Length: > 0 } shot ? shot : Refuse(r, "--screenshot needs a file name, not an empty one."),
    };
    private readonly Option<RuntimePlatform?> m_platform = new("--platform")
    {
        HelpName = "CODE",
        Description = "The platform code the game believes it runs on (else the machine's).",
        CustomParser = r =>
        {
            try { return PlatformInfo.Parse(r.Tokens[0].Value); }
            catch (FormatException e)
            {
                r.AddError($"--platform: {e.Message}");
                return null;
            }
        },
    };
    private readonly Option<string?> m_ads = new("--ads")
    {
        HelpName = "fill|none|fail",
        Description = "What the ad stand-in does: videos come, none come, or showing one fails (else ads.json decides).",
        CustomParser = r => r.Tokens[0].Value is "fill" or "none" or "fail" ? r.Tokens[0].Value : Refuse(r, $"--ads takes fill, none or fail, not '{r.Tokens[0].Value}'."),
    };
    private readonly Option<bool> m_autoplay = new("--autoplay") { Description = "The game plays itself through its screens." };
    private readonly Option<int?> m_songs = CommandOptions.Count("--songs", "N", "With --autoplay: quit after N runs.");
    private readonly Option<bool> m_headless = new("--headless") { Description = "No window: run on the stepped clock as fast as the machine allows." };
    private readonly Option<bool> m_debug = new("--debug") { Description = "A, D, R (paint, clear) and L (strike) become the canvas's test keys." };
    private readonly Option<string?> m_timingLog = new("--timing-log")
    {
        HelpName = "FILE",
        Description = "Write when each frame was shown and each drop's timing to FILE, to measure sync (needs the window).",
        CustomParser = r => r.Tokens[0].Value is { Length: > 0 } log ? log : Refuse(r, "--timing-log needs a file name, not an empty one."),
    };

    public void AddTo(Command command)
    {
        foreach (var option in new Option[] { m_song, m_dataDir, m_size, m_frames, m_screenshot, m_platform, m_ads, m_autoplay, m_songs, m_headless, m_debug, m_timingLog })
            command.Options.Add(option);
    }

    /// <summary>The options given; throws <see cref="UsageException"/> for options that do not go together.</summary>
    public PlayOptions Read(ParseResult r)
    {
        var size = r.GetValue(m_size);
        var o = new PlayOptions
        {
            DataDir = r.GetValue(m_dataDir),
            Song = r.GetValue(m_song),
            Width = size?.Width ?? 540,
            Height = size?.Height ?? 960,
            SizeGiven = size != null,
            Frames = r.GetValue(m_frames),
            Screenshot = r.GetValue(m_screenshot),
            Platform = r.GetValue(m_platform),
            Ads = r.GetValue(m_ads),
            Autoplay = r.GetValue(m_autoplay),
            Songs = r.GetValue(m_songs),
            Headless = r.GetValue(m_headless),
            Debug = r.GetValue(m_debug),
            TimingLog = r.GetValue(m_timingLog),
        };
        if (o.Songs != null && !o.Autoplay) throw new UsageException("--songs counts the runs of --autoplay; add --autoplay.", showUsage: false);
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; it cannot be used with --headless.", showUsage: false);
        if (o.Screenshot != null && CommandFiles.OutputRefusal(o.Screenshot) is { } why) throw new UsageException($"--screenshot {o.Screenshot}: {why}.", showUsage: false);
        if (o.TimingLog != null && o.Headless) throw new UsageException("--timing-log times the frames shown in the window; it cannot be used with --headless.", showUsage: false);
        if (o.TimingLog != null && CommandFiles.OutputRefusal(o.TimingLog) is { } refusal) throw new UsageException($"--timing-log {o.TimingLog}: {refusal}.", showUsage: false);
        if (o.Screenshot != null && o.Frames == null) throw new UsageException("--screenshot needs --frames N (the frame to save).", showUsage: false);
        return o;
    }

    private static string? Refuse(System.CommandLine.Parsing.ArgumentResult r, string refusal)
    {
        r.AddError(refusal);
        return null;
    }
}
