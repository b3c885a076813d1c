using System.Diagnostics;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Data;

/// <summary>A real process saves its player data and is killed straight after; what it saved is there at the next launch.</summary>
public sealed class UserDataKillTests
{
    [Fact]
    public async Task WhatSaveFlushedSurvivesAKillRightAfter()
    {
        using var world = new KitWorld();
        string[] songs = ["Rain", "Tundrel", "Mirefall"];
        for (var round = 1; round <= songs.Length; round++)
        {
            await RunAndKill(world.DataFolder, level: round + 2, skin: $"pack0{round}", song: songs[round - 1]);

            world.Reopen();
            var user = new UserData();
            Assert.Equal((round + 2, round + 2, $"pack0{round}"), (user.CurrentLevel, user.MaxLevel, user.Skin));
            Assert.Equal(string.Concat(songs.Take(round)), CustomUserData.GetAllSavedSongs());
            Assert.Empty(world.Log.Lines);
        }
    }

    private static async Task RunAndKill(string dataFolder, int level, string skin, string song)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ChildDll(), dataFolder, level.ToString(), skin, song }) start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        try
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line == "saved") return;
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
        // Standard error is read only once the child is gone: reading it earlier waits for its end.
        Assert.Fail($"the child did not say \"saved\"; stderr: {await child.StandardError.ReadToEndAsync()}");
    }

    private static string ChildDll()
    {
        // The child builds beside this project: tests/Game.CrashChild/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "Game.CrashChild", "bin", here.Parent.Name, here.Name, "Canvasbeat.Game.CrashChild.dll");
        Assert.True(File.Exists(dll), $"crash child not built at {dll}");
        return dll;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
