using Canvasbeat.Analysis;
using Canvasbeat.Analysis.Decoding;
using Canvasbeat.Analysis.Plot;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.App.Commands;

/// <summary>`analyze AUDIO [-o TRACKS.json] [--plot FILE.png]`: the tracks go to the file, or to standard output.</summary>
public static class AnalyzeCommand
{
    public static int Run(string[] args)
    {
        string? audio = null, output = null, plot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-o" or "--output": output = Value(args, ref i); break;
                case "--plot": plot = Value(args, ref i); break;
                default:
                    if (args[i].StartsWith('-') || audio != null) throw new UsageException($"analyze: unexpected argument '{args[i]}'");
                    audio = args[i];
                    break;
            }
        }
        if (audio == null) throw new UsageException("analyze: name the audio file");
        try
        {
            var (samples, rate) = AudioDecoder.DecodeMono(audio);
            AnalysisResult result;
            using (var bar = new ConsoleProgressBar("analyzing"))
                result = SongAnalyzer.AnalyzeDetailed(samples, rate, bar);
            var json = TracksJson.Serialize(result.Tracks);
            if (output == null) Console.Out.Write(json);
            else WriteAtomically(output, path => File.WriteAllText(path, json));
            if (plot != null) WriteAtomically(plot, path => AnalysisPlot.Save(path, samples, rate, result, Path.GetFileName(audio)));
            var t = result.Tracks;
            Console.Error.WriteLine($"{audio}: {result.Length:0.0} s, {t.Onsets.Count} onsets, {t.Beats.Count} beats, "
                + $"{t.Chromas.Count} chroma features, {t.Segments.Count} segments, {t.Volumes.Count} volumes");
            return 0;
        }
        catch (AudioFormatException e) { return CommandLine.Fail(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return CommandLine.Fail($"analyze: {e.Message}"); }
    }

    internal static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>Writes beside the target and renames, so a failed run never leaves half a file.</summary>
    static void WriteAtomically(string path, Action<string> write)
    {
        var temporary = path + ".tmp";
        try
        {
            write(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
