using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>A row of stars; the first <c>num</c> are lit.</summary>
public class StarList : MonoBehaviour
{
    public Star[] m_stars = [];

    public void SetStar(int num)
    {
        for (var i = 0; i < m_stars.Length; i++)
            if (m_stars[i] != null) m_stars[i].IsOn = i < num;
    }
}
