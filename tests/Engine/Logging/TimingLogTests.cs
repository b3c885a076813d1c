/*
 * Drives a timing log through a stepped host and reads the file back as text. Frames are written
 * first, then one record for each of the three drop calls, and the inner block disposes the log
 * before the file is read, so buffered lines have reached the disk.
 */
using System.Globalization;
using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Engine.Tests.Logging;

public class TimingLogTests
{
    [Fact]
    public void EveryRecordIsALineOfNumbersAndNoneIsLostPastTheBuffer()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("canvasbeat-timing").FullName, "timing.log");
        using (var host = TestHost.Create())
        using (var log = new TimingLog(path))
        {
            // Two steps of 0.2 s put the host at frame 2 and time 0.4, the second and fourth
            // fields expected below.
            host.Step(2, 0.2);
            log.FrameShown(host, 12.25, 0.015);
            log.SongClock = () => 0.75;
            // Enough frames to fill the buffer a few times over.
            for (var i = 0; i < 5000; i++) log.FrameShown(host, 100 + i, 0.015);
            log.DropLaunched(7, 3, 1.5, 0.25, 1.25);
            log.DropAtLine(7, 88, 1.2625);
            log.DropTaken(7, 90);
        }
        var lines = File.ReadAllLines(path).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        // One frame before the song clock is set, 5000 in the loop and three drop records make
        // 5004.
        Assert.Equal(5004, lines.Count);
        Assert.Equal(["F", "2", "12.250000", "0.400000", "nan", "0.000000", "0.000000", "0.015000"], lines[0]);
        // The last loop frame has i = 4999, hence 5099; its clock field now reads 0.75, not nan.
        Assert.Equal(["F", "2", "5099.000000", "0.400000", "0.750000", "0.000000", "0.000000", "0.015000"], lines[5000]);
        Assert.Equal(["D", "7", "3", "1.500000", "0.250000", "1.250000"], lines[^3]);
        Assert.Equal(["L", "7", "88", "1.262500"], lines[^2]);
        Assert.Equal(["T", "7", "90"], lines[^1]);
        Assert.All(lines, l => Assert.All(l.Skip(1), n => Assert.True(n == "nan" || double.TryParse(n, CultureInfo.InvariantCulture, out _))));
    }
}
