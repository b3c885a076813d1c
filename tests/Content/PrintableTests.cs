/*
 * Checks that Printable.Escape turns control and direction characters into visible backslash text
 * while leaving accents and emoji as they are, and that Printable.Cut bounds a title's length.
 */
namespace Canvasbeat.Content.Tests;

public class PrintableTests
{
    [Theory]
    [InlineData("Night Drive", "Night Drive")]
    [InlineData("\u001b[2Jclear", "\\e[2Jclear")]
    [InlineData("\u001b]0;title\u0007", "\\e]0;title\\x07")]
    [InlineData("two\nlines\r\t", "two\\nlines\\r\\t")]
    [InlineData("\u009b31m", "\\x9b31m")]
    [InlineData("rtl\u202eevil", "rtl\\u202eevil")]
    [InlineData("Café 🎵", "Café 🎵")]
    public void ControlCharactersAreEscaped(string title, string printed) => Assert.Equal(printed, Printable.Escape(title));

    [Fact]
    public void LongTitlesAreCutWithAnEllipsis()
    {
        // The ellipsis counts towards the limit: 59 kept characters plus one make 60.
        Assert.Equal(new string('x', 59) + "…", Printable.Cut(new string('x', 500), 60));
        Assert.Equal("short", Printable.Cut("short", 60));
        Assert.Equal(60, Printable.Cut(new string('\u0007', 100), 60).Length);
    }
}
