using Canvasbeat.Engine.Storage;
using Quorvel.Framework;

namespace Canvasbeat.Game.Data;

public enum Difficulty { Easy, Normal, Hard }

/// <summary>
/// The player's difficulty, kept under "difficulty". It sets only the scheduler's strength threshold: how
/// strong an onset must be, against the recent mean, to launch a drop. A song keeps one stars record
/// whatever the difficulty, under its usual "LEVEL_{0}" key.
/// </summary>
public static class DifficultySetting
{
    public const string KEY_DIFFICULTY = "difficulty";

    public static float Threshold(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => 0.9f,
        Difficulty.Hard => 0.3f,
        _ => 0.5f,
    };

    /// <summary>The stored difficulty; absent or unknown reads as Normal.</summary>
    public static Difficulty Read(SettingsStore store) =>
        store.GetInt(KEY_DIFFICULTY, (int)Difficulty.Normal) is var n && Enum.IsDefined(typeof(Difficulty), n) ? (Difficulty)n : Difficulty.Normal;

    public static void Save(SettingsStore store, Difficulty difficulty)
    {
        store.SetInt(KEY_DIFFICULTY, (int)difficulty);
        UserData.Flush(store);
    }
}
