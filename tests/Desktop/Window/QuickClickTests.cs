using System.Runtime.InteropServices;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Desktop.Tests.Window;

/// <summary>A real window (./test runs Xvfb) clicked through the X server's test extension.</summary>
public partial class QuickClickTests
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int pressed, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>
    /// The test's own connection to the display, opened once and kept until the process ends: closing it
    /// around the window library's start and end left the X library unable to open the next window.
    /// </summary>
    private static readonly Lazy<IntPtr> s_display = new(() => XOpenDisplay(IntPtr.Zero));

    /// <summary>Moves the pointer onto the window, then presses and releases the left button with nothing in between.</summary>
    private sealed class Clicker : MonoBehaviour
    {
        public int ClickFrame = 6;
        public int Frame;
        public readonly List<int> Downs = new(), Ups = new();

        protected override void Update()
        {
            Frame++;
            if (Input.GetMouseButtonDown(0)) Downs.Add(Frame);
            if (Input.GetMouseButtonUp(0)) Ups.Add(Frame);
            if (Frame == 2)
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                XTestFakeMotionEvent(s_display.Value, -1, (int)at.X + 100, (int)at.Y + 100, 0);
                XSync(s_display.Value, 0);
            }
            if (Frame == ClickFrame)
            {
                XTestFakeButtonEvent(s_display.Value, 1, 1, 0);
                XTestFakeButtonEvent(s_display.Value, 1, 0, 0);
                // Both reach the server before the window's next poll, so they land in one frame.
                XSync(s_display.Value, 0);
            }
        }
    }

    [SkippableFact]
    public void AClickWhosePressAndReleaseFallBetweenTwoFramesIsStillATouch()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        Skip.If(s_display.Value == IntPtr.Zero, "The display cannot be opened.");
        // A second window gets its callbacks afresh; its clicks must be kept as well.
        for (var window = 1; window <= 2; window++)
        {
            var clicker = RunClickedWindow();
            var down = Assert.Single(clicker.Downs);
            var up = Assert.Single(clicker.Ups);
            Assert.True(down > clicker.ClickFrame, $"window {window}: the press was seen in frame {down}, before the click");
            Assert.Equal(down, up);
        }
    }

    private static Clicker RunClickedWindow()
    {
        using var host = new GameHost();
        Clicker? clicker = null;
        host.Scenes.Registry.Register("Clicks", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            clicker = new GameObject("Clicker").AddComponent<Clicker>();
        });
        host.Scenes.LoadSceneAsync("Clicks");
        using (var window = DesktopWindow.Open(host, new DesktopOptions { Width = 300, Height = 300, Frames = 16, Sound = false }))
            window.Run();
        Assert.Empty(host.Exceptions);
        return clicker ?? throw new InvalidOperationException("The scene was not built.");
    }
}
