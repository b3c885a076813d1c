using Canvasbeat.Analysis.Artwork;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.App.Import;

/// <summary>
/// An import where the picture may be left out (an empty <see cref="ImportRequest.PicturePath"/>): the song
/// is imported with a plain stand-in picture, which is then replaced by one painted from its own analysis.
/// </summary>
public static class PaintedPictureImport
{
    public static ImportedSong Import(ImportRequest request, IProgress<double>? progress = null)
    {
        if (!string.IsNullOrEmpty(request.PicturePath)) return SongImporter.Import(request, progress);
        var standIn = Path.Combine(Path.GetTempPath(), $"canvasbeat-picture-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(standIn, SongPicturePainter.PaintPng(SongTracks.Empty, 1));
            var imported = SongImporter.Import(request with { PicturePath = standIn }, progress);
            try
            {
                // Written beside it and renamed over it, so a game reading the folder never sees half a picture.
                var picture = Path.Combine(imported.Folder, imported.Song.Picture);
                var painted = picture + ".painted";
                File.WriteAllBytes(painted, SongPicturePainter.PaintPng(imported.Tracks, imported.Song.Length));
                File.Move(painted, picture, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The song is in and playable; it keeps the plain picture.
            }
            return imported;
        }
        finally
        {
            try { File.Delete(standIn); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
