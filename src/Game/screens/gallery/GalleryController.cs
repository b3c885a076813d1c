using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Paintings;

/// <summary>The gallery screen: the player's paintings newest first; a tap shows one full size, a tap on it (or back) closes it.</summary>
public class GalleryController : MonoBehaviour
{
    public GalleryList? list;
    public GameObject? viewer;
    public RawImage? viewerImage;
    public Text? viewerCaption;
    public GameObject? emptyNotice;
    public Action? OnBackClick;

    private PaintingShelf? m_shelf;

    public bool ViewerOpen => viewer != null && viewer.activeSelf;

    protected override void Start()
    {
        viewer?.SetActive(false);
        m_shelf = RunKeepsake.ShelfOf(host);
        var items = m_shelf?.Readable() ?? [];
        emptyNotice?.SetActive(items.Count == 0);
        if (list == null) return;
        list.onOpen = Open;
        list.Show(items);
    }

    public void Open(int index)
    {
        if (list == null || m_shelf == null || index < 0 || index >= list.Items.Count || viewer == null) return;
        var entry = list.Items[index].Entry;
        // A painting that went bad since its thumbnail was made shows the thumbnail, larger.
        if (viewerImage != null) viewerImage.texture = m_shelf.Full(entry) ?? list.Items[index].Thumb;
        if (viewerCaption != null) viewerCaption.text = entry.Name.Song + "   " + GalleryList.Detail(entry.Name) + "   " + entry.Name.Score;
        viewer.SetActive(true);
    }

    public void Close() => viewer?.SetActive(false);

    /// <summary>Back closes the painting shown full size first, then leaves the gallery.</summary>
    public void Back()
    {
        if (ViewerOpen) Close();
        else OnBackClick?.Invoke();
    }
}
