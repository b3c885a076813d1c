namespace Canvasbeat.Analysis.Import;

/// <summary>An import that cannot go ahead; the message is the one line the player sees.</summary>
public sealed class ImportException(string message) : Exception(message);
