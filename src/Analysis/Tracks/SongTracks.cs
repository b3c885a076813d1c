namespace Canvasbeat.Analysis.Tracks;

/// <summary>The five feature tracks of a song, each ascending in time.</summary>
public sealed record SongTracks(
    IReadOnlyList<Onset> Onsets,
    IReadOnlyList<Chroma> Chromas,
    IReadOnlyList<Beat> Beats,
    IReadOnlyList<ValueFeature> Segments,
    IReadOnlyList<ValueFeature> Volumes)
{
    public static readonly SongTracks Empty = new([], [], [], [], []);
}
