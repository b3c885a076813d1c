using System.Globalization;

namespace Canvasbeat.Engine.Platform;

public static class PlatformInfo
{
    /// <summary>The desktop player code of the machine we run on.</summary>
    public static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Reads the number given to --platform.</summary>
    /// <exception cref="FormatException">Not one of the known codes; the message lists them.</exception>
    public static RuntimePlatform Parse(string code)
    {
        if (int.TryParse(code?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) &&
            Enum.IsDefined(typeof(RuntimePlatform), number))
            return (RuntimePlatform)number;
        var known = string.Join(", ", Enum.GetValues<RuntimePlatform>().Select(p => $"{(int)p} ({p})"));
        throw new FormatException($"Unknown platform code \"{code}\"; known codes: {known}");
    }
}
