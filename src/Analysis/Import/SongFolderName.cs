using System.Text;

namespace Canvasbeat.Analysis.Import;

/// <summary>
/// The folder an imported song is kept in: named after its title, so a player looking into songs/ finds it, and
/// valid on every system a data folder may be copied to. Windows refuses device names (CON, NUL, COM1, ...) as
/// names whatever follows them, and its file systems, like macOS's, ignore case; the game's native code opens no
/// path past Windows' MAX_PATH.
/// </summary>
public static class SongFolderName
{
    public const int MaxLength = 60;

    /// <summary>Windows' MAX_PATH (260) less the closing NUL.</summary>
    public const int WindowsMaxPath = 259;

    /// <summary>The longest name of a file inside a song's folder ("tracks.json", "picture.png").</summary>
    private const int LongestFileName = 11;

    private static readonly HashSet<string> s_devices = new(
        new[] { "con", "prn", "aux", "nul", "conin$", "conout$", "clock$" }
            .Concat(Enumerable.Range(0, 10).SelectMany(n => new[] { $"com{n}", $"lpt{n}" })),
        StringComparer.OrdinalIgnoreCase);

    /// <summary>A name from the song's title: lower-case letters, digits and dashes, never a device's name.</summary>
    public static string Slug(string title)
    {
        var builder = new StringBuilder();
        foreach (var c in title.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(c)) builder.Append(c);
            else if ((char.IsWhiteSpace(c) || c is '-' or '_' or '.') && builder.Length > 0 && builder[^1] != '-') builder.Append('-');
        }
        var slug = builder.ToString().Trim('-');
        if (slug.Length > MaxLength) slug = slug[..MaxLength].TrimEnd('-');
        if (slug.Length == 0) return "song";
        return s_devices.Contains(slug) ? slug + "-song" : slug;
    }

    /// <summary>
    /// The folder name for <paramref name="title"/> in <paramref name="songs"/>: its slug, numbered from -2 while a
    /// name is taken (in any case), and shortened so that no file in the folder has a path longer than
    /// <paramref name="maxPath"/>.
    /// </summary>
    /// <exception cref="ImportException">The songs folder's own path leaves no room for a name.</exception>
    public static string Choose(string title, string songs, IEnumerable<string> taken, int maxPath)
    {
        var names = new HashSet<string>(taken, StringComparer.OrdinalIgnoreCase);
        // songs + separator + NAME + separator + the longest file name.
        var room = maxPath - Path.TrimEndingDirectorySeparator(songs).Length - 2 - LongestFileName;
        var slug = Slug(title);
        for (var n = 1; ; n++)
        {
            var suffix = n == 1 ? "" : $"-{n}";
            if (room < suffix.Length + 4)
                throw new ImportException($"the path of {songs} is too long ({songs.Length} characters) to hold a song's files "
                    + $"within {maxPath + 1}; import into a data folder with a shorter path (--data-dir)");
            var stem = slug.Length + suffix.Length <= room ? slug : slug[..(room - suffix.Length)].TrimEnd('-');
            var candidate = stem + suffix;
            if (s_devices.Contains(candidate)) candidate += "-song";
            if (!names.Contains(candidate)) return candidate;
        }
    }
}
