namespace Canvasbeat.Game.Scenes;

/// <summary>A song asset that cannot be played as it stands; the message names the song and what is wrong.</summary>
public sealed class SongAssetException(string message, Exception? inner = null) : Exception(message, inner);
