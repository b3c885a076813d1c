using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Quorvel.Framework;

/// <summary>One star: its lit image shows when it is on.</summary>
public class Star : MonoBehaviour
{
    public Image? m_Image;

    public bool IsOn
    {
        get => m_Image != null && m_Image.enabled;
        set
        {
            if (m_Image != null) m_Image.enabled = value;
        }
    }
}
