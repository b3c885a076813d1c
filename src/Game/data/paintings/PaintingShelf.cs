using Canvasbeat.Content;
using Canvasbeat.Files;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Game.Paintings;

/// <summary>One kept painting: what its name says and where its file is.</summary>
public sealed record PaintingEntry(PaintingName Name, string Path);

/// <summary>
/// The player's paintings in the data folder's "paintings/", each a PNG written atomically, with a small
/// copy under "paintings/thumbs/" made once (when it is kept, or the first time a painting without one
/// is shown) and then read from there. A painting that cannot be read is left out and named in the log
/// once per shelf.
/// </summary>
public sealed class PaintingShelf
{
    public const string FolderName = "paintings";
    public const string ThumbsFolderName = "thumbs";
    public const int ThumbWidth = 130;
    public const int ThumbHeight = 84;

    private readonly Action<string>? m_warn;
    private readonly Dictionary<string, Texture2D> m_thumbs = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_unreadable = new(StringComparer.Ordinal);

    public PaintingShelf(string dataFolder, Action<string>? warn = null)
    {
        Folder = System.IO.Path.Combine(dataFolder, FolderName);
        ThumbsFolder = System.IO.Path.Combine(Folder, ThumbsFolderName);
        m_warn = warn;
    }

    public string Folder { get; }
    public string ThumbsFolder { get; }

    /// <summary>Writes the painting (and its thumbnail) under a name of its own; returns where it went.</summary>
    public PaintingEntry Keep(PaintingName name, Texture2D painting)
    {
        Directory.CreateDirectory(Folder);
        // What a killed writer left half-written never becomes a painting; it goes here.
        AtomicFile.DeleteLeftoverTemps(Folder);
        // Two runs finished in one millisecond must not share a file: the later moves on a millisecond.
        while (File.Exists(System.IO.Path.Combine(Folder, name.FileName))) name = name with { FinishedUtc = name.FinishedUtc.AddMilliseconds(1) };
        var entry = new PaintingEntry(name, System.IO.Path.Combine(Folder, name.FileName));
        AtomicFile.WriteAllBytes(entry.Path, PaintingImage.EncodePng(painting));
        var thumb = PaintingImage.Shrink(painting, ThumbWidth, ThumbHeight);
        m_thumbs[entry.Path] = thumb;
        TryWriteThumb(entry, thumb);
        return entry;
    }

    /// <summary>The paintings whose names this shelf makes, newest first; a folder not made yet holds none.</summary>
    public IReadOnlyList<PaintingEntry> List()
    {
        string[] files;
        try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + PaintingName.Extension) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(Folder, $"The paintings folder cannot be read: {e.Message}");
            return [];
        }
        var entries = new List<PaintingEntry>(files.Length);
        foreach (var file in files)
            if (PaintingName.Parse(System.IO.Path.GetFileName(file)) is { } name) entries.Add(new PaintingEntry(name, file));
        entries.Sort((a, b) => b.Name.FinishedUtc.CompareTo(a.Name.FinishedUtc));
        return entries;
    }

    /// <summary>The paintings that can be shown, newest first, each with its thumbnail; the others are left out.</summary>
    public IReadOnlyList<(PaintingEntry Entry, Texture2D Thumb)> Readable()
    {
        var list = new List<(PaintingEntry, Texture2D)>();
        foreach (var entry in List())
            if (Thumbnail(entry) is { } thumb) list.Add((entry, thumb));
        return list;
    }

    /// <summary>The small copy: kept in memory once made, read from the thumbnails folder, or made from the painting and written there.</summary>
    public Texture2D? Thumbnail(PaintingEntry entry)
    {
        if (m_thumbs.TryGetValue(entry.Path, out var known)) return known;
        if (m_unreadable.Contains(entry.Path)) return null;
        var thumbPath = ThumbPath(entry);
        Texture2D? thumb = null;
        if (File.Exists(thumbPath) && File.GetLastWriteTimeUtc(thumbPath) >= File.GetLastWriteTimeUtc(entry.Path))
        {
            try { thumb = PictureLoader.Load(thumbPath); }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { thumb = null; }
        }
        if (thumb == null)
        {
            if (Full(entry) is not { } painting) return null;
            thumb = PaintingImage.Shrink(painting, ThumbWidth, ThumbHeight);
            TryWriteThumb(entry, thumb);
        }
        m_thumbs[entry.Path] = thumb;
        return thumb;
    }

    /// <summary>The painting at full size, read from its file; null (and one line in the log) when it cannot be read.</summary>
    public Texture2D? Full(PaintingEntry entry)
    {
        if (m_unreadable.Contains(entry.Path)) return null;
        try { return PictureLoader.Load(entry.Path); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Warn(entry.Path, $"The painting '{System.IO.Path.GetFileName(entry.Path)}' is left out of the gallery: {e.Message}");
            return null;
        }
    }

    private string ThumbPath(PaintingEntry entry) => System.IO.Path.Combine(ThumbsFolder, System.IO.Path.GetFileName(entry.Path));

    private void TryWriteThumb(PaintingEntry entry, Texture2D thumb)
    {
        // A thumbnail is only a shortcut: one that cannot be written is made again next time.
        try { AtomicFile.WriteAllBytes(ThumbPath(entry), PaintingImage.EncodePng(thumb)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Warn(string path, string line)
    {
        if (m_unreadable.Add(path)) m_warn?.Invoke(line);
    }
}
