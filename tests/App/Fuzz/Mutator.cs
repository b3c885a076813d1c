/*
 * Turns a valid file's bytes into a damaged copy for fuzz tests. Mutate copies the seed into a
 * list, applies one to four random edits to it in turn and returns a new array, so the caller's
 * seed stays whole. The random numbers come only from caseSeed, so a failing case can be run again
 * from its number.
 */
namespace Canvasbeat.App.Tests.Fuzz;

/// <summary>Seeded damage to a valid file: flipped bits, extreme numbers (half the time in the header, where sizes live), cuts, inserts and repeats.</summary>
public static class Mutator
{
    private static readonly uint[] s_extremes = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFF, 0x10000];

    public static byte[] Mutate(byte[] seed, int caseSeed)
    {
        var random = new Random(caseSeed);
        var bytes = new List<byte>(seed);
        var steps = random.Next(1, 5);
        for (var s = 0; s < steps && bytes.Count > 0; s++)
        {
            // Drawn afresh at each step, because earlier edits may have changed the length.
            var at = random.Next(2) == 0 ? random.Next(Math.Min(64, bytes.Count)) : random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    bytes[at] = (byte)(random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 });
                    break;
                case 3:
                    var value = BitConverter.GetBytes(s_extremes[random.Next(s_extremes.Length)]);
                    // Near the end only the bytes that fit are written: at 98 of 100, two of the
                    // four.
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = value[k];
                    break;
                case 4:
                    // A cut at 0 empties the list, and the loop's Count check then ends the run.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5:
                    var junk = new byte[random.Next(1, 32)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
                default:
                    var length = Math.Min(random.Next(1, 256), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
