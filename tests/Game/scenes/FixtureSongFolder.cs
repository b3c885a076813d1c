/*
 * Builds the on-disk layout of a song (song.json, audio.wav, picture.png, tracks.json) under a
 * unique temporary root, so tests can exercise folder loading without real assets. Write places a
 * song below that root, and WriteInto does the work for any directory; only the root is removed on
 * disposal.
 */
using StbImageWriteSharp;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>Writes small song folders into a temporary folder that goes when disposed.</summary>
internal sealed class FixtureSongFolder : IDisposable
{
    /// <summary>
    /// The random suffix lets one test hold two roots at once, for assets and for data.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "canvasbeat-songs-" + Guid.NewGuid().ToString("N"));

    public FixtureSongFolder() => Directory.CreateDirectory(Root);

    public const string DefaultTracks = """
        {"onsets": [{"time": 1.0, "strength": 0.8}, {"time": 1.5, "strength": 0.4}],
         "chromas": [{"time": 0.0, "length": 0.5, "note": 3}],
         "beats": [{"time": 0.5, "bpm": 120.0}],
         "segments": [{"time": 0.0, "length": 12.0, "value": 0.4}],
         "volumes": [{"time": 0.0, "length": 0.1, "value": 0.2}]}
        """;

    /// <summary>A song folder; the picture's top-left pixel is red and its bottom-left blue, the rest grey.</summary>
    public string Write(string slug, string title, string? tracks = null, int width = 520, int height = 336, string? songJson = null)
    {
        var dir = Path.Combine(Root, slug);
        // A given songJson replaces the whole text, so title is then unused.
        WriteInto(dir, songJson ??
            $$"""{"title": "{{title}}", "fileName": "{{slug}}", "audio": "audio.wav", "picture": "picture.png", "length": 30.5}""", tracks, width, height);
        return dir;
    }

    /// <summary>A complete song folder at <paramref name="dir"/> around the given song.json text.</summary>
    public static void WriteInto(string dir, string songJson, string? tracks = null, int width = 520, int height = 336)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "song.json"), songJson);
        // Just 44 zero bytes: the file exists but carries no sound.
        File.WriteAllBytes(Path.Combine(dir, "audio.wav"), new byte[44]);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++) { rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 128; rgba[i * 4 + 3] = 255; }
        (rgba[0], rgba[1], rgba[2]) = ((byte)255, (byte)0, (byte)0);
        // Rows run top to bottom at four bytes a pixel, so at 520 x 336 the last row starts at 335
        // * 520 * 4 = 696800.
        var bottomLeft = (height - 1) * width * 4;
        (rgba[bottomLeft], rgba[bottomLeft + 1], rgba[bottomLeft + 2]) = ((byte)0, (byte)0, (byte)255);
        using (var png = File.Create(Path.Combine(dir, "picture.png")))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        File.WriteAllText(Path.Combine(dir, "tracks.json"), tracks ?? DefaultTracks);
    }

    public void Dispose()
    {
        // An IOException, including a root already gone, must not fail the test during cleanup.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
