namespace Canvasbeat.App;

/// <summary>
/// Where a run's files are: the player's data folder (--data-dir or its defaults) and the read-only assets.
/// Every command finds them here and hands them down; nothing beneath the app looks for them.
/// </summary>
public sealed record AppFolders(string Data, string Assets)
{
    public static AppFolders Find(string? dataDirArgument) => new(DataFolder.Resolve(dataDirArgument), AssetsFolder.Find());
}
