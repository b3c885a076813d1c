/*
 * Checks that a PaintingName survives the trip to a file name and back, and that Parse returns
 * null for names of another shape. The shape is time to the millisecond, stars, score and song, as
 * in 20270102-213005-123_2_1590_Tundrel.png.
 */
using Canvasbeat.Game.Paintings;

namespace Canvasbeat.Game.Tests.Data;

public class PaintingNameTests
{
    [Theory]
    [InlineData("Tundrel")]
    [InlineData("Saffron Drift")]
    [InlineData("AC/DC: Back_in *Black*?")]
    [InlineData("100% \"live\" <mix>|\\")]
    [InlineData("Ends in a dot.")]
    [InlineData("Ends in a space ")]
    [InlineData("Café 東京")]
    public void ANameKeepsTheSongStarsScoreAndTimeAndIsSafeOnEveryPlatform(string song)
    {
        var name = new PaintingName(new DateTime(2027, 1, 2, 21, 30, 5, 123, DateTimeKind.Utc), 2, 1590, song);
        var file = name.FileName;

        Assert.Equal(name, PaintingName.Parse(file));
        Assert.DoesNotContain(file, c => "/\\:*?\"<>|".Contains(c) || c < 0x20);
        // Cutting four characters removes ".png", so the song's own last character is tested.
        Assert.False(file[..^4].EndsWith('.') || file[..^4].EndsWith(' '));
    }

    /// <summary>
    /// Each case breaks one part: for example 4 stars, a negative score, an empty song or a bad
    /// escape.
    /// </summary>
    [Theory]
    [InlineData("notes.png")]
    [InlineData("20270102-213005-123_2_1590_Tundrel.jpg")]
    [InlineData("20270102-213005-123_4_1590_Tundrel.png")]
    [InlineData("20270102-213005-123_2_-5_Tundrel.png")]
    [InlineData("20270102-213005-123_2_1590_.png")]
    [InlineData("20270102-213005-123_2_1590_bad%G1.png")]
    [InlineData("20270102-213005-123_2_1590_Tundrel.png.tmp-12-abc")]
    public void NamesItDoesNotMakeAreNotPaintings(string file) => Assert.Null(PaintingName.Parse(file));
}
