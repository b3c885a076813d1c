using System.Text;

namespace Canvasbeat.Analysis.Import;

/// <summary>
/// What an audio file's tags say of it: title, artist, album and the embedded front cover. Tags come from
/// outside, so every text is cleaned (no control characters, one space between words, cut to a title's
/// length) and a cover is only handed on as bytes, for the same checks as any picture.
/// </summary>
public sealed record AudioTags(string? Title, string? Artist, string? Album, byte[]? Cover)
{
    public static readonly AudioTags None = new(null, null, null, null);

    /// <summary>Past this a cover is not a cover: the same limit as a picture file.</summary>
    public const int MaxCoverBytes = 16 * 1024 * 1024;
    /// <summary>A file whose tags take longer than this to read is read without them.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>The tags of <paramref name="path"/>; <see cref="None"/> when it has none or they cannot be read (said through <paramref name="warn"/>).</summary>
    public static AudioTags Read(string path, Action<string> warn)
    {
        // The tag library runs apart, so a frame that lies about its size cannot hold the import for ever.
        var reading = Task.Run(() => ReadNow(path));
        try
        {
            if (reading.Wait(Patience)) return reading.Result;
            warn($"{path}: its tags took too long to read; they are left out");
        }
        catch (AggregateException e)
        {
            var cause = e.InnerException ?? e;
            // A file with no tags at all, or of a kind the library does not know, is no news.
            if (cause is not TagLib.UnsupportedFormatException)
                warn($"{path}: its tags cannot be read ({Clean(cause.Message.Split('\n')[0]) ?? cause.GetType().Name}); they are left out");
        }
        return None;
    }

    static AudioTags ReadNow(string path)
    {
        using var file = TagLib.File.Create(path, TagLib.ReadStyle.None);
        var tag = file.Tag;
        return new AudioTags(Clean(tag.Title), Clean(tag.JoinedPerformers is { Length: > 0 } p ? p : tag.JoinedAlbumArtists), Clean(tag.Album),
            FrontCover(tag.Pictures));
    }


    static byte[]? FrontCover(TagLib.IPicture[]? pictures)
    {
        if (pictures == null || pictures.Length == 0) return null;
        var cover = pictures.FirstOrDefault(p => p.Type == TagLib.PictureType.FrontCover) ?? pictures[0];
        var data = cover.Data;
        if (data == null || data.Count == 0 || data.Count > MaxCoverBytes) return null;
        return data.Data;
    }

    /// <summary>The text as one line a player can read, at most a title's length; null when nothing is left.</summary>
    public static string? Clean(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var builder = new StringBuilder(Math.Min(text.Length, SongImporter.MaxTitleLength + 1));
        foreach (var c in text)
        {
            var space = char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
            if (space)
            {
                if (builder.Length > 0 && builder[^1] != ' ') builder.Append(' ');
            }
            else builder.Append(c);
            if (builder.Length > SongImporter.MaxTitleLength) break;
        }
        var cleaned = builder.ToString().Trim();
        if (cleaned.Length > SongImporter.MaxTitleLength)
        {
            cleaned = cleaned[..SongImporter.MaxTitleLength].TrimEnd();
            // Never end on half of a surrogate pair.
            if (cleaned.Length > 0 && char.IsHighSurrogate(cleaned[^1])) cleaned = cleaned[..^1];
        }
        return cleaned.Length > 0 ? cleaned : null;
    }
}
