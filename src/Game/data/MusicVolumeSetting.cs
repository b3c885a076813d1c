using Canvasbeat.Engine.Storage;
using Quorvel.Framework;

namespace Canvasbeat.Game.Data;

/// <summary>The music's volume, 0 to 1 in tenths, kept under "music_volume"; the music switch of <see cref="UserData"/> still mutes it.</summary>
public static class MusicVolumeSetting
{
    public const string KEY_MUSIC_VOLUME = "music_volume";
    public const float Step = 0.1f;

    public static float Clamp(float volume) => float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0, 1) / Step) * Step : 1;

    public static float Read(SettingsStore store) => Clamp(store.GetFloat(KEY_MUSIC_VOLUME, 1));

    public static float Save(SettingsStore store, float volume)
    {
        var value = Clamp(volume);
        store.SetFloat(KEY_MUSIC_VOLUME, value);
        UserData.Flush(store);
        return value;
    }
}
