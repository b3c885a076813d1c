/*
 * Checks that ServerLatency.Parse picks one process's stream out of a sound server's text report
 * and returns its latency in seconds, or null when no stream carries that process id.
 */
using Canvasbeat.Desktop.Audio;

namespace Canvasbeat.Desktop.Tests.Audio;

public class ServerLatencyTests
{
    /// <summary>
    /// The stream of process 4242 comes second, so taking the first figures found would fail its
    /// case.
    /// </summary>
    private const string Report = """
        Sink Input #7
        	Driver: protocol-native.c
        	Buffer Latency: 9000 usec
        	Sink Latency: 500 usec
        	Properties:
        		application.name = "other"
        		application.process.id = "12"
        Sink Input #9
        	Driver: protocol-native.c
        	Buffer Latency: 23219 usec
        	Sink Latency: 1990 usec
        	Properties:
        		application.name = "canvasbeat"
        		application.process.id = "4242"
        """;

    /// <summary>
    /// Buffer and sink latency are added, then turned from microseconds into seconds: 23219 + 1990
    /// = 25209 gives 0.025209.
    /// </summary>
    [Theory]
    [InlineData(4242, 0.025209)]
    [InlineData(12, 0.0095)]
    [InlineData(1, null)]
    public void TheLatencyIsThatOfThisProcesssStreamItsBufferAndItsSink(int processId, double? seconds)
    {
        var latency = ServerLatency.Parse(Report, processId);
        if (seconds == null) Assert.Null(latency);
        else Assert.Equal(seconds.Value, latency!.Value, 6);
    }
}
