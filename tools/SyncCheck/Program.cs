using System.Globalization;

// Measures the game's sync end to end from outside it: `record` captures the sound server's output with
// the game's clock on every block, `check` lines the recording up with the decoded song and the game's
// timing log (`canvasbeat --timing-log FILE`), and prints the silence the song does not have and the
// distribution of (drop shown at the paddle line - its onset heard). See README.md.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

switch (args.FirstOrDefault())
{
    case "record" when args.Length >= 2:
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        return Recorder.Run(args[1], Option("--device"), int.Parse(Option("--rate") ?? "44100"), double.Parse(Option("--seconds") ?? "3600"), stop.Token);
    }
    case "check" when args.Length >= 4:
        return SyncReport.Run(recording: args[1], song: args[2], timingLog: args[3], framesOut: Option("--frames"), dropsOut: Option("--drops"));
    default:
        Console.Error.WriteLine("""
            usage: SyncCheck record OUT [--device SOURCE] [--rate HZ] [--seconds S]   writes OUT.raw and OUT.stamps
                   SyncCheck check OUT SONG_AUDIO TIMING_LOG [--frames FILE] [--drops FILE]
                                     (- for no log: the silence alone; --frames and --drops write each
                                     shown frame's and each drop's error)
            """);
        return 2;
}
