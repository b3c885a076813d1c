using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Scenes.UI;
using Canvasbeat.Game.Shell;
using Quorvel.Framework;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The boot scene and the screen scenes it leads to. The boot scene holds the service container with the
/// state machine, its states and the song repository beneath it; each state names the scene it shows.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string Home = "Home";
    public const string Revive = "Revive";
    public const string Result = "Result";
    public const string Settings = "Settings";
    public const string Tutorial = "Tutorial";
    public const string Preview = "Preview";
    public const string Gallery = "Gallery";

    /// <summary>Registers every scene of the app (the ads scene at build index 2) and returns the first to load.</summary>
    public static string Register(SceneRegistry registry, Action<Scene> gameScene)
    {
        Pack01Template.Register();
        registry.Register(Name, Build);
        registry.Register(Home, ScreenScene.Of(HomeView.Tag));
        registry.Register(SceneBaseState.AdsSceneName, ScreenScene.Of(AdsView.Tag));
        registry.Register(GameScene.Name, gameScene);
        registry.Register(Revive, ScreenScene.Of(ReviveView.Tag));
        registry.Register(Result, ScreenScene.Of(ResultView.Tag));
        registry.Register(Settings, ScreenScene.Of(SettingsView.Tag));
        registry.Register(Gallery, ScreenScene.Of(GalleryView.Tag));
        registry.Register(Tutorial, ScreenScene.Of(TutorialView.Tag));
        registry.Register(Preview, ScreenScene.Of(AdsView.PreviewTag));
        // A saved offset is used at once by every audio source.
        registry.Register(CalibrationScene.Name, scene => CalibrationScene.Build(scene,
            ms => scene.host.Audio.OutputLatency = AudioOffsetSetting.Seconds(ms)));
        return Name;
    }

    public static void Build(Scene scene)
    {
        var container = new GameObject("Bootstrap");
        container.AddComponent<Bootstrap>();
        var machine = container.CreateChild("StateMachine");
        machine.AddComponent<CStateMachine>();
        machine.AddComponent<EscapeKey>();
        machine.AddComponent<FocusNavigator>();
        State<HomeStateInit>(machine, "Init", "");
        State<StateSplash>(machine, "Splash", "");
        State<StateLoading>(machine, "Loading", "");
        State<StateHome>(machine, "Home", Home);
        State<StateSetting>(machine, "Settings", Settings);
        State<StateGallery>(machine, "Gallery", Gallery);
        // Ads before preview: a preview is an ads state too, and a push finds the first that fits.
        State<StateAds>(machine, "Ads", SceneBaseState.AdsSceneName);
        State<StatePreview>(machine, "Preview", Preview);
        State<StatePlay>(machine, "Play", GameScene.Name);
        State<StateRevive>(machine, "Revive", Revive);
        State<StateResult>(machine, "Result", Result);
        State<StateTutorial>(machine, "Tutorial", Tutorial);
        State<StateCalibration>(machine, "Calibration", CalibrationScene.Name);
        container.CreateChild("SongRepository").AddComponent<SongRepository>();
    }

    private static void State<T>(GameObject machine, string name, string sceneName) where T : SceneBaseState, new()
    {
        var state = machine.CreateChild(name).AddComponent<T>();
        state.m_sceneName = sceneName;
        state.m_LoadSceneMode = LoadSceneMode.Additive;
    }
}
