using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Songs;

namespace Quorvel.Framework;

/// <summary>A song card's picture and numbers: the song's thumbnail (dimmed, with a lock, while the song is locked), its length on the picture's corner and its best score.</summary>
public class SongCardPicture : MonoBehaviour
{
    public static readonly Color Dimmed = new(0.42f, 0.42f, 0.48f, 1);

    public RawImage? thumb;
    public GameObject? padlock;
    public Text? details;
    public Text? length;

    public void Show(ISongData song, bool locked)
    {
        var thumbnails = SongThumbnails.Of(host);
        if (thumb != null)
        {
            thumb.texture = thumbnails?.For(song.Id, song.Name);
            thumb.enabled = thumb.texture != null;
            thumb.color = locked ? Dimmed : Color.white;
        }
        padlock?.SetActive(locked);
        var duration = thumbnails?.LengthOf(song.Id, song.Name) ?? "";
        if (length != null)
        {
            length.text = duration;
            // The badge's back goes with its text: no empty dark patch on a card of unknown length.
            length.transform.parent?.gameObject.SetActive(duration.Length > 0);
        }
        if (details == null) return;
        var best = host.Environment?.Settings.GetInt(RunKeepsake.BestScoreKey(song.Level), 0) ?? 0;
        details.text = best > 0 ? string.Create(CultureInfo.InvariantCulture, $"Best {best}") : "";
    }
}
