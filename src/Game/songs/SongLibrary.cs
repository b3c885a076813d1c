using Canvasbeat.Content;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Game.Songs;

/// <summary>
/// The songs of one host: the catalogue (the assets' song list, then the songs imported into the data folder)
/// read once, from the song folders' headers, and again only after an import adds a song. Each song's tracks
/// and picture are read when it is first used and kept while it is used, so a launch reads only what it plays.
/// Safe from any thread: an import on a worker tells it of a new song, and can read the folders again there, so
/// the screens only take the finished catalogue.
/// </summary>
public sealed class SongLibrary(string assetsFolder, string? dataFolder, Log log)
{
    private readonly object m_lock = new();
    private Shelf? m_shelf;
    private Shelf? m_previous;
    /// <summary>Every asset made, also by an earlier read: a scene built before an import still plays its songs.</summary>
    private readonly Dictionary<SongsData, LibrarySong> m_assets = new(ReferenceEqualityComparer.Instance);
    /// <summary>The ids of songs whose picture or tracks turned out to break their rules when they were read.</summary>
    private readonly HashSet<string> m_broken = new(StringComparer.Ordinal);

    public string AssetsFolder { get; } = Path.GetFullPath(assetsFolder);

    /// <summary>The player's data folder, whose songs/ holds the imports; null for the built-in songs alone.</summary>
    public string? DataFolder { get; } = dataFolder == null ? null : Path.GetFullPath(dataFolder);

    public string SongListPath => Path.Combine(AssetsFolder, SongListFile.Name);

    /// <summary>How often the song folders have been read: once per launch, and once more after each import.</summary>
    public int CatalogueReads => Volatile.Read(ref m_reads);
    private int m_reads;

    /// <summary>Counts the changes to the songs (imports, songs that left): a list made from an older count is out of date.</summary>
    public int Changes => Volatile.Read(ref m_changes);
    private int m_changes;

    /// <summary>The catalogue: the song list's entries, then the imported songs' in id order, with what was refused.</summary>
    public SongCatalogue Catalogue => Current.Catalogue;

    /// <summary>The catalogue over another song list (a downloaded one, a test's), with the imported songs already read.</summary>
    public SongCatalogue CatalogueWith(SongListRead list) => SongCatalogue.Build(list, Current.Imported);

    /// <summary>The songs the game scene carries, in order: the built-in song folders, then the imports the catalogue keeps.</summary>
    public IReadOnlyList<LibrarySong> Songs => Current.Songs;

    public LibrarySong? ById(string id) => Current.ById.GetValueOrDefault(id);

    /// <summary>The song whose asset this is, or null for an asset the library did not make.</summary>
    public LibrarySong? Of(SongsData asset)
    {
        lock (m_lock) return m_assets.GetValueOrDefault(asset);
    }

    /// <summary>An import added a song: the next look reads the catalogue again. What is loaded now stays as it is.</summary>
    public void SongAdded()
    {
        lock (m_lock)
        {
            Forget();
            m_changes++;
        }
    }

    /// <summary>
    /// The songs changed (a song added, or one that left): reads the folders again now, on the caller's thread, and
    /// puts the new catalogue in place at once, so a screen that looks next does not wait for the folders.
    /// </summary>
    public void Reread()
    {
        var folders = ReadFolders();
        lock (m_lock)
        {
            m_previous = m_shelf ?? m_previous;
            m_shelf = Build(folders);
            m_changes++;
        }
    }

    /// <summary>Whether the song of this id was found unreadable when it was first played or tapped.</summary>
    public bool IsBroken(string id)
    {
        lock (m_lock) return m_broken.Contains(id);
    }

    /// <summary>
    /// Reads the song's picture and tracks now, as playing it would, so a song that cannot be played is told apart
    /// before a run starts for it; true for an id the library does not hold (the catalogue's fallbacks apply).
    /// </summary>
    public bool CanPlay(string id) => ById(id) is not { } song || Use(song.Asset);

    private void Forget()
    {
        m_previous = m_shelf ?? m_previous;
        m_shelf = null;
    }

    /// <summary>
    /// Puts the song's picture and tracks into its asset, reading them the first time; false, with one error line
    /// naming the song, when they break their rules. An asset the library did not make is taken as it is.
    /// </summary>
    public bool Use(SongsData asset)
    {
        if (Of(asset) is not { } song) return true;
        lock (m_lock)
        {
            if (song.IsLoaded) return true;
            try
            {
                SongAssetLoader.Fill(asset, song.Header.Load());
                song.IsLoaded = true;
                return true;
            }
            catch (ContentException e) { log.Error($"Song '{e.Song ?? song.Title}': {e.Message}."); }
            catch (OutOfMemoryException) { log.Error($"Song '{song.Title}': the picture is too large to decode."); }
            if (song.Id != null) m_broken.Add(song.Id);
            return false;
        }
    }

    /// <summary>The song is no longer used: its picture and tracks go, to be read again when it is used again.</summary>
    public void Release(SongsData asset)
    {
        if (Of(asset) is not { } song) return;
        lock (m_lock)
        {
            if (!song.IsLoaded) return;
            SongAssetLoader.Empty(asset);
            song.IsLoaded = false;
        }
    }

    private Shelf Current
    {
        get
        {
            int changes;
            lock (m_lock)
            {
                // A song list that could not be read is tried again at the next look; a good one is kept.
                if (m_shelf is { Catalogue.List.Problem: not null }) Forget();
                if (m_shelf != null) return m_shelf;
                changes = m_changes;
            }
            // The folders are read outside the lock: a worker's look at one song does not wait for a whole read.
            var folders = ReadFolders();
            lock (m_lock)
            {
                if (m_shelf != null) return m_shelf;
                var shelf = Build(folders);
                // Changed again while this was read: it is good for this look, and the next one reads again.
                if (changes == m_changes) m_shelf = shelf;
                return shelf;
            }
        }
    }

    private sealed record Folders(SongListRead List, SongFolders BuiltIn, SongFolders Imported);

    private Folders ReadFolders()
    {
        Interlocked.Increment(ref m_reads);
        var list = SongListFile.Read(SongListPath);
        var builtIn = SongFolders.ReadHeaders(Path.Combine(AssetsFolder, SongCatalogue.SongsFolderName));
        foreach (var problem in builtIn.Problems) log.Error($"Song '{problem.Song}': {problem.Message}.");
        var imported = DataFolder == null ? SongFolders.None : SongFolders.ReadHeaders(Path.Combine(DataFolder, SongCatalogue.SongsFolderName));
        return new(list, builtIn, imported);
    }

    private Shelf Build(Folders folders)
    {
        var (list, builtIn, imported) = folders;
        var catalogue = SongCatalogue.Build(list, imported);
        var before = new Dictionary<string, LibrarySong>(StringComparer.Ordinal);
        foreach (var song in m_previous?.Songs ?? []) before.TryAdd(song.Header.Folder, song);

        var songs = new List<LibrarySong>();
        var titles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Two built-in folders of one title: the first is kept. A built-in song answers to the list's id of its title.
        foreach (var header in builtIn.Songs)
            if (titles.Add(header.Song.Title))
                songs.Add(Shelve(header, catalogue.Entries.FirstOrDefault(e => !e.Imported && e.Name == header.Song.Title)?.Id, before));
        var admitted = catalogue.Entries.Where(e => e.Imported).ToDictionary(e => e.Folder!, StringComparer.Ordinal);
        foreach (var header in imported.Songs)
            if (admitted.TryGetValue(header.Folder, out var entry) && titles.Add(header.Song.Title))
                songs.Add(Shelve(header, entry.Id, before));
        return new Shelf(catalogue, imported, songs);
    }

    /// <summary>A song read before keeps its asset (and what is loaded in it) when its folder says the same.</summary>
    private LibrarySong Shelve(SongHeader header, string? id, Dictionary<string, LibrarySong> previous)
    {
        if (previous.GetValueOrDefault(header.Folder) is { } before &&
            before.Id == id && before.Header.Song == header.Song && before.Header.AudioPath == header.AudioPath)
            return before;
        var song = new LibrarySong(header, id, SongAssetLoader.Shell(header));
        m_assets.Add(song.Asset, song);
        return song;
    }

    /// <summary>What one read of the song folders found.</summary>
    private sealed class Shelf
    {
        public Shelf(SongCatalogue catalogue, SongFolders imported, List<LibrarySong> songs)
        {
            Catalogue = catalogue;
            Imported = imported;
            Songs = songs;
            foreach (var song in songs)
                if (song.Id != null) ById.TryAdd(song.Id, song);
        }

        public SongCatalogue Catalogue { get; }
        public SongFolders Imported { get; }
        public IReadOnlyList<LibrarySong> Songs { get; }
        public Dictionary<string, LibrarySong> ById { get; } = new(StringComparer.Ordinal);
    }
}
