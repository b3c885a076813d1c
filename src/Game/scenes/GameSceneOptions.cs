using Canvasbeat.Game.Data;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>What the game scene is built with. Tests hand in fixture songs; the game reads the song folders.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Song assets to carry instead of the songs of the host's library.</summary>
    public IReadOnlyList<SongsData>? Songs { get; init; }
    /// <summary>The folder of splash masks; a plain disc stands in when it has none.</summary>
    public string? SplashFolder { get; init; }
    /// <summary>Seeds the scene's random choices (splashes, strikes, the room), for repeatable runs.</summary>
    public int? Seed { get; init; }
    public float StrengthThreshold { get; init; } = DifficultySetting.Threshold(Difficulty.Normal);
    /// <summary>The canvas's paint keys A, D, R and the strike key L (`--debug`); without them A and D swing the paddle.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>The game's own splash shapes under the assets folder; the songs come from the host's library.</summary>
    public static GameSceneOptions ForFolders(string assetsFolder) => new()
    {
        SplashFolder = Path.Combine(assetsFolder, "splashes"),
    };
}
