using System.Globalization;

namespace Canvasbeat.Content.Catalogue;

/// <summary>
/// The ranges of ids and levels. Values beyond them are refused when read, so the next id or level
/// (one more than the highest) can never wrap round or land on one already taken.
/// </summary>
public static class SongIds
{
    public const long MaxId = 999_999_999;
    public const int MaxLevel = 1_000_000;
    public const int MaxIdLength = 64;

    /// <summary>What is wrong with an id, or null when it is usable.</summary>
    public static string? Fault(string id)
    {
        if (id.Length == 0) return "an empty \"id\"";
        if (id.Length > MaxIdLength) return $"an \"id\" of {id.Length} characters (at most {MaxIdLength})";
        if (id.Any(char.IsControl)) return "an \"id\" holding a control character";
        if (id.All(char.IsAsciiDigit) && Numeric(id) == null) return $"\"id\" {Printable.Cut(id, 24)}, outside 0 to {MaxId}";
        return null;
    }

    /// <summary>The id's value when it is a plain decimal number within range.</summary>
    public static long? Numeric(string id) =>
        id.Length is > 0 and <= 10 && id.All(char.IsAsciiDigit) && long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxId
            ? n : null;

    /// <summary>One more than the highest numeric id; when that is out of range, the lowest id not taken.</summary>
    public static string NextId(IEnumerable<string> taken)
    {
        var numbers = taken.Select(Numeric).OfType<long>().ToHashSet();
        var next = numbers.Count == 0 ? 0 : numbers.Max() + 1;
        if (next > MaxId)
        {
            next = 0;
            while (numbers.Contains(next)) next++;
        }
        return next.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One more than the highest level; refused when no level is left above it.</summary>
    public static int NextLevel(IEnumerable<int> levels)
    {
        var highest = levels.DefaultIfEmpty(0).Max();
        if (highest >= MaxLevel) throw new ContentException($"no level is left above {highest}; choose one with --level");
        return highest + 1;
    }

}
