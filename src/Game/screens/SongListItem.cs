using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>One cell of a song list: order, title, stars, a play or ad icon, and a preview control.</summary>
public class SongListItem : MonoBehaviour
{
    public const string TutorialSongName = "Tundrel";
    public const float ImpressionSeconds = 3.0f;

    public ISongData? itemData;
    public Text? nameText;
    public Text? orderText;
    /// <summary>The song's artist under its title, when its tags named one.</summary>
    public Text? artistText;
    public StarList? m_starList;
    public Image? m_PlayIcon;
    public Image? m_AdsIcon;
    public float impressionTime;
    public bool isAnalysis;
    public bool isLocked;
    public Context? context;

    public void UpdateContent(ISongData song)
    {
        setItemData(song);
        // The list re-binds its cells often (a refresh, a new order): the start already due stays the only one,
        // and a cell now showing another song must not start that one in the tutorial song's place.
        if (CustomUserData.TutorialCompleted() == 0 && song.Name == TutorialSongName)
        {
            if (!IsInvoking(nameof(PlayTutorialSong))) Invoke(nameof(PlayTutorialSong), 1f);
        }
        else CancelInvoke(nameof(PlayTutorialSong));
    }

    public void setItemData(ISongData song)
    {
        itemData = song;
        isLocked = song.UnlockCondition != UnlockType.Default && CustomUserData.CheckIfTheSongIsUnlocked(song.Name);
        if (nameText != null && song.Name != null) nameText.text = song.Name;
        if (artistText != null) artistText.text = (song as SongData)?.artist ?? "";
        if (m_PlayIcon != null) m_PlayIcon.gameObject.SetActive(!isLocked);
        if (m_AdsIcon != null) m_AdsIcon.gameObject.SetActive(isLocked);
        GetComponent<SongCardPicture>()?.Show(song, isLocked);
        if (m_starList != null)
        {
            Debug.Log(song.Name ?? "");
            m_starList.SetStar(song.Star);
        }
    }

    public void setOrderText(int order)
    {
        if (orderText != null) orderText.text = order.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
    }

    public void OnItemClick()
    {
        if (itemData == null) return;
        // The click is logged even when no context or handler is there to receive it.
        Bootstrap.GetService<IEngagementAnalyticService>()?.UpdateContext(itemData).LogEventSongClick();
        context?.OnPlayClicked?.Invoke(itemData);
    }

    public void OnItemPreviewClick()
    {
        if (itemData != null) context?.OnPreviewClicked?.Invoke(itemData);
    }

    /// <summary>
    /// Started by name through Invoke, so it takes no parameters.
    /// </summary>
    public void PlayTutorialSong() => OnItemClick();

    public void UpdatePosition(float position, float viewportPosition)
    {
        transform.localPosition = new Vector3(0, viewportPosition, 0);
    }

    protected override void Update()
    {
        impressionTime += Time.deltaTime;
        // The time keeps growing past 3 seconds, so the flag is what keeps the event from being
        // logged again on the next frame. A cell without a song waits until it has one.
        if (impressionTime > ImpressionSeconds && !isAnalysis && itemData != null)
        {
            isAnalysis = true;
            Bootstrap.GetService<IEngagementAnalyticService>()?.UpdateContext(itemData).LogEventSongImpression();
        }
    }
}
