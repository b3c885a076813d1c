/*
 * Checks how PlayOptions.Parse turns an argument list into settings, without starting the game.
 * One test parses a long valid list and compares the whole result, then looks at the defaults that
 * an empty list gives. The other feeds in lists that must be refused and looks for the culprit in
 * the message of the UsageException.
 */
using Canvasbeat.App.Commands;
using Canvasbeat.App.Play;
using Canvasbeat.Engine.Platform;

namespace Canvasbeat.App.Tests.Play;

public class PlayOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The size is written with a capital X here and must still split into 720 and 1280.
        // Platform code 13 must come out as LinuxPlayer.
        var o = PlayOptions.Parse(["--data-dir", "d", "--size", "720X1280", "--frames", "60", "--screenshot", "s.png", "--platform", "13",
            "--ads", "none", "--autoplay", "--songs", "3", "--song", "Mirefall", "--debug", "--timing-log", "t.log"]);
        // SizeGiven has no argument of its own: giving --size sets it along with the width and
        // height.
        Assert.Equal(new PlayOptions
        {
            DataDir = "d",
            Width = 720,
            Height = 1280,
            Frames = 60,
            Screenshot = "s.png",
            Platform = RuntimePlatform.LinuxPlayer,
            Ads = "none",
            Autoplay = true,
            Songs = 3,
            SizeGiven = true,
            Song = "Mirefall",
            Debug = true,
            TimingLog = "t.log",
        }, o);
        Assert.Equal((540, 960, false), (PlayOptions.Parse([]).Width, PlayOptions.Parse([]).Height, PlayOptions.Parse([]).Headless));
        Assert.False(PlayOptions.Parse([]).Debug);
        Assert.Null(PlayOptions.Parse([]).TimingLog);
        Assert.Contains("[--debug]", CommandLine.Usage);
    }

    [Theory]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--size -5x10", "--size")]
    [InlineData("--size 99999x10", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--platform linux", "--platform")]
    [InlineData("--platform 5", "known codes")]
    [InlineData("--ads maybe", "--ads takes fill, none or fail")]
    [InlineData("--songs 3", "--songs counts the runs of --autoplay")]
    [InlineData("--song", "--song needs a value")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("--data-dir  ", "--data-dir needs a folder")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--headless --timing-log t.log", "--timing-log")]
    [InlineData("--timing-log", "--timing-log needs a value")]
    public void RejectsWhatItCannotUseNamingIt(string args, string named)
    {
        // Splitting at each single space turns "--data-dir  " into the option and two empty
        // strings, so its value is present but empty, while "--frames" alone has no value at all.
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse(args.Split(' ')));
        Assert.Contains(named, e.Message);
    }
}
