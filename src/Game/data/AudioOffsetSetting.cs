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
    /// <exception cref="SettingsStoreException">The settings cannot be saved this run; the message says why.</exception>
    public static int Save(SettingsStore store, int ms)
    {
        var value = Clamp(ms);
        // The store skips saving when it could not read the file; a calibration must not be reported saved then.
        if (store.SavingDisabled is { } why)
            throw new SettingsStoreException($"nothing can be saved to {store.FilePath} this run: {why}");
        store.SetInt(KEY_AUDIO_OFFSET, value);
        store.Save();
        return value;
    }

    public static double Seconds(int ms) => Clamp(ms) / 1000.0;
}
