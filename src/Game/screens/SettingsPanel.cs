/*
 * Shows the player's settings and writes each change through at once. The music and sound switches
 * live in the UserData service, which is saved after each toggle; volume, difficulty and reduced
 * motion go through their setting classes into the host's SettingsStore. Each change ends in Show,
 * which redraws from the stored values, so the panel holds no copy of its own. Without the service
 * or store, the getters give defaults and changes do nothing.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Data;
using Quorvel.Framework;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Screens;

/// <summary>
/// The settings screen's player controls: the music and sound switches of <see cref="UserData"/>, the music's
/// volume and the difficulty. Each change is saved at once, so it holds when the game is next started.
/// </summary>
public class SettingsPanel : MonoBehaviour
{
    public Text? musicLabel;
    public Text? soundLabel;
    public Text? reduceMotionLabel;
    public Text? volumeLabel;
    public Image? volumeFill;
    /// <summary>
    /// Indexed by the numeric value of Difficulty, so the order of the faces must follow the enum.
    /// </summary>
    public Image[] difficultyFaces = [];
    public Color selected = new(0.22f, 0.76f, 0.72f);
    public Color unselected = new(0.21f, 0.2f, 0.32f);

    private static UserData? User => Bootstrap.GetService<UserData>();
    private SettingsStore? Store => host.Environment?.Settings;

    public bool MusicOn => User?.IsMusicOn ?? true;
    public bool SoundOn => User?.IsSoundOn ?? true;
    /// <summary>
    /// Without a store the volume reads 1, shown as 100%.
    /// </summary>
    public float MusicVolume => Store is { } store ? MusicVolumeSetting.Read(store) : 1;
    public Difficulty Difficulty => Store is { } store ? DifficultySetting.Read(store) : Difficulty.Normal;

    protected override void Start() => Show();

    public void ToggleMusic()
    {
        if (User is not { } user) return;
        user.IsMusicOn = !user.IsMusicOn;
        user.Save();
        Show();
    }

    public void ToggleSound()
    {
        if (User is not { } user) return;
        user.IsSoundOn = !user.IsSoundOn;
        user.Save();
        Show();
    }

    public bool ReduceMotion => Store is { } store && ReduceMotionSetting.Read(store);

    public void ToggleReduceMotion()
    {
        if (Store is not { } store) return;
        ReduceMotionSetting.Save(store, !ReduceMotionSetting.Read(store));
        Show();
    }

    public void VolumeDown() => ChangeVolume(-MusicVolumeSetting.Step);
    public void VolumeUp() => ChangeVolume(MusicVolumeSetting.Step);

    private void ChangeVolume(float by)
    {
        if (Store is not { } store) return;
        // The signed step is added to the value read back from the store, and Show then reads it
        // again, so the label gives what the store holds, not the sum made here.
        MusicVolumeSetting.Save(store, MusicVolumeSetting.Read(store) + by);
        Show();
    }

    public void Easy() => SetDifficulty(Difficulty.Easy);
    public void Normal() => SetDifficulty(Difficulty.Normal);
    public void Hard() => SetDifficulty(Difficulty.Hard);

    public void SetDifficulty(Difficulty difficulty)
    {
        if (Store is not { } store) return;
        DifficultySetting.Save(store, difficulty);
        Show();
    }

    /// <summary>
    /// Nothing here polls the settings, so a change made elsewhere appears only when this is called
    /// again.
    /// </summary>
    public void Show()
    {
        if (musicLabel != null) musicLabel.text = MusicOn ? "On" : "Off";
        if (soundLabel != null) soundLabel.text = SoundOn ? "On" : "Off";
        if (reduceMotionLabel != null) reduceMotionLabel.text = ReduceMotion ? "On" : "Off";
        var volume = MusicVolume;
        // The label rounds to whole percents, 0.35 giving 35%, while the fill takes the fraction
        // as it is.
        if (volumeLabel != null) volumeLabel.text = $"{volume * 100:0}%";
        if (volumeFill != null) volumeFill.fillAmount = volume;
        // Empty slots are skipped but keep their index: with a difficulty of value 1, only
        // difficultyFaces[1] gets the selected colour.
        for (var i = 0; i < difficultyFaces.Length; i++)
            if (difficultyFaces[i] != null) difficultyFaces[i].color = i == (int)Difficulty ? selected : unselected;
    }
}
