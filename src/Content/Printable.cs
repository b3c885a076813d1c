/*
 * Turns control characters, line separators, direction marks and unpaired surrogates into visible
 * backslash codes, and leaves other text as it is. Cutting works on the escaped text, so its width
 * counts what is printed.
 */
using System.Globalization;
using System.Text;

namespace Canvasbeat.Content;

/// <summary>Text from a song file made safe to print on a terminal: control characters escaped, long text cut.</summary>
public static class Printable
{
    public static string Escape(string text)
    {
        // This test must list the same characters as the switch below; one added only there would
        // pass unescaped in text that holds nothing else to escape.
        if (!text.Any(c => char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069'))) return text;
        var builder = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A valid pair is copied whole and its low half skipped, so only a lone surrogate
            // reaches the switch.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { builder.Append(c).Append(text[++i]); continue; }
            var escaped = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\u001b' => "\\e",
                _ when char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069')
                    => c <= '\u00ff' ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => null,
            };
            if (escaped == null) builder.Append(c);
            else builder.Append(escaped);
        }
        return builder.ToString();
    }

    /// <summary>Escaped, then cut to <paramref name="width"/> characters with an ellipsis.</summary>
    public static string Cut(string text, int width)
    {
        var escaped = Escape(text);
        if (escaped.Length <= width) return escaped;
        var cut = width - 1;
        // Steps back one more rather than split a surrogate pair, so the result can be one short
        // of the width.
        if (cut > 0 && char.IsHighSurrogate(escaped[cut - 1])) cut--;
        return escaped[..cut] + "…";
    }
}
