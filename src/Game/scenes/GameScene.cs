using Canvasbeat.Engine.Injection;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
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
        var songs = options.Songs?.ToArray() ?? SongAssetLoader.LoadAll(options.SongRoots, log).ToArray();

        BuildCamera();
        BuildStage();

        var gameState = new GameObject("GameStateManager").AddComponent<GameStateManager>();

        // The canvas: picture behind, cover in front (the camera looks along +z, so in front is -z).
        // The picture is made first: opaque meshes are drawn in scene order, and the cover's holes must
        // blend over a picture that is already drawn.
        var canvasObject = new GameObject("Canvas");
        canvasObject.transform.position = L.Canvas;
        var picture = Quad(canvasObject, "Picture", 0.02f, Color.white);
        var cover = Quad(canvasObject, "Cover", -0.02f, Color.white);
        var canvas = canvasObject.AddComponent<PaintOnCanvas>();
        canvas.rawImage = cover;
        canvas.imageSource = picture;
        canvas.splashTexturesSmaller = SplashShapes.Load(options.SplashFolder, log);
        canvas.random = random;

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
        music.songsData = songs.FirstOrDefault();
        // One element for both: the picture shown is the picture sampled for drop colours.
        music.paintingImage = picture;
        picture.material.mainTexture = music.songsData?.texture?.texture;

        scheduler.songsData = music.songsData;
        scheduler.strengthThreshold = options.StrengthThreshold;

        DemoAutoHit? autoHit = null;
        if (options.AutoHit)
        {
            autoHit = new GameObject("DemoAutoHit").AddComponent<DemoAutoHit>();
            autoHit.watcher = watcher;
        }
        // What the app shell's play state finds and drives.
        var game = new GameObject("Game").AddComponent<Quorvel.Framework.ZephGameFrameworkListener>();
        game.musicManager = music;
        game.rhytmizationManager = scheduler;
        game.autoHit = autoHit;
        game.gameStateManager = gameState;
        if (options.AutoStartSong != null)
        {
            var starter = new GameObject("SongAutoStart").AddComponent<SongAutoStart>();
            starter.musicManager = music;
            starter.songTitle = options.AutoStartSong;
        }

        // Each gameplay component is the scene's single instance of its type; the marked references
        // (and those of the drop template, so every copy starts filled) are bound from them.
        var instances = new SceneInstances();
        instances.BindAllComponents(scene);
        instances.InjectScene(scene);
        log.Info($"Game scene carries {songs.Length} song(s).");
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

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera");
        go.transform.position = L.Camera;
        go.transform.LookAt(L.CameraLooksAt);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = L.CameraFieldOfView;
        camera.backgroundColor = new Color(0.13f, 0.12f, 0.16f);
    }

    /// <summary>The table the drops bounce on, the paddle line, and a backing board behind the canvas.</summary>
    private static void BuildStage()
    {
        var stage = new GameObject("Stage");
        Box(stage, "Table", new Vector3(0, L.TableY - 0.1f - L.DropRadius, 6.5f), new Vector3(9f, 0.2f, 17f), new Color(0.30f, 0.22f, 0.17f));
        Box(stage, "PaddleLine", new Vector3(0, L.TableY - L.DropRadius + 0.02f, 0), new Vector3(8.5f, 0.03f, 0.12f), new Color(0.95f, 0.85f, 0.35f));
        Box(stage, "SpawnLine", new Vector3(0, L.TableY - L.DropRadius + 0.02f, L.StartingSpawnPoint.Z), new Vector3(4.2f, 0.03f, 0.08f), new Color(0.6f, 0.6f, 0.7f));
        Box(stage, "Easel", new Vector3(0, L.Canvas.Y, L.Canvas.Z + 0.15f), new Vector3(PaintOnCanvas.CanvasWidth + 0.5f, PaintOnCanvas.CanvasHeight + 0.5f, 0.2f), new Color(0.22f, 0.16f, 0.12f));
    }

    private static void Box(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = parent.CreateChild(name);
        go.transform.position = position;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>().material = new Material(color);
    }
}
