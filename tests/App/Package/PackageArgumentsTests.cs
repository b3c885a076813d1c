/*
 * Runs the packaging script with one bad command line at a time and expects exit code 2 and a
 * single line on stderr. Each case pairs the words that line must contain with the arguments that
 * cause it. An option followed by another option counts as having no value, as the second case
 * shows.
 */
namespace Canvasbeat.App.Tests.Package;

/// <summary>A mistyped tools/package command is refused in one line before anything is built.</summary>
public sealed class PackageArgumentsTests
{
    [Theory]
    [InlineData("-o needs a folder", "-o")]
    [InlineData("-o needs a folder", "-o", "--version", "1.0.0")]
    [InlineData("--version needs a version", "--version")]
    [InlineData("--rid needs a platform", "--rid")]
    [InlineData("'1.2.3a' is not a version", "--version", "1.2.3a")]
    [InlineData("'70000.0.0' is not a version", "--version", "70000.0.0")]
    [InlineData("'1.2.3.4.5' is not a version", "--version", "1.2.3.4.5")]
    [InlineData("'beos-x64' is not a platform", "--rid", "beos-x64")]
    [InlineData("linux-arm64 cannot be packaged", "--rid", "linux-arm64")]
    [InlineData("unexpected argument 'extra'", "extra")]
    public void IsRefusedInOneLine(string says, params string[] args)
    {
        var (code, _, stderr) = PackageTool.Run(PackageTool.Script, PackageTool.RepoRoot(), 30, null, args);
        Assert.Equal(2, code);
        // Blank lines are dropped first, so the newline that ends the message does not count as a
        // second line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tools/package: ", line);
        Assert.Contains(says, line);
    }
}
