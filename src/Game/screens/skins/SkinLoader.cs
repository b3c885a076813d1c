using System.Numerics;
using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>A placeholder in a screen scene that shows the current skin's view of its name.</summary>
public class SkinLoader : MonoBehaviour
{
    public string m_ViewName = "";
    public GameObject? m_instance;

    protected override void Awake() => Load();

    public void Load()
    {
        if (string.IsNullOrEmpty(m_ViewName)) return;
        var data = Bootstrap.GetService<SkinManager>()?.GetData(m_ViewName);
        if (data?.view == null) return;
        // Made under the placeholder and then lifted to the top, so it lands in the placeholder's scene.
        var instance = Instantiate(data.view, Vector3.Zero, Quaternion.Identity, transform);
        instance.transform.SetParent(null);
        m_instance = instance;
    }

    public void Reload()
    {
        if (m_instance != null)
        {
            Destroy(m_instance);
            m_instance = null;
        }
        Load();
    }
}
