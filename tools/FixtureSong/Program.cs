// Writes a small fixture song folder for trying the game scene in the window: a click on every onset
// (WAV), a colourful 520 x 336 picture and its tracks. Usage:
//   dotnet run --project tools/FixtureSong -- DATA_FOLDER [SECONDS]
// and the song appears as "Fixture Clicks" in DATA_FOLDER/songs/fixture-clicks.
using System.Globalization;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;
using StbImageWriteSharp;

var dataFolder = args.Length > 0 ? args[0] : throw new ArgumentException("Give the data folder to write into.");
// The invariant culture reads "12.5" alike on machines that use a decimal comma; text that is no
// number throws.
var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 30f;
var dir = Path.Combine(dataFolder, "songs", "fixture-clicks");
Directory.CreateDirectory(dir);

var onsets = new List<(float time, float strength)>();
// Clicks keep one second clear at both ends, so a length of 2 or less yields none and the WAV is
// silent. The first of every four is the strong one. Rounding hides the error that repeated adding
// of 0.4f builds up.
for (var t = 1.0f; t < seconds - 1; t += 0.4f) onsets.Add((MathF.Round(t, 3), onsets.Count % 4 == 0 ? 1f : 0.7f));

WriteWav(Path.Combine(dir, "audio.wav"), seconds, onsets);
WritePicture(Path.Combine(dir, "picture.png"));
// Written by the game's own writers, so the files follow the rules the game reads them by.
var tracks = new TracksFile(
    [.. onsets.Select(o => new OnsetEntry(o.time, o.strength))],
    [.. onsets.Select((o, i) => new ChromaEntry(o.time, 0.4f, i * 5 % 12))],
    [], [], []);
File.WriteAllText(Path.Combine(dir, TracksFile.Name), tracks.ToJson());
// An id makes it one of the player's songs (the built-in ones are named by the song list instead); level 1 is open from the start.
File.WriteAllText(Path.Combine(dir, SongFile.Name), new SongFile("Fixture Clicks", "fixture-clicks", "audio.wav", "picture.png", seconds, Id: "fixture", Level: 1, Type: 0).ToJson());
Console.WriteLine(dir);

static void WriteWav(string path, float seconds, List<(float time, float strength)> onsets)
{
    const int rate = 22050;
    var samples = new short[(int)(seconds * rate)];
    foreach (var (time, strength) in onsets)
    {
        var start = (int)(time * rate);
        // A click lasts 50 ms, far less than the 0.4 s spacing, so plain assignment is enough and
        // nothing needs mixing. The peak of 20000 stays inside the range of a short.
        for (var i = 0; i < rate / 20 && start + i < samples.Length; i++)
            samples[start + i] = (short)(Math.Sin(i * 2 * Math.PI * 880 / rate) * Math.Exp(-i / (rate * 0.012)) * 20000 * strength);
    }
    using var w = new BinaryWriter(File.Create(path));
    // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 is 36, plus two
    // bytes per sample. The u8 literals write bare bytes, where a string would get a length
    // prefix.
    w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
    // The casts to short set the field widths, so dropping one would shift the rest of the header.
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(samples.Length * 2);
    foreach (var s in samples) w.Write(s);
}

static void WritePicture(string path)
{
    const int width = 520, height = 336;
    var rgba = new byte[width * height * 4];
    for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // A sunset: sky gradient, a sun, a sea of stripes.
            var u = x / (float)width;
            var v = y / (float)height;
            float r, g, b;
            if (v < 0.62f) { r = 0.98f; g = 0.35f + v * 0.9f; b = 0.45f - v * 0.5f; }
            else { var wave = MathF.Sin(x * 0.08f + y * 0.5f) * 0.5f + 0.5f; r = 0.1f + 0.2f * wave; g = 0.25f + 0.2f * wave; b = 0.55f + 0.3f * wave; }
            // Scaling by height / width measures both distances in picture widths, which keeps the
            // sun round. Its radius is about 0.134 of the width, or 70 pixels, and the horizon at
            // 0.62 cuts off its lower part.
            var dx = u - 0.5f; var dy = (v - 0.52f) * height / width;
            if (dx * dx + dy * dy < 0.018f && v < 0.62f) { r = 1f; g = 0.93f; b = 0.45f; }
            var i = (y * width + x) * 4;
            rgba[i] = (byte)(Math.Clamp(r, 0, 1) * 255); rgba[i + 1] = (byte)(Math.Clamp(g, 0, 1) * 255); rgba[i + 2] = (byte)(Math.Clamp(b, 0, 1) * 255); rgba[i + 3] = 255;
        }
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
}
