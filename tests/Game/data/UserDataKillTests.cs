using Canvasbeat.Game.Tests.Services.Core;
using Canvasbeat.Tests.Shared;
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
            await CrashChild.RunUntilSavedAndKill("Game.CrashChild", world.DataFolder, (round + 2).ToString(), $"pack0{round}", songs[round - 1]);

            world.Reopen();
            var user = new UserData();
            Assert.Equal((round + 2, round + 2, $"pack0{round}"), (user.CurrentLevel, user.MaxLevel, user.Skin));
            Assert.Equal(string.Concat(songs.Take(round).Select(s => "\n" + s)), CustomUserData.GetAllSavedSongs());
            Assert.Empty(world.Log.Lines);
        }
    }
}
