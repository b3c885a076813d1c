using Canvasbeat.Content.Catalogue;
using Canvasbeat.Files;

namespace Canvasbeat.Content.Songs;

/// <summary>One song folder that was refused: its folder, the song's title (or the folder's name) and why.</summary>
public sealed record FolderProblem(string Folder, string Song, string Message);

/// <summary>
/// Every song folder under a root. Hidden folders (an import being written, a leftover) are never songs;
/// one bad folder costs only that song. Read whole, each song is a <see cref="SongFolder"/>; by their headers,
/// a <see cref="SongHeader"/> whose picture and tracks are read when it is played.
/// </summary>
public sealed record SongFolders(IReadOnlyList<SongHeader> Songs, IReadOnlyList<FolderProblem> Problems)
{
    public static readonly SongFolders None = new([], []);

    /// <summary>The songs read whole, in the order the catalogue lists them: numeric ids first, then other ids, then by folder name.</summary>
    public static SongFolders Read(string root) => Read(root, SongFolder.Read);

    /// <summary>The songs by their headers, in the catalogue's order: no picture and no tracks are opened.</summary>
    public static SongFolders ReadHeaders(string root) => Read(root, SongHeader.Read);

    private static SongFolders Read(string root, Func<string, string?, SongHeader> read)
    {
        if (string.IsNullOrEmpty(root) || root.Contains('\0') || !Directory.Exists(root)) return None;
        var realRoot = FolderPath.Real(root);
        string[] folders;
        try { folders = Directory.GetDirectories(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new([], [new FolderProblem(root, Path.GetFileName(root), $"the songs in {root} cannot be read: {e.Message}")]);
        }
        var songs = new List<SongHeader>();
        var problems = new List<FolderProblem>();
        foreach (var folder in folders.Order(StringComparer.Ordinal))
        {
            var slug = Path.GetFileName(folder);
            if (slug.StartsWith('.')) continue;
            try
            {
                if (slug.Any(char.IsControl)) throw new ContentException("the folder's name holds a control character");
                songs.Add(read(folder, realRoot));
            }
            catch (ContentException e) { problems.Add(new(folder, e.Song ?? Printable.Escape(slug), e.Message)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                problems.Add(new(folder, Printable.Escape(slug), $"the song's folder cannot be read: {e.Message}"));
            }
            catch (OutOfMemoryException)
            {
                problems.Add(new(folder, Printable.Escape(slug), "the song's files are too large to read"));
            }
        }
        var ordered = songs.OrderBy(s => s.Song.Id is { } id ? SongIds.Numeric(id) ?? long.MaxValue : long.MaxValue)
            .ThenBy(s => s.Song.Id ?? "", StringComparer.Ordinal).ThenBy(s => s.Slug, StringComparer.Ordinal).ToList();
        return new(ordered, problems);
    }
}
