namespace Canvasbeat.Game.Songs;

/// <summary>
/// The player's music folder, whose audio files the game keeps as songs: new ones are imported in the
/// background, changed ones analysed again, and the songs of files that went away leave the list.
/// </summary>
public interface IMusicFolder
{
    /// <summary>The folder as the player named it; null when none is named.</summary>
    string? Folder { get; }

    /// <summary>How the catching up with the folder goes, in one line; null when there is nothing to tell.</summary>
    string? Status { get; }

    /// <summary>Names the folder and starts catching up with it; null when taken, else why not, in one line.</summary>
    string? Set(string folder);

    /// <summary>No music folder from now on: nothing more is imported, and the songs already in the list stay.</summary>
    void Clear();
}
