// Writes the splash shapes of assets/splashes: 64 x 64 white-on-transparent masks, each a blob with a
// ragged rim, a few spikes and some loose droplets. Seeded, so a rerun writes the same files.
// Usage: dotnet run --project tools/Splashes -- [OUTPUT_FOLDER]
using StbImageWriteSharp;

const int Size = 64;
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "splashes");
Directory.CreateDirectory(output);

for (var n = 0; n < 5; n++)
{
    var alpha = SplashShape.Make(new Random(1000 + n * 37), Size);
    var rgba = new byte[Size * Size * 4];
    for (var i = 0; i < Size * Size; i++)
    {
        rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
        rgba[i * 4 + 3] = alpha[i];
    }
    var path = Path.Combine(output, $"splash{n + 1}.png");
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
    Console.WriteLine(path);
}

static class SplashShape
{
    /// <summary>Alpha per pixel, top row first; soft over about one pixel at the rim.</summary>
    public static byte[] Make(Random random, int size)
    {
        var centre = size / 2f;
        var baseRadius = size * (0.24f + 0.06f * random.NextSingle());
        // The rim: a few low harmonics for a wobbly outline, plus narrow spikes.
        var harmonics = Enumerable.Range(2, 5).Select(k => (k, amp: random.NextSingle() * 0.12f / k * 2, phase: random.NextSingle() * MathF.Tau)).ToArray();
        var spikes = Enumerable.Range(0, 5 + random.Next(4)).Select(_ => (angle: random.NextSingle() * MathF.Tau, length: 0.25f + random.NextSingle() * 0.45f, width: 0.12f + random.NextSingle() * 0.15f)).ToArray();
        var drops = Enumerable.Range(0, 4 + random.Next(4)).Select(_ =>
        {
            var a = random.NextSingle() * MathF.Tau;
            var d = baseRadius * (1.35f + random.NextSingle() * 0.6f);
            return (x: centre + MathF.Cos(a) * d, y: centre + MathF.Sin(a) * d, r: 1.2f + random.NextSingle() * 2.3f);
        }).ToArray();

        var alpha = new byte[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - centre;
            var dy = y + 0.5f - centre;
            var dist = MathF.Sqrt(dx * dx + dy * dy);
            var angle = MathF.Atan2(dy, dx);
            var radius = baseRadius;
            foreach (var (k, amp, phase) in harmonics) radius += baseRadius * amp * MathF.Sin(k * angle + phase);
            foreach (var (sa, length, width) in spikes)
            {
                var diff = MathF.Abs(MathF.IEEERemainder(angle - sa, MathF.Tau));
                if (diff < width) radius += baseRadius * length * (1 - diff / width);
            }
            radius = MathF.Min(radius, centre - 1.5f);
            var coverage = Math.Clamp(radius - dist + 0.5f, 0f, 1f);
            foreach (var (px, py, r) in drops)
            {
                var d = MathF.Sqrt((x + 0.5f - px) * (x + 0.5f - px) + (y + 0.5f - py) * (y + 0.5f - py));
                coverage = MathF.Max(coverage, Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
            alpha[y * size + x] = (byte)MathF.Round(coverage * 255);
        }
        return alpha;
    }
}
