namespace Canvasbeat.Files;

/// <summary>
/// Lock and log files are written in place, so a symbolic link there would send the pid or the log into
/// whatever it names. This says what is wrong with such a link, in words a player can act on.
/// </summary>
public static class LockLink
{
    /// <summary>Null when <paramref name="path"/> is no symbolic link; else what the link is and how to mend it.</summary>
    public static string? Problem(string path)
    {
        if (FileStatus.Of(path, followLinks: false) is not { Kind: FileKind.SymbolicLink }) return null;
        string what;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            what = target == null || !target.Exists && !Directory.Exists(target.FullName)
                ? $"a symbolic link to {LinkText(path)}, which does not exist"
                : $"a symbolic link to {target.FullName}";
        }
        catch (IOException)
        {
            // Too many levels of links: the chain leads back to itself.
            what = "a symbolic link that leads round in a loop";
        }
        return $"{path} is {what}; it must be a plain file: remove the link (rm '{path}') and start again";
    }

    private static string LinkText(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "nothing"; }
        catch (IOException) { return "nothing"; }
    }
}
