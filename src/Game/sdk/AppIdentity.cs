namespace Canvasbeat.Game.Sdk;

/// <summary>The application's own identifier, as a store would know it.</summary>
public static class AppIdentity
{
    public const string BundleIdentifier = "com.quorvel.canvasbeat";
}
