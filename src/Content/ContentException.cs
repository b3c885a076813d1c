namespace Canvasbeat.Content;

/// <summary>A song file that is refused; the message says what is wrong in the file's own terms, in one line.</summary>
public class ContentException(string message) : Exception(message)
{
    /// <summary>The song's title when the fault was found after song.json named it.</summary>
    public string? Song { get; init; }
}
