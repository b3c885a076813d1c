namespace Canvasbeat.Files;

/// <summary>
/// The account's home folder on Linux and macOS: $HOME when it names an existing folder by an absolute path, else
/// (Linux) the one the password database gives the account. A HOME that is wrong must not turn into a folder
/// relative to wherever the program was started.
/// </summary>
public static class HomeFolder
{
    /// <summary>The home folder, or null with <paramref name="problem"/> saying why none can be used.</summary>
    public static string? Find(out string problem) => Find(Environment.GetEnvironmentVariable, out problem);

    /// <summary>The same, reading the environment through <paramref name="variable"/>.</summary>
    public static string? Find(Func<string, string?> variable, out string problem)
    {
        var home = variable("HOME");
        var account = OperatingSystem.IsLinux() && !Usable(home) ? Libc.AccountHome() : null;
        problem = "";
        if (Usable(home)) return home;
        if (Usable(account)) return account;
        problem = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is {home}, which {(Path.IsPathRooted(home) ? "does not exist" : "is not an absolute path")}";
        if (OperatingSystem.IsLinux()) problem += account == null ? ", and the account has no home folder" : $", and the account's home folder {account} does not exist";
        return null;
    }

    private static bool Usable(string? folder) => !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && Directory.Exists(folder);
}
