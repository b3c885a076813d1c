using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>Small songs made in code: a picture whose colour encodes its pixel, a silent clip and given onsets.</summary>
internal static class FixtureSongs
{
    public static SongsData Make(string title, IEnumerable<(float time, float strength)> onsets, IEnumerable<(float time, int note)>? chromas = null, float length = 60f) => new()
    {
        title = title,
        texture = new Sprite(CodedPicture(520, 336), title),
        audioClip = new AudioClip(title, length),
        onsets = new FeatureTrack<OnsetFeature>(onsets.Select(o => new OnsetFeature(o.time, o.strength)).ToArray()),
        chromas = new FeatureTrack<ChromaFeature>((chromas ?? [(0f, 6)]).Select(c => new ChromaFeature(c.time, 0.5f, c.note)).ToArray()),
    };

    public static SongsData Evenly(string title, int count, float first, float spacing, float strength = 1f) =>
        Make(title, Enumerable.Range(0, count).Select(i => (first + i * spacing, strength)));

    /// <summary>Red and green hold the low bytes of x and y, blue their high bits, so a colour names its pixel.</summary>
    public static Texture2D CodedPicture(int width, int height)
    {
        var t = new Texture2D(width, height, "coded");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                t.SetPixel(x, y, new Color32((byte)(x & 255), (byte)(y & 255), (byte)(((x >> 8) << 4) | (y >> 8))));
        t.Apply();
        return t;
    }

    public static (int x, int y) PixelOf(Color c)
    {
        Color32 b = c;
        return (((b.b >> 4) << 8) | b.r, ((b.b & 15) << 8) | b.g);
    }
}
