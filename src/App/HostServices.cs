using Canvasbeat.Audio;
using Canvasbeat.Desktop.Audio;
using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Songs;

namespace Canvasbeat.App;

/// <summary>The services every host of the app holds, added when the host is composed, before its first scene loads.</summary>
public static class HostServices
{
    /// <summary>
    /// Adds the environment, the SDK stand-ins over its data folder (<paramref name="adsMode"/> is --ads; null lets
    /// ads.json decide), the player's decoder (none without the window library) and the song library over the
    /// environment's folders (<paramref name="library"/> when the caller has read the catalogue already).
    /// </summary>
    public static void Register(GameHost host, AppEnvironment environment, string? adsMode = null, IAudioDecoder? decoder = null, SongLibrary? library = null)
    {
        host.Environment = environment;
        StandIns.Register(host, adsMode);
        if (decoder != null) host.Services.Add(decoder);
        host.Services.Add(library ?? new SongLibrary(environment.AssetsFolder, environment.DataFolder, host.Log));
    }

    /// <summary>The window library's decoder, so songs are analysed on the samples the game plays; null where it cannot load.</summary>
    public static IAudioDecoder? NativeDecoder() => RaylibAudioDecoder.TryCreate();
}
