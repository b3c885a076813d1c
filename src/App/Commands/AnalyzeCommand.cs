/*
 * Computes a song's tracks from an audio file and writes them as JSON to a file or to standard
 * output, with an optional PNG plot. Create describes the arguments to the parser and passes their
 * values to Run, which does the work in a fixed order: check the names, analyze, validate, stage
 * the outputs, then commit them. Refusals found by the name checks leave as UsageException, which
 * CommandLine.Run turns into one line and exit code 2. Failures caught during the work go through
 * CommandLine.Fail and give the same code.
 */
using System.CommandLine;
using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Plot;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Files;

namespace Canvasbeat.App.Commands;

/// <summary>`analyze AUDIO [-o TRACKS.json] [--plot FILE.png]`: the tracks go to the file, or to standard output.</summary>
public static class AnalyzeCommand
{
    public const string Synopsis = "canvasbeat analyze AUDIO [-o TRACKS.json] [--plot FILE.png]";

    public static Command Create()
    {
        // Optional to the parser, so a missing name reaches Run as null and is refused there in
        // the command's own words.
        var audio = new Argument<string?>("AUDIO") { Arity = ArgumentArity.ZeroOrOne, Description = $"The audio file ({AudioKinds.ReadFormats})." };
        var output = new Option<string?>("--output", "-o") { HelpName = "TRACKS.json", Description = "Write the tracks here (else to standard output)." };
        var plot = new Option<string?>("--plot") { HelpName = "FILE.png", Description = "Draw the tracks over the waveform, to check them by eye." };
        var command = new Command("analyze", "Compute a song's tracks from its audio.") { audio, output, plot };
        command.SetAction(r => Run(r.GetValue(audio), r.GetValue(output), r.GetValue(plot)));
        return command;
    }

    /// <summary>
    /// Returns 0 once everything is written. The name checks come before the decoder is opened, so
    /// a bad output name is reported at once and not after a long analysis.
    /// </summary>
    public static int Run(string? audio, string? output, string? plot)
    {
        if (audio == null) throw new UsageException("analyze: name the audio file");
        if (output == "") throw new UsageException("analyze: -o needs a file name, not an empty one", showUsage: false);
        if (plot == "") throw new UsageException("analyze: --plot needs a file name, not an empty one", showUsage: false);
        CommandFiles.Input("analyze", "audio file", audio, CommandFiles.MaxAudioBytes);
        // Compared by identity, so a symbolic or hard link to the audio is caught as well as its own name.
        if (output != null && FileStatus.SameFile(audio, output)) throw new UsageException("analyze: -o names the audio file itself", showUsage: false);
        if (plot != null && FileStatus.SameFile(audio, plot)) throw new UsageException("analyze: --plot names the audio file itself", showUsage: false);
        // With one file for both, the plot, which is committed second, would replace the tracks.
        if (output != null && plot != null && FileStatus.SameFile(output, plot)) throw new UsageException("analyze: -o and --plot name the same file", showUsage: false);
        if (output != null) CommandFiles.Output("analyze", "-o", output);
        if (plot != null) CommandFiles.Output("analyze", "--plot", plot);
        // OfType drops the null of an option that was not given, so only the named targets are
        // checked.
        foreach (var target in new[] { output, plot }.OfType<string>())
        {
            // The path is made full first because a bare name has no folder part: tracks.json run
            // from /music gives /music, not an empty string.
            var folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
            if (!Directory.Exists(folder)) return CommandLine.Fail($"analyze: cannot write {target}: the folder {folder} does not exist");
        }
        // Temporaries of an analyze killed while writing, whose lock no running process holds, go now.
        foreach (var target in new[] { output, plot }.OfType<string>())
            AtomicFile.DeleteLeftoverTemps(Path.GetDirectoryName(Path.GetFullPath(target))!);
        // Declared outside the try so that the finally can reach it; if staging the plot fails,
        // the tracks file staged before it is still disposed.
        var staged = new List<StagedFile>();
        try
        {
            // Declared ahead of the using block, so the result outlives the decoder and the
            // progress bar, which are both closed before validation and writing. The waveform is
            // asked for only when a plot will draw it.
            AnalysisResult result;
            using (var stream = AudioDecoder.Open(audio, HostServices.NativeDecoder()))
            using (var bar = new ConsoleProgressBar("analyzing"))
                result = SongAnalyzer.AnalyzeDetailed(stream, bar, waveform: plot != null);
            // Checked before anything is written, so a track that breaks the rules leaves no file half done.
            TracksJson.Validate(result.Tracks);
            // Both files are written in full before either replaces what was there, so a failure changes neither.
            if (output != null) staged.Add(Stage(output, stream => TracksJson.Write(stream, result.Tracks)));
            if (plot != null) staged.Add(Stage(plot, stream => WritePlot(stream, result, Path.GetFileName(audio))));
            foreach (var file in staged) Place(file);
            if (output == null)
            {
                // The JSON goes to the raw stream, past Console.Out's writer, so text still held
                // there is pushed out first to keep the order.
                Console.Out.Flush();
                using var standardOutput = Console.OpenStandardOutput();
                TracksJson.Write(standardOutput, result.Tracks);
            }
            var t = result.Tracks;
            // The summary goes to standard error, so redirected standard output holds only the
            // JSON.
            Console.Error.WriteLine($"{audio}: {result.Length:0.0} s, {t.Onsets.Count} onsets, {t.Beats.Count} beats, "
                + $"{t.Chromas.Count} chroma features, {t.Segments.Count} segments, {t.Volumes.Count} volumes");
            return 0;
        }
        catch (AudioFormatException e) { return CommandLine.Fail(e.Message); }
        catch (FileRefusedException e) { return CommandLine.Fail($"analyze: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return CommandLine.Fail($"analyze: {e.Message}"); }
        finally
        {
            foreach (var file in staged) file.Dispose();
        }
    }

    /// <summary>
    /// Rethrows both kinds of write failure as an IOException that names the target, since the
    /// system's message may not; Run's catch then prints it after "analyze:".
    /// </summary>
    static StagedFile Stage(string target, Action<Stream> write)
    {
        try { return AtomicFile.Stage(target, write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"cannot write {target}: {e.Message}", e); }
    }

    static void WritePlot(Stream stream, AnalysisResult result, string title)
    {
        using var bitmap = AnalysisPlot.Render(result, title);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        png.SaveTo(stream);
    }

    static void Place(StagedFile file)
    {
        // Checked again at the last moment: the analysis takes a while, and the target may have changed meanwhile.
        if (CommandFiles.OutputRefusal(file.Target) is { } why) throw new IOException($"cannot write {file.Target}: {why}");
        try { file.Commit(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"cannot write {file.Target}: {e.Message}", e); }
    }
}
