using System.Text;
using Canvasbeat.Analysis.Decoding;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Analysis.Import;

public sealed record ImportRequest(string AudioPath, string PicturePath, string? Name, int? Level, bool Ads, string DataFolder, string AssetsFolder);

public sealed record ImportedSong(string Folder, SongFile Song, SongTracks Tracks);

/// <summary>
/// Turns a player's audio file and picture into a song folder under the data folder's songs/.
/// Everything is checked and written under a hidden temporary name first, then renamed into
/// place, so a failed import leaves nothing behind.
/// </summary>
public static class SongImporter
{
    public static ImportedSong Import(ImportRequest request, IProgress<double>? progress = null)
    {
        if (request.Level is < 1) throw new ImportException($"--level must be 1 or more (got {request.Level})");
        var picture = PictureFitter.Fit(request.PicturePath);
        var kind = AudioDecoder.Detect(request.AudioPath);
        var (samples, rate) = AudioDecoder.DecodeMono(request.AudioPath);
        var tracks = SongAnalyzer.Analyze(samples, rate, progress);

        // Without the built-in list a fresh id could take one of the built-in songs' ids.
        if (!File.Exists(Path.Combine(request.AssetsFolder, SongList.Name)))
            throw new ImportException($"the built-in song list {Path.Combine(request.AssetsFolder, SongList.Name)} is missing (set CANVASBEAT_ASSETS)");
        List<CatalogueEntry> catalogue;
        try { catalogue = SongCatalogue.Load(request.AssetsFolder, request.DataFolder); }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
        {
            throw new ImportException($"the song list in {request.AssetsFolder} cannot be read: {e.Message.Split('\n')[0]}");
        }
        var name = (request.Name ?? Path.GetFileNameWithoutExtension(request.AudioPath)).Trim();
        if (name.Length == 0) throw new ImportException("the song needs a name (--name NAME)");
        if (catalogue.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new ImportException($"a song named \"{name}\" is already in the catalogue; choose another with --name");
        var level = request.Level ?? catalogue.Select(e => e.Level).DefaultIfEmpty(0).Max() + 1;

        string songs;
        try { songs = Path.Combine(DataFolder.Prepare(request.DataFolder), "songs"); Directory.CreateDirectory(songs); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            throw new ImportException(e.Message);
        }
        RemoveStaleTemporaries(songs);
        var slug = UniqueSlug(songs, Slug(name));
        var audioFile = "audio" + AudioKinds.Extension(kind);
        var song = new SongFile(name, slug, audioFile, "picture.png", Math.Round((double)samples.Length / rate, 3),
            SongCatalogue.NextId(catalogue), level, request.Ads ? 2 : 0);

        var temporary = Path.Combine(songs, $".import-{Guid.NewGuid():N}");
        var final = Path.Combine(songs, slug);
        try
        {
            Directory.CreateDirectory(temporary);
            File.Copy(request.AudioPath, Path.Combine(temporary, audioFile));
            File.WriteAllBytes(Path.Combine(temporary, song.Picture), picture);
            TracksJson.Write(Path.Combine(temporary, "tracks.json"), tracks);
            File.WriteAllText(Path.Combine(temporary, SongFile.Name), song.ToJson());
            Directory.Move(temporary, final);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new ImportException($"could not write the song into {songs}: {e.Message}");
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return new ImportedSong(final, song, tracks);
    }

    /// <summary>A folder name from the song's name: lower-case letters, digits and dashes.</summary>
    public static string Slug(string name)
    {
        var builder = new StringBuilder();
        foreach (var c in name.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(c)) builder.Append(c);
            else if ((char.IsWhiteSpace(c) || c is '-' or '_' or '.') && builder.Length > 0 && builder[^1] != '-') builder.Append('-');
        }
        var slug = builder.ToString().Trim('-');
        return slug.Length > 0 ? slug[..Math.Min(slug.Length, 60)] : "song";
    }

    static string UniqueSlug(string songs, string slug)
    {
        var candidate = slug;
        for (var n = 2; Directory.Exists(Path.Combine(songs, candidate)) || File.Exists(Path.Combine(songs, candidate)); n++)
            candidate = $"{slug}-{n}";
        return candidate;
    }

    /// <summary>An import that was killed half-way leaves its hidden folder; one older than an hour is no running import's.</summary>
    static void RemoveStaleTemporaries(string songs)
    {
        foreach (var folder in Directory.GetDirectories(songs, ".import-*"))
            if (Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddHours(-1)) TryDelete(folder);
    }

    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
