/*
 * Renders a small world and two scenes' widgets in a real 400 by 400 window, then compares pixels
 * of the saved screenshot with expected colours. Scene builders are registered and loaded on the
 * host first, the window then runs three frames while a UI callback supplies each scene's draw
 * list, and the image is read once the window is closed. Small textures with a different colour in
 * each row or column reveal a flipped axis or a wrong blend. The test is skipped when no display
 * is set.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;
using StbImageSharp;

namespace Canvasbeat.Desktop.Tests.Drawing;

/// <summary>A real window (./test runs Xvfb): what is on screen, read back from a screenshot.</summary>
public class WindowDrawingTests
{
    private static readonly Color s_red = new(1, 0, 0), s_blue = new(0, 0, 1), s_yellow = new(1, 1, 0), s_green = new(0, 1, 0);

    /// <summary>Two rows: green at the bottom (row 0), yellow on top.</summary>
    private static Texture2D TwoRows()
    {
        var t = new Texture2D(2, 2, "rows");
        t.SetPixel(0, 0, s_green); t.SetPixel(1, 0, s_green);
        t.SetPixel(0, 1, s_yellow); t.SetPixel(1, 1, s_yellow);
        t.Apply();
        return t;
    }

    /// <summary>Four columns: clear, clear, half red, red.</summary>
    private static Texture2D Cover()
    {
        // Columns 0 and 1 are never set, so the cover relies on a new texture's pixels starting
        // out clear.
        var t = new Texture2D(4, 1, "cover");
        t.SetPixel(2, 0, new Color32(255, 0, 0, 128));
        t.SetPixel(3, 0, new Color32(255, 0, 0, 255));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Unlit materials keep lighting out of the result, so a pixel can be compared directly with
    /// the material's or texture's own colour.
    /// </summary>
    private static MeshRenderer Unlit(GameObject go, MeshKind mesh, Vector3 position, Vector3 scale, Color color, Texture2D? texture = null)
    {
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color) { unlit = true, mainTexture = texture };
        return r;
    }

    [SkippableFact]
    public void WorldThroughTheCameraThenEachScenesWidgetsInLoadOrder()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("canvasbeat-window").FullName, "frame.png");
        using var host = new GameHost();
        var texture = TwoRows();
        host.Scenes.Registry.Register("World", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            // At z = 0 the sampled points work out at about 69 pixels per unit around the screen
            // centre (200, 200): x = 1.5 lands near 200 + 104 = 304, and y = -1 near 200 + 69 =
            // 269, as image rows count downwards.
            cam.transform.position = new Vector3(0, 0, -5);
            // +x must land on the right of the screen.
            Unlit(new GameObject("Right"), MeshKind.Box, new Vector3(1.5f, -1, 0), Vector3.One, s_red);
            Unlit(new GameObject("Left"), MeshKind.Box, new Vector3(-1.5f, -1, 0), Vector3.One, s_blue);
            // The quad covers roughly x 145 to 255 and y 34 to 144 on screen, which keeps it below
            // the title's 30 rows and to the right of the columns checked for clipped text.
            var canvas = Unlit(new GameObject("Canvas"), MeshKind.Quad, new Vector3(0, 1.6f, 0), new Vector3(1.6f, 1.6f, 1), Color.white, texture);
            // A cover in front of the canvas, drawn with it: the canvas shows through its clear columns.
            canvas.overlay = Unlit(new GameObject("Cover"), MeshKind.Quad, new Vector3(0, 1.6f, -0.02f), new Vector3(1.6f, 1.6f, 1), Color.white, Cover());
            var sparks = new GameObject("Sparks");
            sparks.transform.position = new Vector3(0, -2.4f, 0);
            sparks.AddComponent<ParticleSystem>();
        });
        // This scene builds nothing; it exists so that the UI callback is asked for the widgets of
        // a scene loaded after World.
        host.Scenes.Registry.Register("Overlay", _ => { });
        host.Scenes.LoadSceneAsync("World");
        // Additive loading keeps World in place, so both scenes draw in the same frame.
        host.Scenes.LoadSceneAsync("Overlay", LoadSceneMode.Additive);

        using (var window = DesktopWindow.Open(host, new DesktopOptions { Width = 400, Height = 400, Frames = 3, ScreenshotPath = shot, Sound = false }))
        {
            // The callback has to be set before Run, or the captured frame would lack these
            // widgets.
            window.Renderer.UiProvider = scene =>
            {
                var list = new UiDrawList();
                if (scene.name == "World")
                {
                    list.Add(new UiText("Canvasbeat", new Vector2(0, 0), new Vector2(400, 30), 24, Color.white, TextAnchor.MiddleCenter));
                    list.Add(new UiText("WWWWWWWW", new Vector2(0, 40), new Vector2(400, 30), 24, Color.white, TextAnchor.MiddleLeft)
                    {
                        Clip = new ScreenRect(new Vector2(0, 0), new Vector2(60, 400)),
                    });
                    // This white box spans x 100 to 160 and the later scene's cyan one 130 to 190,
                    // so x = 110 shows white alone while x = 150 shows which of the two is drawn
                    // last.
                    list.Add(new UiRect(new Vector2(100, 340), new Vector2(60, 50), Color.white));
                    list.Add(new UiTexture(texture, new Vector2(300, 330), new Vector2(60, 60), Color.white, Vector2.Zero, Vector2.One));
                }
                if (scene.name == "Overlay") list.Add(new UiRect(new Vector2(130, 340), new Vector2(60, 50), new Color(0, 1, 1)));
                return list;
            };
            window.Run();
            Assert.Equal(3, window.FramesRun);
        }
        Assert.Empty(host.Exceptions);
        // The frame advances the particles (their burst is under way).
        Assert.NotEmpty(EngineObject.FindObjectOfType<ParticleSystem>()!.particles);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((400, 400), (image.Width, image.Height));
        (int R, int G, int B) At(int x, int y) { var i = (y * image.Width + x) * 3; return (image.Data[i], image.Data[i + 1], image.Data[i + 2]); }
        // Points lie away from the edges of their areas. The cover's four columns are about 28
        // pixels wide from x = 145, so 159, 214 and 241 fall in its first, third and fourth; y =
        // 50 and y = 128 lie on either side of the canvas's middle, near 89.
        var expected = new (string What, int X, int Y, (int, int, int) Rgb)[]
        {
            ("box at +x on the right", 304, 269, (255, 0, 0)),
            ("box at -x on the left", 96, 269, (0, 0, 255)),
            ("quad's top row on top", 159, 50, (255, 255, 0)),
            ("quad's row 0 at the bottom", 159, 128, (0, 255, 0)),
            ("half the cover's red over the top row", 214, 50, (255, 128, 0)),
            ("half the cover's red over row 0", 214, 128, (128, 128, 0)),
            ("the cover's red over the canvas", 241, 50, (255, 0, 0)),
            ("background", 200, 269, (0, 0, 0)),
            ("first scene's widget", 110, 365, (255, 255, 255)),
            ("later scene's widget on top", 150, 365, (0, 255, 255)),
            ("widget texture's top row on top", 330, 336, (255, 255, 0)),
            ("widget texture's row 0 at the bottom", 330, 384, (0, 255, 0)),
        };
        // The title is centred in its box: ink in the middle, none at the sides.
        int Ink(int x0, int x1, int y0 = 0, int y1 = 30) { var n = 0; for (var y = y0; y < y1; y++) for (var x = x0; x < x1; x++) if (At(x, y).R > 128) n++; return n; }
        Assert.True(Ink(120, 280) > 100, "the title has no ink");
        // Only red above 128 counts as ink, which white text on the black background passes.
        Assert.Equal(0, Ink(0, 60) + Ink(340, 400));
        // Clipped text shows only inside its clip.
        Assert.True(Ink(0, 60, 40, 70) > 50, "the clipped text has no ink");
        // The unclipped line of W's would run on past x = 60. The count stops at 140 because the
        // canvas's yellow row, starting near 145, would count as ink too.
        Assert.Equal(0, Ink(60, 140, 40, 70));
        foreach (var (what, x, y, rgb) in expected)
        {
            var got = At(x, y);
            Assert.True(Close(got, rgb), $"{what}: expected {rgb} at ({x}, {y}), got {got}");
        }
    }

    /// <summary>
    /// A channel may be off by up to 12 of 255, which leaves room for rounding in the blend: alpha
    /// 128 over full green leaves about 127 where 128 is expected.
    /// </summary>
    private static bool Close((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;
}
