using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

/// <summary>A debug panel of seven labels; nothing writes to it.</summary>
public class DegugText : MonoBehaviour
{
    public Text? text1;
    public Text? text2;
    public Text? text3;
    public Text? text4;
    public Text? text5;
    public Text? text6;
    public Text? text7;
}
