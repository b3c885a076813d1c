using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Game.Data;

/// <summary>
/// The player's audio offset: how many milliseconds after the game's audio clock the sound reaches their
/// ears (positive for a slow sound card or Bluetooth), kept under "audio_offset_ms".
/// </summary>
public static class AudioOffsetSetting
{
    public const string KEY_AUDIO_OFFSET = "audio_offset_ms";
    public const int MinMs = -300;
    public const int MaxMs = 300;

    public static int Clamp(int ms) => Math.Clamp(ms, MinMs, MaxMs);

    /// <summary>The stored offset, 0 when absent; a value stored out of range reads as the nearest bound.</summary>
    public static int Read(SettingsStore store) => Clamp(store.GetInt(KEY_AUDIO_OFFSET, 0));

    /// <summary>Stores the offset (clamped) and flushes it, so a calibration survives a crash; the stored value.</summary>
    public static int Save(SettingsStore store, int ms)
    {
        var value = Clamp(ms);
        store.SetInt(KEY_AUDIO_OFFSET, value);
        store.Save();
        return value;
    }

    public static double Seconds(int ms) => Clamp(ms) / 1000.0;
}
