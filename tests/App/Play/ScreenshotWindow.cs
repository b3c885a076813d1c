using Canvasbeat.Desktop;
using Canvasbeat.Game.Driving;
using StbImageSharp;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// A real window over a headless app on the stepped clock, for screenshots kept under test-output/.
/// A window that cannot open on a busy virtual screen skips the test, saying why.
/// </summary>
internal sealed class ScreenshotWindow : IDisposable
{
    private readonly ShellApp m_app;
    private readonly DesktopWindow m_window;

    private ScreenshotWindow(ShellApp app, DesktopWindow window)
    {
        m_app = app;
        m_window = window;
        window.Renderer.UiProvider = scene => Canvasbeat.Engine.UI.UiSystem.Of(app.Host).BuildDrawList(scene);
    }

    public static ScreenshotWindow Open(ShellApp app)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        try { return new ScreenshotWindow(app, DesktopWindow.Open(app.Host, new DesktopOptions { Sound = false, TargetFps = 0 })); }
        catch (WindowUnavailableException e)
        {
            Skip.If(true, e.Message);
            throw;
        }
    }

    public static string OutputFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "test-output");
    }

    /// <summary>Draws the next frame into test-output/NAME.png and checks that it shows something.</summary>
    public void Shot(string name)
    {
        var path = Path.Combine(OutputFolder(), name + ".png");
        m_window.CaptureNextFrame(path);
        m_app.Host.Step();
        Assert.Null(m_window.CaptureError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"{name}.png shows only {colours.Count} colours");
    }

    public void Dispose() => m_window.Dispose();
}
