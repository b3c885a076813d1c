using System.Text;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.Game.Screens;

/// <summary>
/// The settings screen's music folder: its row shows the folder (or none) and how the catching up with it goes;
/// Change opens a card where the player types or pastes the folder's path (raylib has no folder picker) or drops
/// the folder onto the window. A folder that cannot be the music folder is said in one line on the card, and
/// nothing changes until one that can is given.
/// </summary>
public sealed class MusicFolderSetting : MonoBehaviour
{
    public const int MaxPath = 1024;
    public const string None = "none";
    /// <summary>Held Backspace takes letters back this long after the first, then one each <see cref="RepeatSeconds"/>.</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatSeconds = 0.04f;

    public Text? folderText;
    public Text? statusText;
    public Text? changeCaption;
    public GameObject? editor;
    public Text? fieldText;
    public Text? problemText;
    /// <summary>How many letters of a path the row and the field show; the start of a longer one gives way.</summary>
    public int rowColumns = 34;
    public int fieldColumns = 38;
    public int problemColumns = 56;

    private readonly StringBuilder m_typed = new();
    private float m_repeatAt;
    private int m_openedFrame = -1;

    // Looked up once: the row asks every frame.
    private IMusicFolder? Service => m_service ??= host.Services.TryGet<IMusicFolder>();
    private IMusicFolder? m_service;

    public bool IsEditing => editor != null && editor.activeSelf;
    public string Typed => m_typed.ToString();
    /// <summary>What is wrong with the folder given, as one line (the card shows it wrapped); empty when nothing is.</summary>
    public string Problem { get; private set; } = "";

    protected override void Start() => ShowRow();

    /// <summary>The card, with the folder named now to start from.</summary>
    public void Open()
    {
        if (editor == null) return;
        m_typed.Clear().Append(Service?.Folder ?? "");
        Say("");
        editor.SetActive(true);
        m_openedFrame = Time.frameCount;
        ShowField();
    }

    public void Save()
    {
        if (Service is not { } service)
        {
            Say("The music folder cannot be changed here.");
            return;
        }
        if (service.Set(Typed) is { } problem)
        {
            Say(Capital(problem) + ".");
            return;
        }
        Close();
    }

    public void ClearFolder()
    {
        Service?.Clear();
        Close();
    }

    public void Cancel() => Close();

    /// <summary>A folder dropped onto the window: it is taken as if typed and saved.</summary>
    public void Take(string folder)
    {
        if (!IsEditing) Open();
        m_typed.Clear().Append(folder.Length > MaxPath ? folder[..MaxPath] : folder);
        ShowField();
        Save();
    }

    private void Close()
    {
        editor?.SetActive(false);
        ShowRow();
    }

    protected override void Update()
    {
        ShowRow();
        if (!IsEditing) return;
        var changed = false;
        foreach (var c in Input.inputString)
            if (m_typed.Length < MaxPath && !char.IsControl(c)) { m_typed.Append(c); changed = true; }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            changed |= TakeBack();
            m_repeatAt = Time.unscaledTime + RepeatDelay;
        }
        else if (Input.GetKey(KeyCode.Backspace) && Time.unscaledTime >= m_repeatAt)
        {
            changed |= TakeBack();
            m_repeatAt = Time.unscaledTime + RepeatSeconds;
        }
        // Enter saves, unless the focus ring is on one of the card's buttons, which Enter presses instead.
        if (Input.GetKeyDown(KeyCode.Return) && Time.frameCount != m_openedFrame && FindObjectOfType<FocusNavigator>()?.Focused == null) Save();
        else if (changed) Say("");
        ShowField();
    }

    private bool TakeBack()
    {
        if (m_typed.Length == 0) return false;
        m_typed.Length--;
        // Never leave half of a character typed as a pair.
        if (m_typed.Length > 0 && char.IsHighSurrogate(m_typed[^1])) m_typed.Length--;
        return true;
    }

    private (string? Folder, string? Status, bool Shown) m_row;

    private void ShowRow()
    {
        var service = Service;
        var (folder, status) = (service?.Folder, service?.Status);
        // The same texts as last frame: nothing to make again.
        if (m_row.Shown && ReferenceEquals(folder, m_row.Folder) && ReferenceEquals(status, m_row.Status)) return;
        m_row = (folder, status, true);
        Put(folderText, folder == null ? None : Tail(Shortened(folder), rowColumns));
        Put(statusText, status ?? (folder == null ? "Name a folder and its music becomes songs." : ""));
        Put(changeCaption, folder == null ? "Set" : "Change");
    }

    private void ShowField()
    {
        // A caret that blinks, so the field reads as one to type into.
        var caret = (int)(Time.unscaledTime * 2) % 2 == 0 ? "|" : " ";
        Put(fieldText, Tail(Typed, fieldColumns - 1) + caret);
    }

    private void Say(string problem)
    {
        Problem = problem;
        Put(problemText, Wrap(problem, problemColumns));
    }

    /// <summary>Breaks a line at spaces (a long path anywhere) so it stays inside the card.</summary>
    public static string Wrap(string text, int columns)
    {
        var lines = new List<string>();
        var current = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > columns)
            {
                lines.Add(current.ToString());
                current.Clear();
            }
            if (current.Length > 0) current.Append(' ');
            current.Append(word);
            while (current.Length > columns)
            {
                var cut = char.IsHighSurrogate(current[columns - 1]) ? columns - 1 : columns;
                lines.Add(current.ToString(0, cut));
                current.Remove(0, cut);
            }
        }
        if (current.Length > 0) lines.Add(current.ToString());
        return string.Join("\n", lines);
    }

    private static void Put(Text? text, string value)
    {
        if (text != null && text.text != value) text.text = value;
    }

    private static string Capital(string line) => line.Length == 0 ? line : char.ToUpperInvariant(line[0]) + line[1..];

    /// <summary>The home folder as ~, as a player knows it.</summary>
    private static string Shortened(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))) return "~" + folder[home.Length..];
        return folder;
    }

    /// <summary>The end of a long path, which tells it apart, behind an ellipsis.</summary>
    public static string Tail(string text, int columns)
    {
        if (text.Length <= columns) return text;
        var start = text.Length - (columns - 1);
        if (char.IsLowSurrogate(text[start])) start++;
        return "…" + text[start..];
    }
}
