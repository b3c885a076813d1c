using Canvasbeat.Audio;
using Canvasbeat.Desktop.Audio;

namespace Canvasbeat.App;

/// <summary>The services the app gives a host or a command from the window library.</summary>
public static class HostServices
{
    /// <summary>The window library's decoder, so songs are analysed on the samples the game plays; null where it cannot load.</summary>
    public static IAudioDecoder? NativeDecoder() => RaylibAudioDecoder.TryCreate();
}
