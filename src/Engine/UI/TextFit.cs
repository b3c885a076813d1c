namespace Canvasbeat.Engine.UI;

/// <summary>Shortening a line to a width: the backend measures, this decides where to cut.</summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The line as it is when <paramref name="measure"/> says it fits <paramref name="width"/>; else its longest
    /// start that fits with "…" after it (trailing spaces dropped), or "…" alone when not even one letter does.
    /// </summary>
    public static string Ellipsize(string line, float width, Func<string, float> measure)
    {
        if (line.Length == 0 || measure(line) <= width) return line;
        // Widths grow with the length of the start: the longest start that fits is found by halving.
        int lo = 0, hi = line.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(Cut(line, mid)) <= width) lo = mid;
            else hi = mid - 1;
        }
        return Cut(line, lo);
    }

    private static string Cut(string line, int length)
    {
        // Not between the two halves of a character outside the basic plane.
        if (length > 0 && char.IsHighSurrogate(line[length - 1])) length--;
        return line[..length].TrimEnd() + Ellipsis;
    }
}
