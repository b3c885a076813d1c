using System.Globalization;
using System.Text;

namespace Canvasbeat.Files;

/// <summary>
/// A name on the disk is bytes, and need not be UTF-8. Read as text, each bad byte becomes U+FFFD and the name no
/// longer leads to the file, so such a name is told apart from a missing file and shown with its bytes escaped.
/// </summary>
public static class FileNames
{
    /// <summary>True when the path's last name holds bytes that are not UTF-8 and so cannot be opened by it.</summary>
    public static bool IsUnreadable(string path) =>
        Path.GetFileName(path.TrimEnd('/')).Contains('\uFFFD') && FileStatus.Of(path, followLinks: false) == null;

    /// <summary>
    /// The path's last name for a message: when it is unreadable, the bytes of the one entry of its folder it could
    /// stand for, each byte that is not UTF-8 as \xNN; control characters escaped either way.
    /// </summary>
    public static string Shown(string path)
    {
        var name = Path.GetFileName(path.TrimEnd('/'));
        if (!name.Contains('\uFFFD') || !OperatingSystem.IsLinux()) return Escape(Encoding.UTF8.GetBytes(name));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path.TrimEnd('/'))) ?? "/";
        var matches = (Libc.FolderEntries(folder) ?? []).Where(raw => Encoding.UTF8.GetString(raw) == name).ToList();
        return matches.Count == 1 ? Escape(matches[0]) : Escape(Encoding.UTF8.GetBytes(name));
    }

    /// <summary>The path for a message: its last name as <see cref="Shown"/> gives it when that name is unreadable.</summary>
    public static string ShownPath(string path) =>
        IsUnreadable(path) ? Path.Combine(Path.GetDirectoryName(path.TrimEnd('/')) ?? "", Shown(path)) : path;

    /// <summary>The bytes as text, each byte that does not begin or continue a valid UTF-8 character, and each control character, as \xNN.</summary>
    public static string Escape(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length + 8);
        while (!raw.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf8(raw, out var rune, out var used) == System.Buffers.OperationStatus.Done)
                text.Append(Rune.IsControl(rune) ? $"\\x{rune.Value:x2}" : rune.ToString());
            else
            {
                used = 1;
                text.Append("\\x").Append(raw[0].ToString("x2", CultureInfo.InvariantCulture));
            }
            raw = raw[used..];
        }
        return text.ToString();
    }
}
