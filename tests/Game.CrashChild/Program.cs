using Canvasbeat.Engine;
using Canvasbeat.Engine.Platform;
using Quorvel.Framework;

// Plays a player who reaches a level, picks a skin and unlocks a song, then saves through the
// player data; says "saved" and keeps changing things in memory until the parent kills it.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: CrashChild DATA_FOLDER LEVEL SKIN SONG_NAME");
    return 2;
}
using var host = new GameHost { Environment = AppEnvironment.Open(RuntimePlatform.LinuxPlayer, args[0], args[0]) };
var user = new UserData { CurrentLevel = int.Parse(args[1]) };
user.SetSkin(args[2]);
CustomUserData.SaveSongUnlocked(args[3]);
user.Save();
Console.Out.WriteLine("saved");
Console.Out.Flush();
for (var i = 0; ; i++)
{
    user.SetSkin("unsaved" + i);
    user.CurrentLevel = 1;
    CustomUserData.SaveSongUnlocked("Unsaved" + i);
    Thread.Sleep(10);
}
