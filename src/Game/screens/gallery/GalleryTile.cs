using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Paintings;

/// <summary>One painting in the gallery's grid: its thumbnail, song, stars and date; a tap opens it full size.</summary>
public class GalleryTile : MonoBehaviour
{
    public RawImage? thumb;
    public Text? song;
    public Text? detail;
    public int index = -1;
    public GalleryList? list;

    public void OnClick()
    {
        if (index >= 0) list?.Open(index);
    }
}
