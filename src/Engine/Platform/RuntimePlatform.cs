namespace Canvasbeat.Engine.Platform;

/// <summary>The platform codes the game tests; the numbers are the ones its checks compare against.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
}
