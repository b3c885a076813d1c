namespace Quorvel.Framework;

/// <summary>Where a song was started from.</summary>
public enum SongSource
{
    SongList = 0,
    Suggestion = 1,
    Replay = 2,
    Other = 3,
}
