/*
 * Writes the song's name to the label, or "---" when the song or its name is null.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Quorvel.Framework;

/// <summary>The title of the selected song.</summary>
public class SongInfoUI : MonoBehaviour
{
    public Text? songNameText;

    public void show(ISongData? song)
    {
        if (songNameText != null) songNameText.text = song?.Name ?? "---";
    }
}
