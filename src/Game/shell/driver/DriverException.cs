namespace Canvasbeat.Game.Driving;

/// <summary>A step of the driver could not be done: what was awaited did not happen, or a widget was not there to touch.</summary>
public sealed class DriverException(string message) : Exception(message);
