namespace Quorvel.Framework;

/// <summary>An ads state shown for a song's preview; it differs only by its scene and banner.</summary>
public class StatePreview : StateAds;
