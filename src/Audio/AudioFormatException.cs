namespace Canvasbeat.Audio;

/// <summary>A file that cannot be read as audio; the message names the file and what is wrong with it.</summary>
public sealed class AudioFormatException(string message, Exception? inner = null) : Exception(message, inner);
