namespace Canvasbeat.Content;

/// <summary>
/// The largest files read from a song folder or a song list. Each is checked before a byte is read,
/// so a sparse or endless file costs nothing.
/// </summary>
public static class ContentLimits
{
    public const long SongFileBytes = 1L << 20;
    public const long SongListBytes = 1L << 20;
    public const long TracksBytes = 64L << 20;
    public const long PictureBytes = 16L << 20;
    public const long AudioBytes = 1L << 30;
    /// <summary>JSON nesting deeper than any of the formats needs.</summary>
    public const int JsonDepth = 16;
}
