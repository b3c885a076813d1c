using System.Text;
using Canvasbeat.Analysis.Artwork;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Content;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Files;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Analysis.Import;

/// <summary>
/// An empty <see cref="PicturePath"/> means the song has no picture of its own: one is painted from its analysis.
/// <see cref="Decoder"/> is the player's own decoder, when the window library is there.
/// </summary>
public sealed record ImportRequest(string AudioPath, string PicturePath, string? Name, int? Level, bool Ads, string DataFolder, string AssetsFolder,
    IAudioDecoder? Decoder = null)
{
    /// <summary>Where a warning goes (tags that cannot be read, a cover that cannot be used); standard error unless set.</summary>
    public Action<string> Warn { get; init; } = Console.Error.WriteLine;

    /// <summary>The id the song had before (a library file analysed again, or back after a while), kept when no other song took it.</summary>
    public string? Id { get; init; }
}

public sealed record ImportedSong(string Folder, SongFile Song, SongTracks Tracks);

/// <summary>
/// Turns a player's audio file and picture (or one painted from the music) into a song folder under the data folder's songs/.
/// Everything is checked and written under a hidden work folder first, then renamed into place, so a
/// failed import leaves nothing behind; a killed one leaves a work folder that the next import clears.
/// </summary>
public static class SongImporter
{
    /// <summary>The longest title kept; the catalogue's rows and the game's labels have no room for more.</summary>
    public const int MaxTitleLength = 100;

    public static ImportedSong Import(ImportRequest request, IProgress<double>? progress = null)
    {
        // The cheap checks come first, so a taken name or a bad data folder fails before minutes of analysis.
        if (request.Level is < 1 or > SongIds.MaxLevel) throw new ImportException($"--level must be 1 to {SongIds.MaxLevel} (got {request.Level})");
        // Only a regular file is read: a FIFO would block the tag reader and the decoder, and a device would never end.
        if (!Directory.Exists(request.AudioPath))
        {
            try { ContentFile.Check(request.AudioPath, ContentLimits.AudioBytes, request.AudioPath); }
            catch (ContentException e) { throw new ImportException(e.Message); }
        }
        // What the tags could not say only matters once the audio itself has read.
        var tagTrouble = new List<string>();
        var tags = Directory.Exists(request.AudioPath) ? AudioTags.None : AudioTags.Read(request.AudioPath, tagTrouble.Add);
        // A name the player gives is theirs to choose; one taken from the tags or the file name is made unique.
        var given = request.Name != null;
        var name = (request.Name ?? tags.Title ?? TitleFromFileName(request.AudioPath)).Trim();
        if (name.Length == 0) throw new ImportException("the song needs a name (--name NAME)");
        if (name.Any(char.IsControl)) throw new ImportException("the song's name may not hold control characters");
        if (name.Length > MaxTitleLength) throw new ImportException($"the song's name is {name.Length} characters long; at most {MaxTitleLength} fit");
        // A name taken from the tags or the file is made free under the songs' lock below; here only the list is checked.
        if (given) CheckName(Catalogue(request).Entries, name);
        else SongList(request);
        string songs;
        if (FolderCheck.Problem(Path.Combine(request.DataFolder, "songs")) is { } problem)
            throw new ImportException($"the songs cannot be kept in the data folder {request.DataFolder}: {problem}");
        try { songs = Directory.CreateDirectory(Path.Combine(request.DataFolder, "songs")).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"the data folder {request.DataFolder} cannot be written: {e.Message}");
        }

        var picture = string.IsNullOrEmpty(request.PicturePath) ? CoverOf(request, tags) : PictureFitter.Fit(request.PicturePath);
        var kind = AudioDecoder.Detect(request.AudioPath);
        AnalysisResult analysis;
        using (var stream = AudioDecoder.Open(request.AudioPath, request.Decoder)) analysis = SongAnalyzer.AnalyzeDetailed(stream, progress);
        tagTrouble.ForEach(request.Warn);
        // The game refuses a song whose length is not above zero, and a shorter one could not be played anyway.
        if (analysis.Length < 1)
            throw new ImportException($"{request.AudioPath}: the audio is {analysis.Length:0.###} s long; a song must last at least 1 s");
        var tracks = analysis.Tracks;
        picture ??= SongPicturePainter.PaintPng(tracks, analysis.Length);

        ImportLeftovers.Clean(songs);
        var audioFile = "audio" + AudioKinds.Extension(kind);
        string temporary;
        FileStream work;
        try { (temporary, work) = ImportLeftovers.Begin(songs); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"could not write the song into {songs}: {e.Message}");
        }
        string? final = null;
        try
        {
            Directory.CreateDirectory(temporary);
            File.Copy(request.AudioPath, Path.Combine(temporary, audioFile));
            File.WriteAllBytes(Path.Combine(temporary, "picture.png"), picture);
            TracksJson.Write(Path.Combine(temporary, TracksFile.Name), tracks);
            // The id and folder name are chosen and taken under the lock, so parallel imports cannot pick the same.
            using var held = SongsLock.Take(songs);
            var (catalogue, ids) = Catalogue(request, report: true);
            if (given) CheckName(catalogue, name);
            else name = FreeName(catalogue, name);
            int level;
            try { level = request.Level ?? SongIds.NextLevel(catalogue.Select(e => e.Level)); }
            catch (ContentException e) { throw new ImportException(e.Message); }
            var slug = SongFolderName.Choose(name, songs, Directory.GetFileSystemEntries(songs).Select(Path.GetFileName)!,
                OperatingSystem.IsWindows() ? SongFolderName.WindowsMaxPath : int.MaxValue);
            var song = new SongFile(name, slug, audioFile, "picture.png", Math.Round(analysis.Length, 3),
                KeptOrNextId(request.Id, ids), level, request.Ads ? 2 : 0, tags.Artist, tags.Album);
            File.WriteAllText(Path.Combine(temporary, SongFile.Name), song.ToJson());
            final = Path.Combine(songs, slug);
            MoveIntoPlace(temporary, final);
            return new ImportedSong(final, song, tracks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The work folder is an inner detail: the message names the song's place in songs/.
            throw new ImportException($"could not write the song into {songs}: {e.Message.Replace(temporary, final ?? songs)}");
        }
        finally
        {
            ImportLeftovers.End(temporary, work);
        }
    }

    /// <summary>
    /// Renames the finished work folder to its name. Windows refuses while any file inside is open, and a virus
    /// scanner opens fresh files for a moment: it is tried again for about two seconds before the import fails.
    /// </summary>
    static void MoveIntoPlace(string temporary, string final)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Move(temporary, final);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && OperatingSystem.IsWindows() && attempt < 20
                && Directory.Exists(temporary) && !Directory.Exists(final))
            {
                Thread.Sleep(10 * attempt);
            }
        }
    }

    /// <summary>The ids in the song.json of each of these folders that has one.</summary>
    static IEnumerable<string> IdsInFolders(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            string? id = null;
            try { id = SongFile.Read(Path.Combine(folder, SongFile.Name)).Id; }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { }
            if (id != null) yield return id;
        }
    }

    /// <summary>Without the whole built-in list a fresh id could take one of the built-in songs' ids.</summary>
    static SongListRead SongList(ImportRequest request)
    {
        var path = Path.Combine(request.AssetsFolder, SongListFile.Name);
        if (!File.Exists(path)) throw new ImportException($"the built-in song list {path} is missing (set CANVASBEAT_ASSETS)");
        var list = SongListFile.Read(path);
        if (!list.Complete) throw new ImportException($"the song list in {request.AssetsFolder} cannot be read: {list.Problem}");
        return list;
    }

    /// <summary>
    /// The catalogue, and every id taken: the catalogue's, and those in the song.json of folders it refuses (once
    /// such a folder is mended its id must still be its own). The songs are read by their headers, as the game
    /// lists them, each song.json once: a library's import must not read every song's tracks and picture again.
    /// </summary>
    static (List<CatalogueEntry> Entries, List<string> Ids) Catalogue(ImportRequest request, bool report = false)
    {
        var folders = SongFolders.ReadHeaders(Path.Combine(request.DataFolder, SongCatalogue.SongsFolderName));
        var catalogue = SongCatalogue.Build(SongList(request), folders);
        if (report) foreach (var warning in catalogue.Warnings) request.Warn(warning);
        var ids = catalogue.Entries.Select(e => e.Id)
            .Concat(folders.Songs.Select(s => s.Song.Id).OfType<string>())
            .Concat(IdsInFolders(folders.Problems.Select(p => p.Folder)))
            .ToList();
        return ([.. catalogue.Entries], ids);
    }

    static void CheckName(List<CatalogueEntry> catalogue, string name)
    {
        if (catalogue.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new ImportException($"a song named \"{name}\" is already in the catalogue; choose another with --name");
    }

    static string KeptOrNextId(string? wanted, List<string> taken) =>
        wanted != null && SongIds.Fault(wanted) == null && !taken.Contains(wanted, StringComparer.Ordinal) ? wanted : SongIds.NextId(taken);

    /// <summary>The embedded front cover fitted as any picture is; a cover that cannot be used is said once and the picture painted.</summary>
    static byte[]? CoverOf(ImportRequest request, AudioTags tags)
    {
        if (tags.Cover == null) return null;
        try { return PictureFitter.Fit($"{request.AudioPath}: its embedded cover", tags.Cover); }
        catch (ImportException e)
        {
            request.Warn($"{e.Message}; a picture is painted from the music instead");
            return null;
        }
    }

    /// <summary>
    /// The file's name without its folder, extension and leading track number: "03 - Night Drive.mp3", "03 Night
    /// Drive.mp3" and "1-03. Night Drive.mp3" are "Night Drive"; a number that may be the title's own ("99 Luftballons") stays.
    /// </summary>
    public static string TitleFromFileName(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(Path.TrimEndingDirectorySeparator(path));
        var match = System.Text.RegularExpressions.Regex.Match(stem, @"^\s*(\d{1,2}[-.])?(\d{1,3}\s*[-._)]\s*|0\d{1,2}\s+)(?=\S)");
        var title = match.Success ? stem[match.Length..] : stem;
        return AudioTags.Clean(title) ?? AudioTags.Clean(stem) ?? "";
    }

    /// <summary>The name, or the first of "name (2)", "name (3)", ... that no song has taken.</summary>
    static string FreeName(List<CatalogueEntry> catalogue, string name)
    {
        var taken = new HashSet<string>(catalogue.Select(e => e.Name), StringComparer.OrdinalIgnoreCase);
        if (!taken.Contains(name)) return name;
        for (var n = 2; ; n++)
        {
            var suffix = $" ({n})";
            var candidate = (name.Length + suffix.Length > MaxTitleLength ? name[..(MaxTitleLength - suffix.Length)].TrimEnd() : name) + suffix;
            if (!taken.Contains(candidate)) return candidate;
        }
    }
}
