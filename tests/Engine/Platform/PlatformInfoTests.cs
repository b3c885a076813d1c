/*
 * Pins the numeric platform codes, both as detected for the current system and as parsed from
 * text.
 */
using Canvasbeat.Engine.Platform;

namespace Canvasbeat.Engine.Tests.Platform;

public class PlatformInfoTests
{
    [Fact]
    public void DetectsTheDesktopWeRunOn()
    {
        // Compared as numbers so that renumbering the enum fails here; anything other than Windows
        // or macOS is expected to give 13.
        var expected = OperatingSystem.IsWindows() ? 2 : OperatingSystem.IsMacOS() ? 1 : 13;
        Assert.Equal(expected, (int)PlatformInfo.Detect());
    }

    [Theory]
    [InlineData("13", RuntimePlatform.LinuxPlayer)]
    [InlineData("2", RuntimePlatform.WindowsPlayer)]
    [InlineData("11", RuntimePlatform.Android)]
    [InlineData(" 8 ", RuntimePlatform.IPhonePlayer)]
    [InlineData("0", RuntimePlatform.OSXEditor)]
    public void ParsesKnownCodes(string code, RuntimePlatform expected) => Assert.Equal(expected, PlatformInfo.Parse(code));

    /// <summary>
    /// A plain Enum.Parse would accept "Android" and "3"; Parse must refuse names, unlisted
    /// numbers, fractions and empty text.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("Android")]
    [InlineData("")]
    [InlineData("1.5")]
    public void RefusesOtherCodesNamingTheKnownOnes(string code)
    {
        var e = Assert.Throws<FormatException>(() => PlatformInfo.Parse(code));
        Assert.Contains("13 (LinuxPlayer)", e.Message);
    }
}
