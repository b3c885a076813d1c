namespace Canvasbeat.Game.Play;

/// <summary>Features in ascending order of time; index 0 is the earliest.</summary>
public sealed class FeatureTrack<T>(T[] features) where T : struct
{
    public T[] features { get; } = features;
    public int count => features.Length;

    // A new empty array, not the framework's shared one, whose generic code would be compiled at start.
    public FeatureTrack() : this(new T[0]) { }
}
