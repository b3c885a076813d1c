/// <summary>Features in ascending order of time; index 0 is the earliest.</summary>
public sealed class FeatureTrack<T>(T[] features) where T : struct
{
    public T[] features { get; } = features;
    public int count => features.Length;

    public FeatureTrack() : this([]) { }
}
