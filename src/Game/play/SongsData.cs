using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;

/// <summary>One song as the game scene carries it: title, picture, audio and the analysis tracks.</summary>
public sealed class SongsData
{
    public string title = "";
    /// <summary>The picture uncovered by the paint, twice the cover's size.</summary>
    public Sprite? texture;
    public AudioClip? audioClip;
    public string fileName = "";
    public FeatureTrack<BeatFeature> beats = new();
    public FeatureTrack<ChromaFeature> chromas = new();
    public FeatureTrack<OnsetFeature> onsets = new();
    public FeatureTrack<ValueFeature> segments = new();
    public FeatureTrack<ValueFeature> volumes = new();

    public override string ToString() => title;
}
