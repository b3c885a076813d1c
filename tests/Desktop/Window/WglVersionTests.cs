namespace Canvasbeat.Desktop.Tests.Window;

/// <summary>The OpenGL version a Windows driver reports, read as the game's need for 3.3.</summary>
public class WglVersionTests
{
    [Theory]
    [InlineData("4.5 (Compatibility Profile) Mesa 22.3.6", null)]
    [InlineData("3.3.0 NVIDIA 546.33", null)]
    [InlineData("3.10 something", null)] // minor numbers are numbers, not decimals
    [InlineData("3.2.9279 Compatibility Profile Context", "offers OpenGL 3.2; the game needs OpenGL 3.3")]
    [InlineData("2.1 Mesa 22.3.6", "offers OpenGL 2.1; the game needs OpenGL 3.3")]
    [InlineData("1.1.0", "offers OpenGL 1.1; the game needs OpenGL 3.3")] // Windows' own software renderer
    [InlineData(null, null)] // a driver that cannot be asked is left to the window library
    [InlineData("OpenGL ES 3.2", null)]
    public void ADriverBelow33IsNamedWithItsVersion(string? version, string? said)
    {
        var problem = WglCheck.Describe(version);
        if (said == null) Assert.Null(problem);
        else Assert.Contains(said, problem);
    }
}
