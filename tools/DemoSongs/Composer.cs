namespace Canvasbeat.Tools.DemoSongs;

public sealed record DemoSong(string Name, string Slug, double Bpm, int Key, double Seconds, int Seed, int Type);

/// <summary>
/// Writes a song: chords walk the circle of fifths so the bass and the melody pass through all twelve
/// pitch classes; sections (intro, verse, chorus, break, outro) change the drums and the loudness.
/// </summary>
internal static class Composer
{
    public const int Rate = 44100;
    static readonly int[] FifthsWalk = [0, 7, 2, 9, 4, 11, 6, 1, 8, 3, 10, 5];
    static readonly double[] Bass = [1, 0.5, 0.33, 0.2, 0.12];
    static readonly double[] Lead = [1, 0.35, 0.2, 0.1, 0.05, 0.03];
    static readonly double[] Bell = [1, 0.1, 0.25, 0.05, 0.08];

    public static float[] Compose(DemoSong song)
    {
        var random = new Random(song.Seed);
        var beat = 60 / song.Bpm;
        var bar = 4 * beat;
        var bars = (int)Math.Ceiling(song.Seconds / bar);
        var buffer = new float[(int)((bars * bar + 1.5) * Rate)];
        var play = new Instruments(buffer, Rate, random);
        var melodyRhythms = new[]
        {
            new[] { 0.0, 1, 2, 3 }, new[] { 0.0, 0.5, 1, 2, 2.5, 3 }, new[] { 0.0, 1.5, 2, 3 }, new[] { 0.0, 0.5, 1.5, 2, 3, 3.5 },
        };
        var melodyNote = 72 + song.Key % 12;

        for (var b = 0; b < bars; b++)
        {
            var t0 = 0.5 + b * bar;
            var section = Section(b, bars);
            var root = song.Key + FifthsWalk[(b / 2) % 12];
            var minor = ((b / 2) % 3) == 2;
            var chord = new[] { 0, minor ? 3 : 4, 7 };

            // Drums.
            if (section is not "break")
            {
                for (var q = 0; q < 4; q++)
                {
                    var time = t0 + q * beat;
                    if (section == "chorus" || q % 2 == 0) play.Kick(time, 0.9);
                    if (q % 2 == 1 && section != "intro") play.Snare(time, 0.55);
                    play.Hat(time, 0.25);
                    if (section != "intro") play.Hat(time + beat / 2, 0.18, open: section == "chorus" && q == 3);
                }
                if (b % 8 == 7 && section != "outro")
                    for (var k = 0; k < 4; k++) play.Snare(t0 + 3 * beat + k * beat / 4, 0.3 + 0.1 * k);
            }

            // Bass: the chord's root in octave 2, on the beats, with an octave jump on the last eighth.
            var bassMidi = 36 + (root % 12);
            for (var q = 0; q < 4; q++)
                play.Note(t0 + q * beat, beat * 0.9, bassMidi, section == "break" ? 0.25 : 0.4, Bass, 0.005, 0.5);
            if (section != "intro") play.Note(t0 + 3.5 * beat, beat * 0.45, bassMidi + 12, 0.3, Bass, 0.005, 0.3);

            // Melody: chord tones and neighbours near the previous note, in the sections that sing.
            if (section is "verse" or "chorus" or "break")
            {
                var rhythm = melodyRhythms[random.Next(melodyRhythms.Length)];
                for (var k = 0; k < rhythm.Length; k++)
                {
                    var length = (k + 1 < rhythm.Length ? rhythm[k + 1] : 4) - rhythm[k];
                    var target = chord[random.Next(chord.Length)] + (random.Next(4) == 0 ? 2 : 0);
                    melodyNote = Nearest(melodyNote, root + target, 64, 86);
                    var timbre = section == "break" ? Bell : Lead;
                    play.Note(t0 + rhythm[k] * beat, length * beat * 0.95, melodyNote, section == "chorus" ? 0.32 : 0.26, timbre, 0.008, section == "break" ? 0.6 : 1.5);
                }
            }
            // A soft chord under the chorus.
            if (section == "chorus")
                foreach (var interval in chord)
                    play.Note(t0, bar * 0.98, 60 + (root + interval) % 12, 0.06, Lead, 0.05, 3);
        }
        return Master(buffer, (int)(song.Seconds * Rate) + (int)(0.5 * Rate));
    }

    static string Section(int b, int bars)
    {
        if (b < 4) return "intro";
        if (b >= bars - 2) return "outro";
        var position = (b - 4) % 24;
        return position < 8 ? "verse" : position < 16 ? "chorus" : position < 18 ? "break" : "verse";
    }

    /// <summary>The midi note of the pitch class that lies nearest to the previous note, within the range.</summary>
    static int Nearest(int previous, int pitchClass, int low, int high)
    {
        var best = -1;
        for (var m = low; m <= high; m++)
            if (((m - pitchClass) % 12 + 12) % 12 == 0 && (best < 0 || Math.Abs(m - previous) < Math.Abs(best - previous))) best = m;
        return best;
    }

    /// <summary>Soft clipping and a peak of -1 dBFS, cut to the song's length with a short fade.</summary>
    static float[] Master(float[] buffer, int length)
    {
        length = Math.Min(length, buffer.Length);
        var output = new float[length];
        for (var i = 0; i < length; i++) output[i] = MathF.Tanh(buffer[i] * 0.8f);
        var peak = output.Max(MathF.Abs);
        var fade = Rate / 2;
        for (var i = 0; i < length; i++)
        {
            var gain = 0.89f / peak * Math.Min(1f, (length - i) / (float)fade);
            output[i] *= gain;
        }
        return output;
    }
}
