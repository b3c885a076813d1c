using System.Globalization;
using System.Text;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Screens;

/// <summary>The orders the home list can be shown in, cycled by its sort button.</summary>
public enum SongOrder { Catalogue, Title, Artist, RecentlyAdded, Stars }

/// <summary>
/// Finds a song among many on the home screen: what the player types filters the list by title and artist
/// (case and accents ignored), Backspace takes a letter back, Esc clears it, and the sort button cycles the
/// list's order. The list itself is the home screen's; this only chooses what it shows.
/// </summary>
public sealed class SongFinder : MonoBehaviour
{
    public const int MaxQuery = 60;

    public SongList? list;
    public Text? queryText;
    public Text? sortText;

    private readonly StringBuilder m_query = new();
    private List<ISongData> m_all = new();
    private string[] m_keys = [];

    public string Query => m_query.ToString();
    public SongOrder Order { get; private set; } = SongOrder.Catalogue;

    /// <summary>
    /// Every song there is, in the catalogue's order; the list shows those that match, in the chosen order. Songs
    /// that come or go while the list is looked at leave the song at its top where it was.
    /// </summary>
    public void Show(IEnumerable<ISongData> songs)
    {
        var top = TopSong();
        m_all = songs.ToList();
        m_keys = m_all.Select(s => Fold(s.Name + " " + ArtistOf(s))).ToArray();
        Refresh();
        if (top is var (song, below)) KeepAtTop(song, below);
    }

    private float Step => list == null ? 0 : list.cellSize + list.spacing;

    /// <summary>The song in the list's top row and how far the list is scrolled past its start.</summary>
    private (ISongData Song, float Below)? TopSong()
    {
        if (list == null || list.Items.Count == 0 || Step <= 0 || list.scrollOffset <= 0) return null;
        var index = Math.Clamp((int)((list.scrollOffset - list.paddingTop) / Step), 0, list.Items.Count - 1);
        return (list.Items[index], list.scrollOffset - (list.paddingTop + index * Step));
    }

    private void KeepAtTop(ISongData song, float below)
    {
        var items = list!.Items;
        var index = -1;
        for (var i = 0; i < items.Count && index < 0; i++)
            if (song.Id != null ? items[i].Id == song.Id : items[i].Name == song.Name) index = i;
        if (index >= 0) list.scrollOffset = list.paddingTop + index * Step + below;
    }

    public void NextOrder()
    {
        Order = (SongOrder)(((int)Order + 1) % Enum.GetValues<SongOrder>().Length);
        Refresh();
    }

    public void Clear()
    {
        if (m_query.Length == 0) return;
        m_query.Clear();
        Refresh();
    }

    private CStateMachine? m_machine;

    protected override void Start() => m_machine = FindObjectOfType<CStateMachine>();

    protected override void Update()
    {
        // Typing is for the screen in front: on the settings over home it names a folder, not a song.
        if (m_machine?.CurrentState is { } state && state is not StateHome) return;
        var typed = Input.inputString;
        var changed = false;
        foreach (var c in typed)
            if (m_query.Length < MaxQuery && !char.IsControl(c)) { m_query.Append(c); changed = true; }
        if (Input.GetKeyDown(KeyCode.Backspace) && m_query.Length > 0)
        {
            m_query.Length--;
            // Never leave half of a character the layout typed as a pair.
            if (m_query.Length > 0 && char.IsHighSurrogate(m_query[^1])) m_query.Length--;
            changed = true;
        }
        if (changed) Refresh();
    }

    /// <summary>The songs that match what was typed, in the chosen order.</summary>
    public List<ISongData> Matching()
    {
        var words = Fold(Query).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<(ISongData Song, int Index)>();
        for (var i = 0; i < m_all.Count; i++)
            if (words.All(m_keys[i].Contains)) found.Add((m_all[i], i));
        IEnumerable<(ISongData Song, int Index)> ordered = Order switch
        {
            SongOrder.Title => found.OrderBy(f => Fold(f.Song.Name), StringComparer.Ordinal),
            // Songs without an artist after those with one.
            SongOrder.Artist => found.OrderBy(f => ArtistOf(f.Song) == "").ThenBy(f => Fold(ArtistOf(f.Song)), StringComparer.Ordinal)
                .ThenBy(f => Fold(f.Song.Name), StringComparer.Ordinal),
            // Imported songs take growing ids: the newest first, then the built-in songs as listed.
            SongOrder.RecentlyAdded => found.OrderByDescending(f => f.Song.Type == SongType.LocalSong)
                .ThenByDescending(f => f.Song.Type == SongType.LocalSong ? NumericId(f.Song) : -f.Index),
            SongOrder.Stars => found.OrderByDescending(f => f.Song.Star),
            _ => found,
        };
        return ordered.Select(f => f.Song).ToList();
    }

    private void Refresh()
    {
        var found = Matching();
        list?.ShowSong(found);
        list?.Refresh();
        // An empty list says why, rather than looking broken.
        if (queryText != null) queryText.text = m_query.Length == 0 ? "Type to find a song" : found.Count == 0 ? $"Find: {Query} · no match" : "Find: " + Query;
        if (sortText != null) sortText.text = "Sort: " + OrderName(Order);
    }

    public static string OrderName(SongOrder order) => order switch
    {
        SongOrder.Title => "title",
        SongOrder.Artist => "artist",
        SongOrder.RecentlyAdded => "newest",
        SongOrder.Stars => "stars",
        _ => "list",
    };

    private static string ArtistOf(ISongData song) => (song as SongData)?.artist ?? "";

    private static long NumericId(ISongData song) => long.TryParse(song.Id, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;

    /// <summary>Lower case without accents, so "beyonce" finds "Beyoncé" and "ISTANBUL" finds "istanbul", whatever the player's culture.</summary>
    public static string Fold(string text)
    {
        var folded = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // Combining accents (a letter written as e + ´) go; a letter with its accent built in is looked up.
            if (c is >= '\u0300' and <= '\u036F') continue;
            folded.Append(c switch
            {
                >= FoldFirst and < (char)(FoldFirst + 400) => LatinFolds[c - FoldFirst],
                _ => char.ToLowerInvariant(c),
            });
        }
        return folded.ToString();
    }

    private const char FoldFirst = '\u00C0';
    // U+00C0 to U+024F (Latin-1 Supplement and Latin Extended-A and -B), each as its lower-case letter without
    // accents: the game runs without the culture data that would decompose them.
    private const string LatinFolds =
        "aaaaaaæceeeeiiiidnooooo×ouuuuyþßaaaaaaæceeeeiiiidnooooo÷ouuuuyþyaaaaaaccccccccddddeeeeeeeeeegggggggghhhhiiiiiiiiiiĳĳjjkkĸllllllŀŀllnnnnnnnŋŋooooooœœrrrrrrssssssssttttttuuuuuuuuuuuuwwyyyzzzzzzsƀɓƃƃƅƅɔƈƈɖɗƌƌƍǝəɛƒƒɠɣƕɩɨƙƙƚƛɯɲƞɵooƣƣƥƥʀƨƨʃƪƫƭƭʈuuʊʋƴƴƶƶʒƹƹƺƻƽƽƾƿǀǁǂǃǆǆǆǉǉǉǌǌǌaaiioouuuuuuuuuuǝaaaaǣǣǥǥggkkooooǯǯjǳǳǳggƕƿnnaaǽǽǿǿaaaaeeeeiiiioooorrrruuuussttȝȝhhƞȡȣȣȥȥaaeeooooooooyyȴȵȶȷȸȹⱥȼȼƚⱦȿɀɂɂƀʉʌɇɇɉɉɋɋɍɍɏɏ";
}
