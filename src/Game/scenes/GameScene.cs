using Canvasbeat.Engine.Injection;
using Canvasbeat.Game.Play;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Builds the game scene: camera, table, paddle line, the canvas with the picture behind its cover,
/// the reference points of the flight paths, the drop and splash templates, and the gameplay components
/// wired to one another.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static int Register(SceneRegistry registry, GameSceneOptions options) => registry.Register(Name, scene => Build(scene, options));

    public static void Build(Scene scene, GameSceneOptions options)
    {
        var log = scene.host.Log;
        var random = options.Seed is { } seed ? new Random(seed) : new Random();
        // The strikes and the room draw from sequences of their own, so one drawing more never shifts another.
        Random Chooser(int salt) => options.Seed is { } s ? new Random(unchecked(s * 31 + salt)) : new Random();
        // The library's songs come as names and clips; each one's picture and tracks are read when it is played.
        var library = options.Songs == null ? scene.host.Services.Get<SongLibrary>() : null;
        var songs = options.Songs?.ToArray() ?? library!.Songs.Select(s => s.Asset).ToArray();

        var shake = BuildCamera();
        BuildStage();

        // The canvas: picture behind, cover in front (the camera looks along +z, so in front is -z).
        // The picture is made first: opaque meshes are drawn in scene order, and the cover's holes must
        // blend over a picture that is already drawn. Laid over the picture, the cover is drawn with it in
        // one pass where the renderer can.
        var canvasObject = new GameObject("Canvas");
        canvasObject.transform.position = L.Canvas;
        var picture = Quad(canvasObject, "Picture", 0.02f, Color.white);
        var cover = Quad(canvasObject, "Cover", -0.02f, Color.white);
        picture.overlay = cover;
        var canvas = canvasObject.AddComponent<PaintOnCanvas>();
        canvas.rawImage = cover;
        canvas.imageSource = picture;
        canvas.splashTexturesSmaller = SplashShapes.Load(options.SplashFolder, log);
        canvas.random = random;
        canvas.debugKeys = options.DebugKeys;

        var spawnPoint = new GameObject("StartingSpawnPoint").transform;
        spawnPoint.position = L.StartingSpawnPoint;
        var endPoint = new GameObject("EndMovePoint").transform;
        endPoint.position = L.EndMovePoint;
        var paths = new GameObject("PathManager").AddComponent<PathManager>();
        paths.startingSpawnPoint = spawnPoint;
        paths.endMovePoint = endPoint;
        paths.canvasPosition = canvasObject.transform;
        paths.paintOnCanvasTest = canvas;

        var watcher = new GameObject("PaddleLineWatcher").AddComponent<PaddleLineWatcher>();
        var dropsParent = new GameObject("PaintDrops").transform;
        dropsParent.position = L.DropsParent;

        var spawner = new GameObject("PaintingDropsSpawner").AddComponent<PaintingDropsSpawner>();
        spawner.paintDropsParent = dropsParent;
        spawner.paintDrop = DropTemplate.Create(SplashTemplate.Create(), watcher);

        var musicObject = new GameObject("MusicManager");
        var music = musicObject.AddComponent<MusicManager>();
        var scheduler = new GameObject("RhytmizationManager").AddComponent<RhytmizationManager>();
        music.rhytmizationManager = scheduler;
        music.delayedAudioSource = musicObject.AddComponent<AudioSource>();
        music.songDatas = songs;
        music.library = library;
        music.songsData = songs.FirstOrDefault();
        // One element for both: the picture shown is the picture sampled for drop colours.
        music.paintingImage = picture;
        picture.material.mainTexture = music.songsData?.texture?.texture;

        scheduler.songsData = music.songsData;
        scheduler.strengthThreshold = options.StrengthThreshold;

        var endAnimation = RoomDecoration.BuildEndAnimation(canvasObject, picture);
        scheduler.paintingAnimation = endAnimation;
        var cue = canvasObject.AddComponent<EndAnimationCue>();
        cue.scheduler = scheduler;
        cue.endAnimation = endAnimation;

        var field = new GameObject("PlayField");
        var paddle = PaddleRig.Build(field, Chooser(1));
        var miss = PlayField.BuildMissCatcher(field);
        PlayField.BuildSideSplashes(field);
        RoomDecoration.Build(new GameObject("Room"), Chooser(2));

        // The run controller and its face to the app shell sit on the root named "Game".
        var game = new GameObject(Name);
        var installer = game.AddComponent<MainInstaller>();
        var run = game.AddComponent<GameStateManager>();
        game.AddComponent<ZephGameFrameworkListener>();
        game.AddComponent<TutorialManager>();
        game.AddComponent<DegugText>();

        var hud = GameHud.Build(game);
        hud.Progress.songdatalenght = scheduler;
        run.loadingCanvas = hud.LoadingCover;
        run.homeButton = hud.HomeButton;
        hud.Home.onClick.AddListener(run.GoBackHome);
        miss.tutorialMenager = hud.DragCaption;
        miss.stopGame = music;
        miss.stopSong = scheduler;
        paddle.gameStateManager = run;
        paddle.startGamplay = music;
        hud.TouchField.onPointerDown.AddListener(_ => paddle.PlayerOnPointDown());
        hud.TouchField.onPointerUp.AddListener(_ => paddle.PlayerOnPointUP());
        hud.TouchField.onDrag.AddListener(_ => paddle.PlayerOnDrag());
        // Each touch also resets the side splashes; after two the drag caption goes.
        hud.TouchField.onPointerDown.AddListener(_ => miss.RestarCountBall());
        var title = hud.Title;
        title.gameObject.AddComponent<SongTitleLabel>().music = music;
        BuildPlayerControls(game, run, music, hud, paddle, miss, options);
        FeedbackRig.Build(game, field, paddle, hud, spawner, miss, shake);
        FeedbackRig.BuildFinish(canvasObject, canvas, scheduler, dropsParent, hud.Progress, shake.cam);

        installer.InstallBindings(scene, new SceneInstances(scene.host.Services));
        if (scene.host.Services.TryGet<Canvasbeat.Engine.Logging.TimingLog>() is { } timing)
            DropTimingLog.Attach(timing, music, scheduler, spawner, watcher, paddle.GetComponentInChildren<GetPaletteColision>());
        log.Info($"Game scene carries {songs.Length} song(s).");
    }

    /// <summary>Pause, the keys and the sound settings: what a desktop player has beyond the finger.</summary>
    private static void BuildPlayerControls(GameObject game, GameStateManager run, MusicManager music, GameHud.Parts hud,
        PaddleController paddle, MissShotCather miss, GameSceneOptions options)
    {
        var pause = PauseOverlay.Build(game);
        pause.gameStateManager = run;
        pause.musicManager = music;
        pause.tutManager = hud.Hint;
        var keys = game.AddComponent<KeyboardPaddle>();
        keys.paddle = paddle;
        keys.hint = hud.Hint;
        keys.missCatcher = miss;
        keys.pause = pause;
        keys.letterKeys = !options.DebugKeys;
        paddle.GetComponentInChildren<Sensor>()!.debugKeys = options.DebugKeys;
        var sound = game.AddComponent<GameSound>();
        sound.music = music.delayedAudioSource;
        sound.hitSource = game.AddComponent<AudioSource>();
        sound.paddleHits = paddle.GetComponentInChildren<GetPaletteColision>();
    }

    private static MeshRenderer Quad(GameObject parent, string name, float z, Color color)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = new Vector3(0, 0, z);
        go.transform.localScale = new Vector3(PaintOnCanvas.CanvasWidth, PaintOnCanvas.CanvasHeight, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.Quad;
        r.material = new Material(color) { unlit = true };
        return r;
    }

    private static CameraMenager BuildCamera()
    {
        // The rig slides sideways with the paddle; the camera sits in it at the framing offset.
        var rig = new GameObject("CameraRig");
        var follow = rig.AddComponent<MoveCameraWhitPaddle>();
        follow.speed = 0.35f;
        follow.min = 0;
        follow.max = 0;
        var go = rig.CreateChild("Main Camera");
        go.transform.localPosition = L.Camera;
        go.transform.LookAt(L.CameraLooksAt);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = L.CameraFieldOfView;
        // The room is laid out for a 9:16 screen: a narrower window sees more above and below, not less of the canvas and the paddle line.
        camera.minAspect = L.CameraMinAspect;
        camera.backgroundColor = new Color(0.13f, 0.12f, 0.16f);
        var shake = go.AddComponent<CameraMenager>();
        shake.cam = camera;
        return shake;
    }

    /// <summary>The table the drops bounce on, the paddle line, and a backing board behind the canvas.</summary>
    private static void BuildStage()
    {
        var stage = new GameObject("Stage");
        // The wood carries the table's colour; the material only dims it a little under the lights.
        Box(stage, "Table", new Vector3(0, L.TableY - 0.1f - L.DropRadius, 6.5f), new Vector3(9f, 0.2f, 17f), new Color(0.9f, 0.9f, 0.9f)).mainTexture = RoomTextures.Wood;
        // The paddle line's trace on the table, under the rail where drops meet the paddle.
        Box(stage, "PaddleLineTrace", new Vector3(0, L.TableY - L.DropRadius + 0.02f, 0), new Vector3(8.5f, 0.03f, 0.08f), new Color(0.55f, 0.45f, 0.25f));
        Box(stage, "SpawnLine", new Vector3(0, L.TableY - L.DropRadius + 0.02f, L.StartingSpawnPoint.Z), new Vector3(4.2f, 0.03f, 0.08f), new Color(0.6f, 0.6f, 0.7f));
        // The easel frames the canvas with four bars: a board behind the picture would never be seen, yet a
        // software renderer would fill all of it on every frame.
        const float Bar = 0.25f;
        float w = PaintOnCanvas.CanvasWidth, h = PaintOnCanvas.CanvasHeight, z = L.Canvas.Z + 0.15f;
        var easel = new Color(0.22f, 0.16f, 0.12f);
        Box(stage, "EaselTop", new Vector3(0, L.Canvas.Y + (h + Bar) / 2, z), new Vector3(w + 2 * Bar, Bar, 0.2f), easel);
        Box(stage, "EaselBottom", new Vector3(0, L.Canvas.Y - (h + Bar) / 2, z), new Vector3(w + 2 * Bar, Bar, 0.2f), easel);
        Box(stage, "EaselLeft", new Vector3(-(w + Bar) / 2, L.Canvas.Y, z), new Vector3(Bar, h, 0.2f), easel);
        Box(stage, "EaselRight", new Vector3((w + Bar) / 2, L.Canvas.Y, z), new Vector3(Bar, h, 0.2f), easel);
        BackWall.Build(stage);
    }

    private static Material Box(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = parent.CreateChild(name);
        go.transform.position = position;
        go.transform.localScale = size;
        return go.AddComponent<MeshRenderer>().material = new Material(color);
    }
}
