namespace Canvasbeat.Engine.Storage;

/// <summary>The data folder cannot be used: it cannot be written, or another game holds it. The message names it.</summary>
public sealed class DataFolderException(string message, Exception inner) : Exception(message, inner);
