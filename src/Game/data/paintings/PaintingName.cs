using System.Globalization;
using System.Text;

namespace Canvasbeat.Game.Paintings;

/// <summary>
/// What a kept painting is, read from its file name alone, so that one atomic write of one file keeps
/// everything and no index can disagree with the folder: "20270102-213005-123_3_1590_Saffron Drift.png"
/// is the time it was finished (UTC), its stars, its score and its song. Characters a file name cannot
/// hold on some platform are written as %XX.
/// </summary>
public sealed record PaintingName(DateTime FinishedUtc, int Stars, int Score, string Song)
{
    public const string Extension = ".png";
    private const string TimeFormat = "yyyyMMdd-HHmmss-fff";
    private const int MaxSongChars = 80;

    public string FileName => string.Join('_',
        FinishedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture),
        Stars.ToString(CultureInfo.InvariantCulture),
        Score.ToString(CultureInfo.InvariantCulture),
        Escape(Song.Length > MaxSongChars ? Song[..MaxSongChars] : Song)) + Extension;

    /// <summary>The painting a file name stands for; null when the name is not one this class makes.</summary>
    public static PaintingName? Parse(string fileName)
    {
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var parts = fileName[..^Extension.Length].Split('_', 4);
        if (parts.Length != 4
            || !DateTime.TryParseExact(parts[0], TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stars) || stars > 3
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            || Unescape(parts[3]) is not { Length: > 0 } song)
            return null;
        return new PaintingName(DateTime.SpecifyKind(at, DateTimeKind.Utc), stars, score, song);
    }

    private static string Escape(string song)
    {
        var b = new StringBuilder(song.Length);
        foreach (var ch in song)
        {
            if (ch < 0x20 || ch == 0x7F || "%/\\:*?\"<>|".Contains(ch)) b.Append('%').Append(((int)ch).ToString("X2", CultureInfo.InvariantCulture));
            else b.Append(ch);
        }
        // A name may not end in a dot or a space on Windows.
        if (b.Length > 0 && b[^1] is '.' or ' ') { var last = b[^1]; b.Length--; b.Append('%').Append(((int)last).ToString("X2", CultureInfo.InvariantCulture)); }
        return b.ToString();
    }

    private static string? Unescape(string text)
    {
        var b = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '%') { b.Append(text[i]); continue; }
            if (i + 2 >= text.Length || !int.TryParse(text.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code)) return null;
            b.Append((char)code);
            i += 2;
        }
        return b.ToString();
    }
}
